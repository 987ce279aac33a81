using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Stats;

/// <summary>
/// The window that offers a newer version of the app: a frame with one of two contents (an ordinary update
/// or an important one) and the later and update buttons. Also the user id line of the side menu.
/// </summary>
public sealed class UpdateWindowScene
{
    public required Node mpUpdate_Window { get; init; }
    public required Node mpUpdate_Frame { get; init; }
    public required Node[] mpUpdate_Type_Window { get; init; }
    public required Node LaterButton { get; init; }
    public required Node UpdateButton { get; init; }
    public required Label mpUser_Event_ID_Text { get; init; }

    /// <param name="versionNode">The side menu's version line; the user id goes under it.</param>
    public static UpdateWindowScene Build(Node popups, Node versionNode)
    {
        var window = Ui.Fill(popups, "mpUpdate_Window", Theme.Dim);
        var frame = Ui.Box(window, "mpUpdate_Frame", 0, 0, 900, 980, sprite: Theme.CardSprite);
        var head = Ui.Box(frame, "Update_Head", 0, 0, 900, 300, sprite: Theme.Rounded("update_head", Theme.Primary, 32), anchor: Ui.Top, pivot: Ui.Top);
        head.Image!.RaycastTarget = false;
        Ui.Box(head, "Head_Lower", 0, 0, 900, 40, Theme.Primary, anchor: Ui.Bottom, pivot: Ui.Bottom).Image!.RaycastTarget = false;
        Ui.Box(head, "Icon", 0, 40, 120, 120, sprite: Theme.Icon("star", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "새 버전이 나왔어요", 56, Color.White, 0, -80, 800, 80, bold: true);

        var kinds = new Node[2];
        kinds[0] = Content(frame, "mpUpdate_Type_Window[0]", "더 편리해진 로또 645를\n스토어에서 받아 보세요.", "지금 업데이트하지 않아도 앱을 계속 쓸 수 있어요.");
        kinds[1] = Content(frame, "mpUpdate_Type_Window[1]", "중요한 개선이 담긴 업데이트예요.\n꼭 업데이트해 주세요.", "이전 버전에서는 일부 기능이 올바로 동작하지 않을 수 있어요.");
        kinds[1].SetActive(false);

        var later = Ui.Box(frame, "Btn_Later", -215, 110, 400, 140, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(later, "나중에", 48, Theme.Text, bold: true);
        var update = Ui.Box(frame, "Btn_Update", 215, 110, 400, 140, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(update, "업데이트", 48, Color.White, bold: true);
        window.SetActive(false);

        var rect = versionNode.Rect;
        var id = Ui.Text(versionNode.Parent!, "mpUser_Event_ID_Text", "", 30, Color.Hex("#B9C8EA"),
            rect.AnchoredPosition.X, rect.AnchoredPosition.Y - 44, 660, 40, TextAlign.MiddleLeft, rect.AnchorMin, pivot: rect.Pivot);

        return new UpdateWindowScene
        {
            mpUpdate_Window = window, mpUpdate_Frame = frame, mpUpdate_Type_Window = kinds,
            LaterButton = later, UpdateButton = update, mpUser_Event_ID_Text = id,
        };
    }

    private static Node Content(Node frame, string name, string message, string note)
    {
        var n = Ui.Box(frame, name, 0, -40, 820, 360);
        Ui.Text(n, "Message", message, 44, Theme.Text, 0, 50, 820, 160, wrap: true);
        Ui.Text(n, "Note", note, 32, Theme.SubText, 0, -90, 820, 100, wrap: true);
        return n;
    }

    /// <summary>Hands the update window to the version controller and binds its two buttons.</summary>
    public CGameInfoManager Bind(CGameInfoManager c)
    {
        c.mpUser_Event_ID_Text = mpUser_Event_ID_Text;
        c.mpUpdate_Window = mpUpdate_Window;
        c.mpUpdate_Frame = mpUpdate_Frame;
        c.mpUpdate_Type_Window = mpUpdate_Type_Window;
        Ui.Bind(LaterButton, c.Btn_CloseLate_Update);
        Ui.Bind(UpdateButton, c.Btn_GoUpdate);
        return c;
    }
}
