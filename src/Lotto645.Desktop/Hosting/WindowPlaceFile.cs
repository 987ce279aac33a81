/*
 * Remembers the window's box between runs as a small JSON object. Save writes the four numbers;
 * Load reads the text and leaves judging it to Parse. I/O and access errors end as logged
 * warnings, so a caller of Load falls back on null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// The window's place and size when it last closed, in a small file of its own in the state folder (0600,
/// written whole or not at all). A missing or unreadable file means nothing is remembered.
/// </summary>
internal sealed class WindowPlaceFile(string stateFolder, PlatformLog log)
{
    public const string FileName = "window.json";

    public string Path { get; } = System.IO.Path.Combine(stateFolder, FileName);

    public WindowBox? Load()
    {
        string text;
        try
        {
            // A missing file gives null without a warning, unlike one that can't be read or
            // parsed.
            if (!File.Exists(Path)) return null;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window place not read, the default is used: {e.Message}");
            return null;
        }
        if (Parse(text) is { } box) return box;
        log.Warning($"Window place in {Path} is not a place and size, the default is used.");
        return null;
    }

    public void Save(WindowBox box)
    {
        var o = new JsonObject { ["x"] = box.X, ["y"] = box.Y, ["width"] = box.Width, ["height"] = box.Height };
        try { AtomicFile.WriteAllText(Path, o.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window place not kept: {Lotto645.Files.SaveFailure.Describe(e)}");
        }
    }

    /// <summary>
    /// Needs all four values as whole numbers that fit an int. A negative x or y is kept, but a
    /// width of 0, 540.5 or "540" gives null. Whether the box still lies on a monitor is not
    /// checked here; WindowPlacement.Fits does that.
    /// </summary>
    internal static WindowBox? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            // An absent key and a JSON null both read as null here, so neither matches JsonValue.
            int? Int(string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : null;
            if (Int("x") is not { } x || Int("y") is not { } y || Int("width") is not { } w || Int("height") is not { } h) return null;
            return w > 0 && h > 0 ? new WindowBox(x, y, w, h) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
