using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Search;

// The keyboard's part of the number search: the digits typed so far, shown in the next free slot of the chosen
// numbers until they make a number.
public sealed partial class SearchTabScene
{
    private static readonly Sprite TypedSlot = Theme.Rounded("search_typed", Color.White, 54, Theme.Primary, 4);

    /// <summary>Hands the board to the keyboard's controller, with the place where typed digits show.</summary>
    public CSearchKeys Bind(CSearchKeys c)
    {
        var view = Picker.Find("SelectView")!;
        var typed = Ui.Box(view, "mpTyped_Txt", 0, -18, 108, 108, sprite: TypedSlot);
        typed.Image!.RaycastTarget = false;
        typed.Label = new Label { FontSize = 50, Color = Theme.Primary, Bold = true };
        typed.SetActive(false);
        c.mpTyped = typed;
        c.mpSlots = Enumerable.Range(0, 6).Select(i => view.Find($"Slot[{i}]")!).ToArray();
        c.mpNumberButtons = NumberButtons;
        c.mpSearch_Btn = mpSearch_Btn;
        c.mpSelectView = view;
        c.mpResultList = mpScrollView_SearchRank;
        return c;
    }
}
