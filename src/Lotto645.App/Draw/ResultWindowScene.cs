using Lotto645.App.Shell;
using System.Numerics;
using Lotto645.App.NumberStats;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>
/// The draw's result window: the six drawn balls, the time of the draw, and a scrolling list of every past
/// draw the set would have won, with OK and share buttons. Hidden until a draw has ended.
/// </summary>
public sealed class ResultWindowScene
{
    /// <summary>Room above and below the list inside the card, for the header and the buttons.</summary>
    public const float ListTop = 462;
    public const float ListBottom = 190;
    /// <summary>Rows the list shows before the header and buttons close up on a shorter canvas.</summary>
    public const int RoomyRows = 6;

    public required Node mpSimulResult_Window { get; init; }
    public required Image[] mpSimulResult_Window_BallImg { get; init; }
    public required Label mResult_Simul_Time_Txt { get; init; }
    public required Node mpScrollView_BeforeRank { get; init; }
    public required Node mpScrollView_BeforeRank_Content_Trans { get; init; }
    public required Prefab<CBeforeRankObjectControl> RowTemplate { get; init; }
    public required Node mpNoBeforeData_Img { get; init; }
    public required Node OkButton { get; init; }
    public required Node ShareButton { get; init; }
    /// <summary>Opens the drawn set's statistics card.</summary>
    public required Node StatsButton { get; init; }

    /// <summary>
    /// Builds the window into <paramref name="content"/> (the area under the tab bar, so the tabs stay in reach).
    /// The card fills that area with a margin and the list takes what the header and buttons leave, so the
    /// window fits a tall phone and a 3:4 tablet alike.
    /// </summary>
    public static ResultWindowScene Build(Node content, Sprite[] bigBallSprites)
    {
        var window = Ui.Fill(content, "mpSimulResult_Window", Theme.Dim);
        var card = Ui.Fill(window, "Card", sprite: Theme.CardSprite, left: 50, right: 50, top: 40, bottom: 40);

        Ui.Text(card, "Title", "추첨 결과", 58, Theme.Text, 0, -70, 800, 90, anchor: Ui.Top, bold: true);
        var time = Ui.Text(card, "mResult_Simul_Time_Txt", "", 34, Theme.SubText, 0, -138, 800, 50, anchor: Ui.Top);

        var balls = BallRow(card, "mpSimulResult_Window_BallImg");
        var (view, list, none) = PastWins(card, 205, "mpNoBeforeData_Img");
        var stats = SetStatsButton(card);

        var share = Ui.Box(card, "Share_Btn", -225, 95, 420, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(share, "공유하기", 46, Theme.Text, bold: true);
        var ok = Ui.Box(card, "OK_Btn", 225, 95, 420, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(ok, "확인", 46, Color.White, bold: true);

        window.SetActive(false);
        return new ResultWindowScene
        {
            mpSimulResult_Window = window, mpSimulResult_Window_BallImg = balls, mResult_Simul_Time_Txt = time,
            mpScrollView_BeforeRank = view, mpScrollView_BeforeRank_Content_Trans = list,
            RowTemplate = BeforeRankRowScene.Template(bigBallSprites), mpNoBeforeData_Img = none,
            OkButton = ok, ShareButton = share, StatsButton = stats,
        };
    }

    /// <summary>The six big balls of a set under a card's title, as the result window and the saved set's pop-up show them.</summary>
    internal static Image[] BallRow(Node card, string name)
    {
        var balls = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            var b = Ui.Box(card, $"{name}[{i}]", -350 + 140 * i, -245, 124, 124, anchor: Ui.Top);
            b.Image = new Image { RaycastTarget = false };
            balls[i] = b.Image;
        }
        return balls;
    }

    /// <summary>The set's statistics button, right of the past-wins heading.</summary>
    internal static Node SetStatsButton(Node card) => NumberStatsScene.StatsButton(card, "Stats_Btn", -40, -382, new Vector2(1, 1), Ui.Right);

    /// <summary>
    /// The past-wins part of a card under its ball row: heading, the scrolling list of rows (content starting
    /// <paramref name="contentHeight"/> high) and the hidden picture for a set that never won. The header and the
    /// buttons keep their size at every shape; on a short canvas they move a little closer to the card's edges
    /// and the list shows fewer rows.
    /// </summary>
    internal static (Node View, Node Content, Node NoData) PastWins(Node card, float contentHeight, string noDataName)
    {
        Ui.Box(card, "Divider", 0, -338, 860, 3, Theme.Line, anchor: Ui.Top);
        Ui.Text(card, "History_Title", "역대 당첨 내역", 40, Theme.Text, 0, -382, 860, 56, anchor: Ui.Top, bold: true);
        Ui.Text(card, "History_Sub", "이 번호로 지난 회차에 응모했다면", 30, Theme.SubText, 0, -428, 860, 44, anchor: Ui.Top);

        var view = Ui.Fill(card, "mpScrollView_BeforeRank", Color.Hex("#F4F6FA"), left: 30, right: 30, top: ListTop, bottom: ListBottom);
        var list = new Node("mpScrollView_BeforeRank_Content_Trans", view);
        list.Rect.Anchor = Ui.Top;
        list.Rect.Pivot = Ui.Top;
        list.Rect.SizeDelta = new Vector2(BeforeRankRowScene.Width, contentHeight);
        view.Scroll = new ScrollView { Content = list };
        card.AddBehaviour(new FitListCard
        {
            mList = view, mLeft = 30, mRight = 30, mTop = ListTop, mBottom = ListBottom,
            mListHeight = -CBeforeRankObjectControl.ListFirstY + RoomyRows * CBeforeRankObjectControl.ListPitch,
        });

        var none = Ui.Box(view, noDataName, 0, 0, 700, 300);
        Ui.Box(none, "Icon", 0, 60, 120, 120, sprite: Theme.Circle("no_data", Color.Hex("#DDE3EC")));
        Ui.Text(none, "Mark", "!", 72, Color.White, 0, 60, 120, 120, bold: true);
        Ui.Text(none, "Text", "역대 당첨 내역이 없습니다", 40, Theme.SubText, 0, -50, 700, 60, bold: true);
        Ui.Text(none, "Sub", "다음 회차의 행운을 기대해 보세요!", 32, Theme.SubText, 0, -105, 700, 50);
        none.SetActive(false);
        return (view, list, none);
    }

    /// <summary>Hands the result window to the main controller and binds its OK button.</summary>
    public CLottoManager Bind(CLottoManager c)
    {
        c.mpSimulResult_Window = mpSimulResult_Window;
        c.mpSimulResult_Window_BallImg = mpSimulResult_Window_BallImg;
        c.mResult_Simul_Time_Txt = mResult_Simul_Time_Txt;
        c.mpScrollView_BeforeRank_Content_Trans = mpScrollView_BeforeRank_Content_Trans;
        c.mpBeforeRankObject = RowTemplate;
        c.mpNoBeforeData_Img = mpNoBeforeData_Img;
        Ui.Bind(OkButton, c.Btn_Result_Window_OK);
        return c;
    }

    /// <summary>Hands the window to its keyboard and right-click controller.</summary>
    public CResultWindowKeys Bind(CResultWindowKeys c)
    {
        c.mpOK_Btn = OkButton;
        c.mpList = mpScrollView_BeforeRank;
        return c;
    }
}
