using System.Text.Encodings.Web;
using System.Text.Json;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Input;

/// <summary>The window's place on the screen and its size, in pixels.</summary>
public readonly record struct WindowBox(int X, int Y, int Width, int Height);

/// <summary>
/// The visible widget tree as JSON, for black-box tests and people: every node shown in the hierarchy, in
/// draw order, with its window rectangle, plain text, the handler it calls, and whether a viewport hides it.
/// </summary>
public static class UiDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        // Korean stays readable in the file; the writer still escapes quotes and control characters.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Build(IEnumerable<Node> roots, WindowBox window, long frame)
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
