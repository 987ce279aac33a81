using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>The icon-only buttons say what they do when the pointer rests on them.</summary>
public class TooltipTests
{
    [Theory]
    [InlineData("Btn_Open_SideMenu()", "메뉴")]
    [InlineData("Btn_OpenQR()", "QR 코드 스캔")]
    [InlineData("Capture_Button()", "화면 저장")]
    public void Resting_on_a_header_button_shows_its_tooltip_after_a_moment_and_leaving_takes_it_away(string handler, string tooltip)
    {
        using var host = AppHost.Ready();
        var button = host.FindButton(handler).Node!;
        host.Hover(HeadlessHost.Centre(button));
        Assert.Same(button, host.Game.Pointer.Hovered);
        Assert.Null(host.Game.Pointer.Tooltip);

        host.Run((float)PointerController.TooltipDelay + 0.1f);
        Assert.Equal(tooltip, host.Game.Pointer.Tooltip);

        host.Hover(HeadlessHost.Centre(host.Node("Title")));
        Assert.Null(host.Game.Pointer.Tooltip);
    }

    /// <summary>A button that says nothing in words: no text of its own, only a picture (an icon).</summary>
    private static bool IconOnly(Node n) =>
        n.Button != null && !n.DescendantsAndSelf().Any(d => d.Label != null)
        && n.DescendantsAndSelf().Any(d => d != n && d.Image?.Sprite?.Name?.StartsWith("icon_", StringComparison.Ordinal) == true);

    [Fact]
    public void Every_icon_only_button_of_every_screen_has_a_tooltip()
    {
        using var host = AppHost.Ready();
        // The saved rows stand in their pool from the start; a kept ticket's row is made as the list fills, so its
        // template is looked at on its own below.
        host.Press("Btn_TopUI(2)");
        var icons = host.AllNodes.Where(IconOnly).ToList();
        Assert.Contains(icons, n => n.Button!.Handler == "Btn_Open_SideMenu()");
        Assert.Contains(icons, n => n.Button!.Handler == "Btn_DeleteData()");
        Assert.Empty(icons.Where(n => string.IsNullOrWhiteSpace(n.Button!.Tooltip)).Select(n => n.Path + " " + n.Button!.Handler).Distinct());
        var ticketRow = Lotto645.App.Saved.SavedNumbersScene.BuildTicketRow().Node;
        Assert.All(ticketRow.DescendantsAndSelf().Where(IconOnly), n => Assert.False(string.IsNullOrWhiteSpace(n.Button!.Tooltip), n.Path));
    }
}
