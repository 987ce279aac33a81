using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Claim;

/// <summary>
/// The claim line of a winning ticket on its card and in the 티켓 list: the deadline and its countdown, what is
/// left after tax and where to go. The whole line is the button to the claim guide. Shown for a winning ticket
/// only; in the last days before the deadline, and after it, it turns red.
/// </summary>
public sealed class ClaimStrip
{
    public const float Height = 104;
    public const string GuideText = "수령 안내 ›";

    private static readonly Sprite Calm = Theme.Rounded("claim_strip", Color.Hex("#EEF3FC"), 22);
    private static readonly Sprite Urgent = Theme.Rounded("claim_strip_urgent", Color.Hex("#FDECEC"), 22, Color.Hex("#F3B7B9"), 2);

    public required Node Node { get; init; }
    public required Label Deadline { get; init; }
    public required Label Summary { get; init; }
    public required Label Guide { get; init; }

    /// <summary>Builds the strip, hidden, w wide with its top centre at (0, <paramref name="top"/>) from the top of <paramref name="parent"/>.</summary>
    public static ClaimStrip Build(Node parent, float top, float w)
    {
        var node = Ui.Box(parent, "mpClaim_Strip", 0, top, w, Height, sprite: Calm, anchor: Ui.Top, pivot: Ui.Top);
        const float guideW = 190;
        var deadline = Ui.Text(node, "mpClaimDeadline_Text", "", 34, Theme.Primary, 26, 24, w - guideW - 60, 48, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        var guide = Ui.Text(node, "Guide", GuideText, 34, Theme.Primary, -22, 24, guideW, 48, TextAlign.MiddleRight, Ui.Right, bold: true, pivot: Ui.Right);
        var summary = Ui.Text(node, "mpClaimSummary_Text", "", 34, Theme.Text, 26, -24, w - 52, 48, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        node.SetActive(false);
        return new ClaimStrip { Node = node, Deadline = deadline, Summary = summary, Guide = guide };
    }

    /// <summary>Shows the claim of a winning ticket, or hides the strip for none.</summary>
    public void Set(TicketClaim? claim)
    {
        Node.SetActive(claim != null);
        if (claim == null) return;
        bool red = claim.IsUrgent || claim.IsExpired;
        Node.Image!.Sprite = red ? Urgent : Calm;
        Deadline.Text = claim.IsExpired ? claim.CountdownText + " · " + ClaimRules.DayText(claim.Deadline)
            : claim.DeadlineText + " · " + ClaimRules.ShortCountdown(claim.DaysLeft);
        Deadline.Color = Guide.Color = red ? Theme.Danger : Theme.Primary;
        Summary.Text = claim.SummaryText;
    }
}
