using System.Numerics;
using Lotto645.App.Daily;
using Lotto645.App.Draw;
using Lotto645.App.Results;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;
using Lotto645.Engine;

namespace Lotto645.App.Shell;

/// <summary>
/// Builds the app's one scene at the 1080 x 1920 reference size: a background canvas, the interface canvas
/// with the header, the five tab buttons, the tab panels, the shell's pop-up windows and the start-up logo,
/// and a system canvas above everything for toasts and the app's permission settings. Screens add their
/// content to the panels; the references kept here are what the controllers bind to, and each node is
/// named after the controller field it is bound to.
/// </summary>
public sealed partial class LottoScene
{
    public const float HeaderHeight = 150;
    public const float TabBarHeight = 130;
    /// <summary>
    /// How far a canvas of height <paramref name="canvasHeight"/> is from the 9:16 phone's towards a 3:4
    /// tablet's: 0 on the phone or taller, 1 on the tablet. Screens that fit short canvases scale by it; it
    /// goes by the canvas, not by a tab, so a banner that takes a tab's room leaves the phone's layout as it is.
    /// </summary>
    public static float Shortness(float canvasHeight) => Math.Clamp((1920 - canvasHeight) / (1920 - 1080 * 4 / 3f), 0, 1);

    public static readonly string[] TabTitles = { "오늘의 번호", "추첨기", "내 번호", "번호 검색", "당첨 결과" };

    public required Node BgCanvas { get; init; }
    public required Node UiCanvas { get; init; }
    public required Node SystemCanvas { get; init; }
    /// <summary>Where the controllers live; an empty node that draws nothing.</summary>
    public required Node Controllers { get; init; }
    public required Node Header { get; init; }
    public required Node MenuButton { get; init; }
    /// <summary>The QR button of the title bar, left of the capture button.</summary>
    public required Node QRButton { get; init; }
    public required Node[] TopButtons { get; init; }
    public required Label[] TopButtonLabels { get; init; }
    public required Sprite[] TopButtonOnSprites { get; init; }
    public required Sprite[] TopButtonOffSprites { get; init; }
    /// <summary>The area under the tab bar where the tab panels live.</summary>
    public required Node Content { get; init; }
    public required Node Tab1 { get; init; }
    public required Node Tab2_1 { get; init; }
    public required Node Tab2_2 { get; init; }
    public required Node Tab3 { get; init; }
    public required Node Tab4 { get; init; }
    public required Node Tab5 { get; init; }
    /// <summary>The layer above every tab where pop-up windows go, in the order they are added.</summary>
    public required Node Popups { get; init; }
    public required Node Logo { get; init; }

    /// <summary>The ball machine: world, balls, jets, stoppers, the row of caught balls and the start button.</summary>
    public BallMachineScene Machine { get; private set; } = null!;
    /// <summary>The draw's result window; shown over the ball machine tab, below the tab bar.</summary>
    public ResultWindowScene ResultWindow { get; private set; } = null!;
    public Node SimulResultWindow => ResultWindow.mpSimulResult_Window;
    /// <summary>The saved numbers tab with its ticket window and its past-ranks pop-up.</summary>
    public SavedNumbersScene Saved { get; private set; } = null!;
    public TicketEntryScene TicketEntry { get; private set; } = null!;
    /// <summary>The past draws tab: the latest draw, one page of the history and the page buttons.</summary>
    public LottoHistoryScene LottoHistory { get; private set; } = null!;
    /// <summary>The number search: the board of 45 numbers and the past draws the picked set would have won.</summary>
    public SearchTabScene SearchTab { get; private set; } = null!;
    /// <summary>The daily tab: its two sub-tabs, the five sets of the day and the loading card.</summary>
    public DailyTabScene Daily { get; private set; } = null!;

    public Node[] TabPanels => new[] { Tab1, Tab2_1, Tab2_2, Tab3, Tab4, Tab5 };

    public static LottoScene Build(Game game)
    {
        // Each canvas fills the screen; everything below it is laid out in its rectangle.
        var bg = new Node("BG_Canvas") { Canvas = new CanvasScaler { SortOrder = 0 } };
        bg.Rect.Stretch();
        Ui.Fill(bg, "Background", sprite: Theme.Gradient("bg", Color.Hex("#F6F8FC"), Color.Hex("#E8EDF6")));
        game.AddRoot(bg);

        // The app lays out in at most a 3:4 column; a wider window shows the background beside it.
        var ui = new Node("UI_Canvas") { Canvas = new CanvasScaler { SortOrder = 1, MaxAspect = CCanvasManager.WidestAspect } };
        ui.Rect.Stretch();
        game.AddRoot(ui);
        var controllers = new Node("Controllers", ui);
        controllers.Rect.SizeDelta = Vector2.Zero;

        var content = Ui.Fill(ui, "Content", top: HeaderHeight + TabBarHeight);
        Node Panel(string name, bool active)
        {
            var p = Ui.Fill(content, name);
            p.SetActive(active);
            return p;
        }
        var tab1 = Panel("mpTab_1", false);
        var tab21 = Panel("mpTab_2_1", true);
        var tab22 = Panel("mpTab_2_2", true);
        var tab3 = Panel("mpTab_3", false);
        var tab4 = Panel("mpTab_4", false);
        var tab5 = Panel("mpTab_5", false);

        // Header and tab bar come after the panels so they draw over anything that scrolls up under them.
        var header = Box(ui, "Header", 0, 0, 0, HeaderHeight, Theme.Primary, Ui.Top);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        Ui.Text(header, "Title", "로또 645", 56, Color.White, 0, 0, 600, HeaderHeight, bold: true);
        var menu = Ui.Box(header, "SideMenu_Btn", 80, 0, 120, 120, anchor: Ui.Left);
        Ui.Box(menu, "Icon", 0, 0, 64, 64, sprite: Theme.Icon("menu", Color.White)).Image!.RaycastTarget = false;
        var qrButton = Ui.Box(header, "QR_Btn", -210, 0, 120, 120, anchor: Ui.Right);
        Ui.Box(qrButton, "Icon", 0, 0, 66, 66, sprite: Theme.Icon("qr", Color.White)).Image!.RaycastTarget = false;

        var tabBar = Box(ui, "TopUI", 0, -HeaderHeight, 0, TabBarHeight, Color.White, Ui.Top);
        tabBar.Rect.AnchorMin = new Vector2(0, 1);
        tabBar.Rect.AnchorMax = new Vector2(1, 1);
        tabBar.Rect.Pivot = new Vector2(0.5f, 1);
        Ui.Box(tabBar, "Shadow", 0, 0, 1080, 4, Theme.Line, anchor: Ui.Bottom, pivot: new Vector2(0.5f, 1));
        var buttons = new Node[5];
        var labels = new Label[5];
        var onSprites = new Sprite[5];
        var offSprites = new Sprite[5];
        for (int i = 0; i < 5; i++)
        {
            onSprites[i] = Theme.TabOn;
            offSprites[i] = Theme.TabOffSprite;
            var b = new Node($"mpTopUI_Btn[{i}]", tabBar);
            b.Rect.AnchorMin = new Vector2(i / 5f, 0);
            b.Rect.AnchorMax = new Vector2((i + 1) / 5f, 1);
            b.Rect.SizeDelta = new Vector2(-8, -16);
            b.Image = new Image { Sprite = i == 1 ? onSprites[i] : offSprites[i] };
            labels[i] = Ui.Caption(b, TabTitles[i], 38, i == 1 ? Color.White : Theme.TabOff, bold: true);
            buttons[i] = b;
        }

        var popups = Ui.Fill(ui, "Popups");
        var logo = Ui.Fill(ui, "mpLogo", sprite: Theme.Gradient("logo_bg", Theme.Primary, Theme.PrimaryDark));
        logo.Rect.SpansWindowWidth = true;
        Ui.Text(logo, "Title", "로또 645", 120, Color.White, 0, 120, 900, 180, bold: true);
        Ui.Text(logo, "Sub", "행운의 번호를 만나보세요", 48, Color.Hex("#DCE6FA"), 0, -20, 900, 80);
        for (int n = 0; n < 6; n++)
        {
            int number = new[] { 3, 14, 25, 36, 41, 7 }[n];
            Ui.Box(logo, $"Ball[{n}]", -325 + 130 * n, -200, 110, 110, sprite: Theme.Ball(number, big: true));
        }

        // Toasts and the system's settings page of the app draw above everything, the logo included.
        var system = new Node("System_Canvas") { Canvas = new CanvasScaler { SortOrder = 2, MaxAspect = CCanvasManager.WidestAspect } };
        system.Rect.Stretch();
        game.AddRoot(system);

        var scene = new LottoScene
        {
            BgCanvas = bg, UiCanvas = ui, SystemCanvas = system, Controllers = controllers,
            Header = header, MenuButton = menu, QRButton = qrButton, TopButtons = buttons, TopButtonLabels = labels,
            TopButtonOnSprites = onSprites, TopButtonOffSprites = offSprites,
            Content = content, Tab1 = tab1, Tab2_1 = tab21, Tab2_2 = tab22, Tab3 = tab3, Tab4 = tab4, Tab5 = tab5,
            Popups = popups, Logo = logo,
        };
        // The features' screens, each built by its own folder into the panels and the pop-up layer.
        scene.Machine = BallMachineScene.Build(game, tab21, tab22);
        scene.ResultWindow = ResultWindowScene.Build(content, scene.Machine.mBigBall_Sprite);
        scene.Saved = SavedNumbersScene.Build(tab3, popups, scene.Machine.mBigBall_Sprite);
        scene.TicketEntry = TicketEntryScene.Build(scene.Saved.KindPanels[CHistoryTabManager.TicketKind], popups);
        scene.LottoHistory = LottoHistoryScene.Build(tab5);
        scene.SearchTab = SearchTabScene.Build(tab4, scene.Machine.mBigBall_Sprite);
        scene.Daily = DailyTabScene.Build(tab1, buttons[0]);
        scene.BuildWindows();
        return scene;
    }

    private static Node Box(Node parent, string name, float x, float y, float w, float h, Color color, Vector2 anchor) =>
        Ui.Box(parent, name, x, y, w, h, color, anchor: anchor);
}
