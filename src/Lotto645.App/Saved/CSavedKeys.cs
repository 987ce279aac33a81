using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// The saved numbers and the keyboard and the right button. Ctrl+C copies the set in front: the past-ranks pop-up's
/// or the ticket view's while one is on top, else the saved row holding the focus or under the pointer (a kept
/// ticket's row copies its games, one a line). A right-click on a saved row opens its menu, with 삭제 going the way
/// of the row's own delete button (and its undo); on a ticket's game, the menu of that game.
/// </summary>
public sealed class CSavedKeys : Behaviour
{
    // ---- set in the scene ----
    public Node? mpBeforeClose_Btn;
    public Node? mpTicketClose_Btn;
    public Node?[] mpTicketMarks = Array.Empty<Node?>();

    public override bool OnKey(KeyEvent key)
    {
        if (!key.Is(InputKey.C, KeyModifiers.Ctrl)) return false;
        switch (SetsInFront())
        {
            case [var one]:
                SetText.Copy(Game, SetText.Format(one));
                return true;
            case { Count: > 1 } many:
                SetText.Copy(Game, SetText.Lines(many), many.Count);
                return true;
            default:
                return false;
        }
    }

    /// <summary>What a copy takes now: nothing, one set, or a ticket's games.</summary>
    private List<int[]> SetsInFront()
    {
        var sets = new List<int[]>();
        if (mpBeforeClose_Btn != null && Game.Focus.IsReachable(mpBeforeClose_Btn))
        {
            if (CHistoryTabManager.instance?.mBeforeWindow_Set is { } before && SetText.IsSet(before)) sets.Add(before);
            return sets;
        }
        if (mpTicketClose_Btn != null && Game.Focus.IsReachable(mpTicketClose_Btn))
        {
            var marked = Enumerable.Range(1, mpTicketMarks.Length).Where(n => mpTicketMarks[n - 1]?.ActiveSelf == true).ToArray();
            if (SetText.IsSet(marked)) sets.Add(marked);
            return sets;
        }
        if (SetText.RowInFocusOrHovered<CHistoryObjectControl>(Game) is { } row)
        {
            if (row.Node.ActiveInHierarchy && SetText.IsSet(row.mBall_Data)) sets.Add(row.mBall_Data.ToArray());
            return sets;
        }
        if (SetText.RowInFocusOrHovered<CTicketRowControl>(Game) is { } ticket && ticket.Node.ActiveInHierarchy)
            foreach (var line in ticket.mpLines)
                if (line.Node?.ActiveSelf == true && line.Numbers is { } numbers && SetText.IsSet(numbers)) sets.Add(numbers.ToArray());
        return sets;
    }

    public override bool OnSecondaryClick(Vector2 point)
    {
        if (CSetMenu.instance is not { } menu) return false;
        var target = HitTester.Find(Game.Roots, point.X, point.Y).Target;
        if (SetText.RowOf<CHistoryObjectControl>(target) is { } row)
        {
            if (!SetText.IsSet(row.mBall_Data)) return false;
            var delete = row.Node.Find("Delete_Btn")?.Button;
            menu.Open(point, row.mBall_Data, delete: delete == null ? null : () => delete.Click());
            return true;
        }
        if (SetText.RowOf<CTicketRowControl>(target) is { } ticket)
        {
            foreach (var line in ticket.mpLines)
            {
                if (line.Node is not { ActiveSelf: true } node || line.Numbers is not { } numbers || !SetText.IsSet(numbers)) continue;
                // The lines let taps through to their ticket's card: found by where they lie.
                if (!SceneWalk.Contains(node.Rect.ScreenRect, point.X, point.Y)) continue;
                menu.Open(point, numbers);
                return true;
            }
        }
        return false;
    }
}
