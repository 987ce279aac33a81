using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

/// <summary>Keys and typing from a host arrive in the order they came, at the start of the next frame.</summary>
public class KeyInputTests
{
    [Fact]
    public void A_tap_on_a_field_and_typing_and_Enter_within_one_frame_all_meet_the_field()
    {
        var edits = new List<string>();
        InputField field = null!;
        using var f = new EngineFixture(c =>
        {
            var node = new Node("Field", c);
            node.Input = field = new InputField { OnEndEdit = edits.Add };
        });
        f.Host.Start();
        var keys = f.Game.Keys;
        f.Game.Input.Queue(() => f.Game.Input.Focus(field)); // what the pointer queues for a tap on the field
        keys.Type("홍길\u0007동x");                           // a control character is left out
        keys.Press(InputKey.Backspace);
        keys.Press(InputKey.Enter);
        Assert.Equal("", field.Text); // nothing before the frame
        f.Host.Step();
        Assert.Equal("홍길동", field.Text);
        Assert.Equal(new[] { "홍길동" }, edits);
        Assert.Null(f.Game.Input.Focused);

        // Without a focused field typing and editing keys change nothing.
        keys.Type("abc");
        keys.Press(InputKey.Backspace);
        keys.Press(InputKey.Enter);
        f.Host.Step();
        Assert.Equal("홍길동", field.Text);
        Assert.Single(edits);
    }

    /// <summary>Enter sends a form; Tab to the next field or a tap elsewhere only leaves the field.</summary>
    [Theory]
    [InlineData("enter", true)]
    [InlineData("tab", false)]
    [InlineData("tap", false)]
    public void Only_Enter_submits_the_field_it_ends(string how, bool submits)
    {
        var calls = new List<string>();
        InputField first = null!, second = null!;
        using var f = new EngineFixture(c =>
        {
            InputField Make(string name, float y)
            {
                var node = new Node(name, c);
                node.Rect.SizeDelta = new System.Numerics.Vector2(400, 100);
                node.Rect.AnchoredPosition = new System.Numerics.Vector2(0, y);
                return node.Input = new InputField { OnEndEdit = t => calls.Add(name + " ends " + t), OnSubmit = t => calls.Add(name + " submits " + t) };
            }
            first = Make("First", 200);
            second = Make("Second", -200);
        });
        f.Host.Start();
        f.Game.Input.Queue(() => f.Game.Input.Focus(first));
        f.Game.Keys.Type("12");
        f.Host.Step();
        switch (how)
        {
            case "enter": f.Game.Keys.Press(InputKey.Enter); break;
            case "tab": f.Game.Keys.Press(InputKey.Tab); break;
            default: f.Game.Input.Queue(() => f.Game.Input.Focus(second)); break;
        }
        f.Host.Step();
        Assert.Equal(submits ? new[] { "First ends 12", "First submits 12" } : new[] { "First ends 12" }, calls);
        Assert.Equal(how != "enter", f.Game.Input.Focused == second);
    }

    [Fact]
    public void The_back_key_is_down_in_the_frame_after_it_came_only()
    {
        using var f = new EngineFixture();
        var seen = new List<bool>();
        f.Canvas.AddBehaviour(new Watch(seen));
        f.Host.Start();
        f.Game.Keys.Press(InputKey.Back);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class Watch(List<bool> seen) : Behaviour
    {
        public override void Update() => seen.Add(Game.Input.BackKeyDown);
    }
}
