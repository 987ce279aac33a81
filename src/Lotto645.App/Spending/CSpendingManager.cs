/*
 * Rebuilds the spending window from the kept tickets at each opening. SpendingLedger groups the
 * tickets into months and sums them, the four total labels are filled, and one card per month is
 * instantiated from the scene's prefab into the scrolling content. Opening and closing each tell
 * the main controller, when there is one, and switch the window's node. SpendingScene.Bind must
 * have set Screen first, otherwise opening does nothing.
 */
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Spending;

/// <summary>
/// The spending window of the kept tickets: opened from the 티켓 list, counted anew from the kept tickets and
/// the history held at each opening, with a pop-up number of its own so the back key closes it.
/// </summary>
public sealed class CSpendingManager : Behaviour
{
    public static CSpendingManager? instance => SingleInstance.Of<CSpendingManager>();

    public SpendingScene? Screen;
    /// <summary>The months shown, newest first.</summary>
    public List<MonthSpending> mMonths = new();
    public MonthSpending? mTotal;
    public List<SpendingMonthRow> mpMonthRow_List = new();

    public bool IsOpen => Screen?.mpSpending_Window.ActiveSelf == true;

    public override void Awake() => SingleInstance.Claim(this);

    public void Btn_Open_Spending()
    {
        if (Screen is not { } s || CDataManager.instance is not { } data) return;
        mMonths = SpendingLedger.ByMonth(data.Tickets, data.LottoHistoryData.LottoData);
        var total = SpendingLedger.Total(mMonths);
        mTotal = total;
        s.mpTotal_Text[0].Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{total.Tickets}장 · {total.Games}게임");
        s.mpTotal_Text[1].Text = Draw.TicketCheck.Won(total.Spent);
        s.mpTotal_Text[2].Text = SpendingLedger.WonText(total);
        s.mpTotal_Text[3].Text = SpendingLedger.NetText(total);
        s.mpTotal_Text[3].Color = total.Net > 0 ? SpendingScene.Gain : total.Net < 0 ? Widgets.Theme.Danger : Widgets.Theme.Text;

        // Only the listed rows are destroyed, because the empty notice lives under the same
        // content node and must survive.
        foreach (var old in mpMonthRow_List) old.Node.Destroy();
        mpMonthRow_List.Clear();
        // Max throws on an empty sequence of longs, hence the guard. One scale for both amounts
        // and all months keeps the bars comparable.
        long scale = mMonths.Count == 0 ? 0 : mMonths.Max(m => Math.Max(m.Spent, m.Won));
        float y = -8;
        foreach (var m in mMonths)
        {
            var row = s.MonthRow.Instantiate(s.mpScroll_Content);
            row.Set(m, scale);
            row.Node.Rect.AnchoredPosition = new Vector2(0, y);
            y -= SpendingScene.RowPitch;
            mpMonthRow_List.Add(row);
        }
        s.mpEmpty_Obj.SetActive(mMonths.Count == 0);
        var content = s.mpScroll_Content.Rect;
        // Two months leave y at -8 - 2 × 266 = -540, so the content is 548 high; with none, one
        // pitch leaves room for the notice.
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(SpendingScene.RowPitch, -y + 8));
        content.AnchoredPosition = Vector2.Zero;

        CLottoManager.instance?.OpenPopup(PopupNum.Spending);
        s.mpSpending_Window.SetActive(true);
    }

    public void Btn_Close_Spending()
    {
        CLottoManager.instance?.ClosePopup(PopupNum.Spending);
        Screen?.mpSpending_Window.SetActive(false);
    }
}
