using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Claim;

/// <summary>
/// The claim line of a winning ticket on its card and in the 티켓 list: the deadline and its countdown, what is
/// left after tax and where to go, and the button to the claim guide. Shown for a winning ticket only; in the
/// last days before the deadline, and after it, it turns red.
/// </summary>
public sealed class ClaimStrip
{
    public const float Height = 130;
    public const string GuideText = "수령 안내";

    private static readonly Sprite Calm = Theme.Rounded("claim_strip", Color.Hex("#EEF3FC"), 22);
    private static readonly Sprite Urgent = Theme.Rounded("claim_strip_urgent", Color.Hex("#FDECEC"), 22, Color.Hex("#F3B7B9"), 2);
    private static readonly Sprite ButtonSprite = Theme.Rounded("claim_strip_btn", Theme.Primary, 24);
    private static readonly Sprite UrgentButton = Theme.Rounded("claim_strip_btn_urgent", Theme.Danger, 24);

    public required Node Node { get; init; }
    public required Label Deadline { get; init; }
    public required Label Summary { get; init; }
    public required Node Button { get; init; }

    /// <summary>Builds the strip, hidden, w wide with its top centre at (0, <paramref name="top"/>) from the top of <paramref name="parent"/>.</summary>
    public static ClaimStrip Build(Node parent, float top, float w)
    {
        var node = Ui.Box(parent, "mpClaim_Strip", 0, top, w, Height, sprite: Calm, anchor: Ui.Top, pivot: Ui.Top);
        const float buttonW = 200;
        float textW = w - buttonW - 70;
        var deadline = Ui.Text(node, "mpClaimDeadline_Text", "", 32, Theme.Primary, 30, 24, textW, 46, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        var summary = Ui.Text(node, "mpClaimSummary_Text", "", 30, Theme.Text, 30, -26, textW, 40, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var button = Ui.Box(node, "Btn_ClaimGuide", -20, 0, buttonW, 76, sprite: ButtonSprite, anchor: Ui.Right, pivot: Ui.Right);
        Ui.Caption(button, GuideText, 30, Color.White, bold: true);
        node.SetActive(false);
        return new ClaimStrip { Node = node, Deadline = deadline, Summary = summary, Button = button };
    }

    /// <summary>Shows the claim of a winning ticket, or hides the strip for none.</summary>
    public void Set(TicketClaim? claim)
    {
        Node.SetActive(claim != null);
        if (claim == null) return;
        bool red = claim.IsUrgent || claim.IsExpired;
        Node.Image!.Sprite = red ? Urgent : Calm;
        Button.Image!.Sprite = red ? UrgentButton : ButtonSprite;
        Deadline.Text = claim.IsExpired ? claim.CountdownText + " · " + ClaimRules.DayText(claim.Deadline)
            : claim.DeadlineText + " · " + ClaimRules.ShortCountdown(claim.DaysLeft);
        Deadline.Color = red ? Theme.Danger : Theme.Primary;
        Summary.Text = claim.SummaryText;
    }
}
