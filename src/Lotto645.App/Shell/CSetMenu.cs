using System.Numerics;
using Lotto645.App.Search;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// The menu of one set, opened by a right-click on it: copy it, open the number search with it picked, and
/// delete it where it is kept. A pop-up of the register, so the back key closes it; a tap outside closes it too,
/// and so does any choice. The keyboard reaches it: it opens with the focus on its first entry, the arrows move
/// through the entries, Enter or Space chooses; the focus goes back where it was when it closes.
/// </summary>
public sealed class CSetMenu : Behaviour
{
    public static CSetMenu? instance => SingleInstance.Of<CSetMenu>();

    // ---- set in the scene ----
    public Node? mpSetMenu_Window;
    public Node? mpCard;
    public Label? mpSet_Text;
    public Node[] mpEntries = Array.Empty<Node>();

    // ---- state ----
    /// <summary>The set the menu is for.</summary>
    public int[] mSet = Array.Empty<int>();
    private Action? mDelete;
    private (Node? Node, bool Visible) mFocusBefore;

    public bool IsOpen => mpSetMenu_Window?.ActiveSelf == true;

    public override void Awake() => SingleInstance.Claim(this);

    /// <summary>
    /// Opens the menu for <paramref name="set"/> at a window point (pixels, top-left origin). Without
    /// <paramref name="openInSearch"/> the search entry is left out (the set is the search's own); without
    /// <paramref name="delete"/> so is the delete entry (the set is not kept).
    /// </summary>
    public void Open(Vector2 point, int[] set, bool openInSearch = true, Action? delete = null)
    {
        if (mpSetMenu_Window == null || mpCard == null) return;
        if (IsOpen) Close();
        mSet = set.ToArray();
        mDelete = delete;
        if (mpSet_Text != null) mpSet_Text.Text = SetText.Shown(mSet);
        bool[] shown = { true, openInSearch, delete != null };
        int rows = 0;
        for (int i = 0; i < mpEntries.Length; i++)
        {
            var entry = mpEntries[i];
            entry.SetActive(shown[i]);
            if (!shown[i]) continue;
            entry.Rect.AnchoredPosition = new Vector2(0, -SetMenuScene.HeadHeight - 8 - SetMenuScene.RowHeight * rows);
            rows++;
        }
        mFocusBefore = (Game.Focus.Current, Game.Focus.Visible);
        CLottoManager.instance?.OpenPopup(PopupNum.SetMenu);
        mpSetMenu_Window.SetActive(true);
        var size = new Vector2(SetMenuScene.Width, SetMenuScene.HeadHeight + SetMenuScene.RowHeight * rows + 16);
        mpCard.Rect.SizeDelta = size;
        mpCard.Rect.AnchoredPosition = Place(point, size);
        // The ring shows once a key moves it, as on any other window.
        Game.Focus.Set(mpEntries[0], false);
    }

    /// <summary>The card's place on the menu's layer (shown, so it is laid out): its top left at the point, kept inside the window.</summary>
    private Vector2 Place(Vector2 point, Vector2 size)
    {
        var layer = mpSetMenu_Window!;
        Game.Layout();
        // The layer's picture spans the window's width, its units the app's column: the column (its parent's) maps them.
        var screen = layer.Rect.ScreenRect;
        var room = layer.Rect.Size;
        float k = room.Y > 0 ? screen.Height / room.Y : 1;
        if (k <= 0) k = 1;
        float left = layer.Parent?.Rect.ScreenRect.X ?? 0;
        float x = (point.X - left) / k, y = (point.Y - screen.Y) / k;
        // Past the right or bottom edge it opens to the other side of the pointer, as desktop menus do.
        if (x + size.X > room.X - SetMenuScene.Margin) x -= size.X;
        if (y + size.Y > room.Y - SetMenuScene.Margin) y -= size.Y;
        x = Math.Clamp(x, SetMenuScene.Margin, MathF.Max(SetMenuScene.Margin, room.X - size.X - SetMenuScene.Margin));
        y = Math.Clamp(y, SetMenuScene.Margin, MathF.Max(SetMenuScene.Margin, room.Y - size.Y - SetMenuScene.Margin));
        return new Vector2(x, -y);
    }

    public void Btn_Close_SetMenu() => Close();

    public void Btn_SetMenu_Copy()
    {
        var set = mSet;
        Close();
        SetText.Copy(Game, SetText.Format(set));
    }

    /// <summary>The number search, reached as a tap on its tab reaches it, with the set picked.</summary>
    public void Btn_SetMenu_Search()
    {
        var set = mSet;
        Close();
        var main = CLottoManager.instance;
        if (main == null) return;
        if (main.mNowTab_Num != SearchTab) main.mpTopUI_Btn[SearchTab]?.Button?.Click();
        if (main.mNowTab_Num == SearchTab) CSearchTabManager.instance?.Pick_Set(set);
    }

    /// <summary>Deletes the set the way its own delete button does, with the same undo.</summary>
    public void Btn_SetMenu_Delete()
    {
        var delete = mDelete;
        Close();
        delete?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        mpSetMenu_Window!.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.SetMenu);
        mDelete = null;
        var (node, visible) = mFocusBefore;
        mFocusBefore = default;
        if (node != null && FocusController.IsFocusable(node) && node.Input == null) Game.Focus.Set(node, visible);
        else Game.Focus.Set(null, false);
    }

    /// <summary>Enter and Space choose the entry in focus while its ring is hidden (with the ring shown the focus presses it).</summary>
    public override bool OnKey(KeyEvent key)
    {
        if (!IsOpen) return false;
        if (key.Is(InputKey.Enter) || key.Is(InputKey.Space))
        {
            if (Game.Focus.Current is { } focus && mpEntries.Contains(focus)) focus.Button?.Click();
            return true;
        }
        if (key.Is(InputKey.C, KeyModifiers.Ctrl))
        {
            Btn_SetMenu_Copy();
            return true;
        }
        return false;
    }

    /// <summary>Another right-click while the menu is open closes it, wherever it lands.</summary>
    public override bool OnSecondaryClick(Vector2 point)
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    public const int SearchTab = 3;
}
