using Lotto645.App.Reminders;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>The shell's binding: its widgets handed to the main controller and the screen adapter, its buttons bound.</summary>
public sealed partial class LottoScene
{
    /// <summary>Hands the screen adapter the canvases and the update notice; each screen hands it the places it moves on a wide screen.</summary>
    public CCanvasManager Bind(CCanvasManager c)
    {
        c.mpBG_Canvas = BgCanvas.Canvas;
        c.mpUI_Canvas = UiCanvas.Canvas;
        c.mpUpdateNoti_Trans = UpdateNotiTrans.Rect;
        Machine.Bind(c);
        Daily.Bind(c);
        Qr.Bind(c);
        DailyLuck.Bind(c);
        return c;
    }

    /// <summary>
    /// Hands the main controller the tabs, the side menu, the shell's windows, the ball machine, the result
    /// window and the statistics window, and binds their buttons. The side menu's first entry belongs to the
    /// reminder settings.
    /// </summary>
    public CLottoManager Bind(CLottoManager c, CAlarmManager alarm)
    {
        c.mpTopUI_Btn = TopButtons;
        c.mpTopUI_Btn_On_Spr = TopButtonOnSprites;
        c.mpTopUI_Btn_Off_Spr = TopButtonOffSprites;
        c.mpTopUI_Btn_Txt = TopButtonLabels;
        c.mpTab_1 = Tab1;
        c.mpTab_2_1 = Tab2_1;
        c.mpTab_2_2 = Tab2_2;
        c.mpTab_3 = Tab3;
        c.mpTab_4 = Tab4;
        c.mpTab_5 = Tab5;
        c.mpSideMenuObject = SideMenuObject;
        c.mpExit_Window = ExitWindow;
        c.mpUpdate_Notice_Window = UpdateNoticeWindow;
        c.mpUpdate_Notice_Check_Img = UpdateNoticeCheckImg;
        c.mpLogo = Logo;
        Machine.Bind(c);
        ResultWindow.Bind(c);
        TotalResult.Bind(c);

        for (int tab = 0; tab < TopButtons.Length; tab++) Ui.Bind(TopButtons[tab], c.Btn_TopUI, tab);
        Ui.Bind(MenuButton, c.Btn_Open_SideMenu).Tooltip = "메뉴";
        Ui.Bind(SideMenuDim, c.Btn_Close_SideMenu);
        Ui.Bind(SideMenuCloseButton, c.Btn_Close_SideMenu).Tooltip = "닫기";
        // The number statistics entry belongs to its own controller.
        foreach (var entry in new Action[] { alarm.Btn_OpenPushOption, c.Btn_Open_Record, c.Btn_Open_Event, c.Btn_GoToReview, c.Btn_Service, c.Btn_Privacy })
            Ui.Bind(SideMenuButton(Ui.HandlerName(entry.Method.Name)), entry);
        Ui.Bind(ExitCancelButton, c.Btn_Close_ExitWindow);
        Ui.Bind(ExitQuitButton, c.Btn_AppExit);
        Ui.Bind(UpdateNoticeCheckButton, c.Btn_Update_Notice_Check);
        Ui.Bind(UpdateNoticeOkButton, c.Btn_Update_Notice_OK);
        return c;
    }
}
