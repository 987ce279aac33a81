using System.Globalization;
using System.Numerics;
using Lotto645.App.Bridge;
using Lotto645.Engine;
using Lotto645.Engine.Input;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Sets of six numbers as text, the way a player copies them out and pastes them in: "3,11,19,27,38,45", one set
/// a line; and the few checks the screens share before they answer a key or a right-click (is this widget on top,
/// which row lies under the pointer).
/// </summary>
public static class SetText
{
    public const string CopiedToast = "번호를 복사했어요";
    public static string CopiedLinesToast(int lines) => "번호 " + lines.ToString(CultureInfo.InvariantCulture) + "줄을 복사했어요";

    /// <summary>A set as it is copied: plain decimals joined by "," with no spaces.</summary>
    public static string Format(IEnumerable<int> set) => string.Join(",", set.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Sets one a line, without a line break after the last.</summary>
    public static string Lines(IEnumerable<IEnumerable<int>> sets) => string.Join("\n", sets.Select(Format));

    /// <summary>A set as a menu shows it: "3, 11, 19, 27, 38, 45".</summary>
    public static string Shown(IEnumerable<int> set) => string.Join(", ", set.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The first six different numbers from 1 to 45 written in any text: each run of digits is one number (leading
    /// zeros allowed), whatever lies between; runs outside 1 to 45 and repeats are passed over. Fewer than six when
    /// the text holds fewer.
    /// </summary>
    public static List<int> FindSet(string? text)
    {
        var found = new List<int>(6);
        if (string.IsNullOrEmpty(text)) return found;
        int i = 0;
        while (i < text.Length && found.Count < 6)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            var run = text.AsSpan(start, i - start).TrimStart('0');
            // A run too long to be a ball number is none, however it reads.
            if (run.Length is < 1 or > 2) continue;
            int n = int.Parse(run, CultureInfo.InvariantCulture);
            if (n is >= 1 and <= 45 && !found.Contains(n)) found.Add(n);
        }
        return found;
    }

    /// <summary>Whether a set is six different numbers from 1 to 45 (a damaged record is none).</summary>
    public static bool IsSet(IReadOnlyCollection<int>? set) =>
        set is { Count: 6 } && set.All(n => n is >= 1 and <= 45) && set.Distinct().Count() == 6;

    /// <summary>Puts the text on the platform's clipboard and says so in a toast; false when there is no clipboard.</summary>
    public static bool Copy(Game game, string text, int lines = 1)
    {
        if (game.Platform.Get<IClipboard>() is not { } clipboard) return false;
        clipboard.SetText(text);
        CAndroidPluginManager.instance?.ToastMessage(lines > 1 ? CopiedLinesToast(lines) : CopiedToast);
        return true;
    }

    /// <summary>
    /// Whether a tap at the widget's centre would reach it or something inside it now: nothing (a pop-up, its dim,
    /// an ad) lies over it. For widgets that take no focus (a row, a card); a button's own test is the focus's.
    /// </summary>
    public static bool IsOnTop(Game game, Node? node)
    {
        if (node is not { ActiveInHierarchy: true, IsDestroyed: false }) return false;
        var r = node.Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (c.X < 0 || c.Y < 0 || c.X >= game.ScreenWidth || c.Y >= game.ScreenHeight) return false;
        var hit = HitTester.Find(game.Roots, c.X, c.Y).Target;
        return hit != null && (hit == node || hit.IsDescendantOf(node));
    }

    /// <summary>The behaviour <typeparamref name="T"/> of the node at a window point or the nearest node above it that has one.</summary>
    public static T? RowAt<T>(Game game, Vector2 point) where T : Behaviour =>
        RowOf<T>(HitTester.Find(game.Roots, point.X, point.Y).Target);

    /// <summary>
    /// The row <typeparamref name="T"/> of <paramref name="list"/> at a window point, when what a tap there reaches is
    /// that list: rows whose pictures let taps through to the list are found by where they lie.
    /// </summary>
    public static T? RowAt<T>(Game game, Vector2 point, Node list) where T : Behaviour
    {
        var hit = HitTester.Find(game.Roots, point.X, point.Y).Target;
        if (hit == null || (hit != list && !hit.IsDescendantOf(list))) return null;
        if (RowOf<T>(hit) is { } row) return row;
        foreach (var n in list.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetBehaviour<T>() is { } r && SceneWalk.Contains(n.Rect.ScreenRect, point.X, point.Y)) return r;
        return null;
    }

    /// <summary>The behaviour <typeparamref name="T"/> of the node or the nearest node above it that has one.</summary>
    public static T? RowOf<T>(Node? node) where T : Behaviour
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetBehaviour<T>() is { } row) return row;
        return null;
    }

    /// <summary>
    /// The row <typeparamref name="T"/> a copy means: the one holding the keyboard's focus, else the one under the
    /// pointer; null when neither is on one, or something lies over it.
    /// </summary>
    public static T? RowInFocusOrHovered<T>(Game game) where T : Behaviour
    {
        if (game.Focus.Current is { } focus && game.Focus.IsReachable(focus) && RowOf<T>(focus) is { } focused) return focused;
        if (game.Pointer.Position is { } p && p.X >= 0 && p.Y >= 0 && p.X < game.ScreenWidth && p.Y < game.ScreenHeight)
            return RowAt<T>(game, p);
        return null;
    }
}
