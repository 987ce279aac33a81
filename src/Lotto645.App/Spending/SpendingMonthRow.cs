using System.Globalization;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Spending;

/// <summary>One month's card in the spending window.</summary>
public sealed class SpendingMonthRow : Behaviour
{
    /// <summary>A bar for an amount above nothing is never thinner than this, so a small win still shows.</summary>
    public const float MinBar = 8;

    public Label? mpMonth_Text;
    public Label? mpCount_Text;
    public Node? mpSpent_Bar;
    public Label? mpSpent_Text;
    public Node? mpWon_Bar;
    public Label? mpWon_Text;
    public Label? mpNet_Text;
    public MonthSpending? mMonth;

    /// <summary>Shows <paramref name="m"/>, its bars scaled so that <paramref name="scale"/> won fills the room.</summary>
    public void Set(MonthSpending m, long scale)
    {
        mMonth = m;
        if (mpMonth_Text != null) mpMonth_Text.Text = m.Title;
        if (mpCount_Text != null)
            mpCount_Text.Text = string.Create(CultureInfo.InvariantCulture, $"티켓 {m.Tickets}장 · {m.Games}게임")
                + (m.Pending > 0 ? string.Create(CultureInfo.InvariantCulture, $" · 추첨 전 {m.Pending}장") : "");
        SetBar(mpSpent_Bar, m.Spent, scale);
        SetBar(mpWon_Bar, m.Won, scale);
        if (mpSpent_Text != null) mpSpent_Text.Text = Draw.TicketCheck.Won(m.Spent);
        if (mpWon_Text != null) mpWon_Text.Text = SpendingLedger.WonText(m);
        if (mpNet_Text != null)
        {
            mpNet_Text.Text = SpendingLedger.NetText(m);
            mpNet_Text.Color = m.Net > 0 ? SpendingScene.Gain : m.Net < 0 ? Theme.Danger : Theme.Text;
        }
    }

    private static void SetBar(Node? bar, long amount, long scale)
    {
        if (bar == null) return;
        float w = amount <= 0 || scale <= 0 ? 0 : MathF.Max(MinBar, (float)((double)amount / scale * SpendingScene.BarRoom));
        bar.Rect.SizeDelta = new Vector2(MathF.Min(w, SpendingScene.BarRoom), bar.Rect.SizeDelta.Y);
        bar.SetActive(w > 0);
    }
}
