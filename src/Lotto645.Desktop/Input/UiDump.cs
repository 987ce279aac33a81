using System.Text.Encodings.Web;
using System.Text.Json;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Input;

/// <summary>The window's place on the screen and its size, in pixels.</summary>
public readonly record struct WindowBox(int X, int Y, int Width, int Height);

/// <summary>What has the keyboard focus (and whether its ring shows) and what the pointer is over, for the dump.</summary>
public readonly record struct DumpMarks(Node? Focus, bool FocusVisible, Node? Hover)
{
    public static DumpMarks Of(Lotto645.Engine.Game game) => new(game.Focus.Current, game.Focus.Visible, game.Pointer.Hovered);
}

/// <summary>
/// The visible widget tree as JSON, for black-box tests and people: every node shown in the hierarchy, in
/// draw order, with its window rectangle, plain text, the handler it calls, and whether a viewport hides it;
/// beside it the path of the widget with the keyboard focus (with whether its ring shows) and of the one
/// under the pointer.
/// </summary>
public static class UiDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        // Korean stays readable in the file; the writer still escapes quotes and control characters.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Build(IEnumerable<Node> roots, WindowBox window, long frame, DumpMarks marks = default)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteStartObject("window");
            w.WriteNumber("x", window.X);
            w.WriteNumber("y", window.Y);
            w.WriteNumber("width", window.Width);
            w.WriteNumber("height", window.Height);
            w.WriteEndObject();
            if (marks.Focus is { } focus)
            {
                w.WriteStartObject("focus");
                w.WriteString("path", focus.Path);
                w.WriteBoolean("visible", marks.FocusVisible);
                w.WriteEndObject();
            }
            else w.WriteNull("focus");
            if (marks.Hover is { } hover) w.WriteString("hover", hover.Path); else w.WriteNull("hover");
            w.WriteStartArray("nodes");
            foreach (var v in SceneWalk.Visible(roots))
            {
                var n = v.Node;
                var r = n.Rect.ScreenRect;
                w.WriteStartObject();
                w.WriteString("path", n.Path);
                w.WriteString("name", n.Name);
                w.WriteStartArray("rect");
                w.WriteNumberValue(Round(r.X));
                w.WriteNumberValue(Round(r.Y));
                w.WriteNumberValue(Round(r.Width));
                w.WriteNumberValue(Round(r.Height));
                w.WriteEndArray();
                string? text = n.Label is { Enabled: true } l ? l.PlainText : n.Input?.Text;
                if (text != null) w.WriteString("text", text); else w.WriteNull("text");
                if (n.Button != null) w.WriteString("onClick", n.Button.Handler); else w.WriteNull("onClick");
                w.WriteBoolean("clipped", v.Clipped);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static double Round(float v) => Math.Round((double)v, 1, MidpointRounding.AwayFromZero);
}
