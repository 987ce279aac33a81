using System.Numerics;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

/// <summary>The pointer's hover, the tooltips it brings, and right-clicks, fed as the window feeds its mouse.</summary>
public sealed class HoverTests : IDisposable
{
    private readonly TestScene _scene;
    private Node _popup = null!;
    private readonly List<string> _secondary = new();

    public HoverTests()
    {
        _scene = new TestScene(s =>
        {
            var c = s.Canvas;
            TestScene.Box(c, "Background", 0, 0, 1080, 1920);
            var menu = s.Button(c, "Menu", 100, 100, 120, 120);
            menu.Button!.Tooltip = "메뉴";
            menu.Button.OnSecondaryClick = p => _secondary.Add($"Menu@{p.X:0},{p.Y:0}");
            s.Button(c, "Plain", 400, 100, 300, 120);
            s.Button(c, "Off", 800, 100, 200, 120).Button!.Interactable = false;
            // A saved row: a panel whose behaviour answers right-clicks, with a button inside that does not.
            var row = TestScene.Box(c, "Row", 100, 500, 800, 200);
            row.AddBehaviour(new RowMenu(_secondary));
            s.Button(row, "RowPick", 600, 50, 150, 100);
            _popup = new Node("Popup", c);
            _popup.Rect.Stretch();
            TestScene.Box(_popup, "Dim", 0, 0, 1080, 1920);
            _popup.SetActive(false);
        });
    }

    public void Dispose() => _scene.Dispose();

    private HeadlessHost Host => _scene.Host;
    private Lotto645.Engine.Input.PointerController Pointer => _scene.Game.Pointer;
    private Vector2 At(string name) => HeadlessHost.Centre(Host.Node(name));

    [Theory]
    [InlineData("Menu", "Menu")]
    [InlineData("Plain", "Plain")]
    [InlineData("Off", null)]        // a button that cannot be used now shows no hover
    [InlineData("Background", null)]
    [InlineData("RowPick", "RowPick")]
    [InlineData("Row", null)]
    public void The_hover_is_the_usable_widget_a_tap_would_reach(string over, string? hovered)
    {
        var p = over == "Background" ? new Vector2(1000, 1800) : over == "Row" ? new Vector2(200, 600) : At(over);
        Host.Hover(p);
        Assert.Equal(hovered, Pointer.Hovered?.Name);
    }

    [Fact]
    public void A_pop_up_opening_under_a_still_pointer_takes_the_hover_and_the_pointer_leaving_ends_it()
    {
        Host.Hover(At("Plain"));
        Assert.Equal("Plain", Pointer.Hovered?.Name);
        _popup.SetActive(true);
        _scene.Frame();
        Assert.Null(Pointer.Hovered);
        _popup.SetActive(false);
        _scene.Frame();
        Assert.Equal("Plain", Pointer.Hovered?.Name);
        Pointer.Leave();
        _scene.Frame();
        Assert.Null(Pointer.Hovered);
    }

    [Fact]
    public void A_tooltip_shows_after_a_rest_of_real_time_and_the_resting_game_wakes_for_it()
    {
        var game = _scene.Game;
        Host.Hover(At("Menu"));
        Assert.Null(Pointer.Tooltip);
        ulong hovered = game.Stamp;
        // At rest the game asks for its next frame when the tooltip is due, not before and not never.
        Host.Step(0.01f);
        Assert.InRange(game.NextFrameIn(), 0.5, Lotto645.Engine.Input.PointerController.TooltipDelay);
        Host.Step(0.25f, 2);
        Assert.Null(Pointer.Tooltip);
        Assert.Equal(hovered, game.Stamp);
        Host.Step(0.1f);
        Assert.Equal("메뉴", Pointer.Tooltip);
        Assert.NotEqual(hovered, game.Stamp); // the tooltip is drawn
        Host.Step();
        Assert.Equal(double.PositiveInfinity, game.NextFrameIn()); // shown, then at rest again

        // A press puts it away; another button has none; coming back starts the wait again.
        game.Pointer.Press(At("Menu"));
        _scene.Frame();
        Assert.Null(Pointer.Tooltip);
        game.Pointer.Release(At("Menu"));
        Host.Hover(At("Plain"));
        Host.Run(1);
        Assert.Null(Pointer.Tooltip);
        Host.Hover(At("Menu"));
        Host.Run(0.3f);
        Assert.Null(Pointer.Tooltip);
        Host.Run(0.4f);
        Assert.Equal("메뉴", Pointer.Tooltip);
    }

    [Fact]
    public void A_pointer_moving_within_one_widget_leaves_the_game_at_rest()
    {
        Host.Hover(At("Plain"));
        Host.Step();
        var game = _scene.Game;
        game.Pointer.Move(At("Plain") + new Vector2(20, 5));
        Assert.Equal(double.PositiveInfinity, game.NextFrameIn());
        game.Pointer.Move(At("Menu"));
        Assert.Equal(0, game.NextFrameIn()); // another widget: a frame is due to show it
    }

    [Fact]
    public void A_right_click_goes_to_the_nearest_answer_above_what_it_reaches_and_not_past_a_dim()
    {
        Host.RightClick(At("Menu"));
        Host.RightClick(At("RowPick")); // the button does not answer; its row does
        Host.RightClick(new Vector2(200, 600));
        Host.RightClick(new Vector2(1000, 1800));
        Assert.Equal(new[] { "Menu@160,160", "Row@775,600", "Row@200,600" }, _secondary);
        Assert.Empty(_scene.Clicks); // no tap

        _popup.SetActive(true);
        _scene.Frame();
        Host.RightClick(new Vector2(200, 600));
        Host.RightClick(At("Menu"));
        Assert.Equal(3, _secondary.Count);
    }

    private sealed class RowMenu(List<string> heard) : Behaviour
    {
        public override bool OnSecondaryClick(Vector2 point)
        {
            heard.Add($"Row@{point.X:0},{point.Y:0}");
            return true;
        }
    }
}
