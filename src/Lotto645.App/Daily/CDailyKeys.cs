using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Daily;

/// <summary>
/// The day's five sets and the keyboard and the right button: while they are shown and nothing lies over them,
/// Ctrl+C copies all five, one a line (A first); a right-click on one set opens that set's menu.
/// </summary>
public sealed class CDailyKeys : Behaviour
{
    /// <summary>The cards of sets A to E.</summary>
    public Node[] mpSet_Rows = Array.Empty<Node>();

    /// <summary>The five sets, once they are drawn and shown; null before (or while the loading card covers them).</summary>
    private int[][]? ShownSets()
    {
        if (CDailyTabManager.instance is not { } daily || mpSet_Rows.Length == 0) return null;
        if (!mpSet_Rows.All(r => SetText.IsOnTop(Game, r))) return null;
        // The balls come out one by one: the sets count once all of them show.
        var balls = new[] { daily.mpToday_Ball_0, daily.mpToday_Ball_1, daily.mpToday_Ball_2, daily.mpToday_Ball_3, daily.mpToday_Ball_4 };
        if (balls.SelectMany(b => b).Any(b => b is not { Enabled: true })) return null;
        var sets = daily.DailyNumbers;
        return sets.All(s => SetText.IsSet(s)) ? sets : null;
    }

    public override bool OnKey(KeyEvent key)
    {
        if (!key.Is(InputKey.C, KeyModifiers.Ctrl) || ShownSets() is not { } sets) return false;
        SetText.Copy(Game, SetText.Lines(sets), sets.Length);
        return true;
    }

    public override bool OnSecondaryClick(Vector2 point)
    {
        if (CSetMenu.instance is not { } menu || ShownSets() is not { } sets) return false;
        var target = HitTester.Find(Game.Roots, point.X, point.Y).Target;
        for (int k = 0; k < mpSet_Rows.Length && k < sets.Length; k++)
        {
            var row = mpSet_Rows[k];
            if (target != row && target?.IsDescendantOf(row) != true) continue;
            menu.Open(point, sets[k]);
            return true;
        }
        return false;
    }
}
