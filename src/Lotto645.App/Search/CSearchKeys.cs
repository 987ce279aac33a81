using System.Globalization;
using System.Numerics;
using Lotto645.App.Bridge;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Search;

/// <summary>
/// The number search from the keyboard, while the board is on top (no pop-up over it, no field in edit): typed
/// numbers are chosen as they are completed ("3 11 19 27 38 45", separated by spaces or commas; a second digit
/// completes a number too), Backspace takes back the last digit or the last
/// number chosen, Enter searches; Ctrl+V chooses the first six different numbers found in the clipboard's text,
/// Ctrl+C copies the chosen six. A right-click on a result row opens the menu of that draw's numbers.
/// <para>
/// Typing a number puts the focus ring away, as a tap does: the Space and Enter that follow belong to the typed
/// set, not to whichever button the ring was on.
/// </para>
/// </summary>
public sealed class CSearchKeys : Behaviour
{
    public const string NotSixToast = "번호 6개를 찾지 못했어요";
    public const string OutOfRangeToast = "1부터 45까지의 번호만 고를 수 있어요";
    public const string FullToast = "번호는 6개까지 고를 수 있어요";
    public const string NothingToCopyToast = "번호 6개를 먼저 골라 주세요";

    // ---- set in the scene ----
    public Node? mpTyped;
    public Node[] mpSlots = Array.Empty<Node>();
    public Node[] mpNumberButtons = Array.Empty<Node>();
    public Node? mpSearch_Btn;
    public Node? mpSelectView;
    public Node? mpResultList;

    /// <summary>The digits typed towards the next number.</summary>
    public string mTyped = "";

    private static CSearchTabManager? Search => CSearchTabManager.instance;

    /// <summary>Keys belong to the board while a tap could reach it and no field is being edited.</summary>
    private bool BoardOnTop =>
        Game.Input.Focused == null && mpNumberButtons.Length > 0 && Game.Focus.IsReachable(mpNumberButtons[0]);

    public override void Update()
    {
        // A reset, a change of tab or a pop-up leaves no half-typed number behind.
        if (mTyped.Length > 0 && (Search?.mSelect_Number_Count == 6 || !BoardOnTop)) SetTyped("");
    }

    public override bool OnText(string text)
    {
        if (!BoardOnTop || Search == null) return false;
        bool took = false;
        foreach (char c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                took = true;
                // From here on Enter and Space go to the typed set.
                if (Game.Focus.Visible) Game.Focus.Set(Game.Focus.Current, false);
                Digit(c);
            }
            else if (c is ' ' or ',' && mTyped.Length > 0)
            {
                took = true;
                Complete();
            }
        }
        return took;
    }

    public override bool OnKey(KeyEvent key)
    {
        if (!BoardOnTop || Search is not { } search) return false;
        if (key.Is(InputKey.Enter))
        {
            Complete();
            if (search.mSelect_Number_Count == 6) mpSearch_Btn?.Button?.Click();
            return true;
        }
        if (key.Is(InputKey.Backspace))
        {
            if (mTyped.Length > 0) SetTyped(mTyped[..^1]);
            else search.TakeBack_Last();
            return true;
        }
        // Their text has done what they do.
        if (key.Is(InputKey.Space) || key.Modifiers == KeyModifiers.None && key.Digit >= 0) return true;
        if (key.Is(InputKey.V, KeyModifiers.Ctrl))
        {
            Paste(Game.Platform.Get<IClipboard>()?.GetText());
            return true;
        }
        if (key.Is(InputKey.C, KeyModifiers.Ctrl))
        {
            if (search.mSelect_Number_Count == 6) SetText.Copy(Game, SetText.Format(search.mSelectNumber));
            else Toast(NothingToCopyToast);
            return true;
        }
        return false;
    }

    /// <summary>A pasted text: its first six different numbers from 1 to 45 become the chosen set; fewer change nothing.</summary>
    public void Paste(string? text)
    {
        var found = SetText.FindSet(text);
        if (found.Count < 6)
        {
            Toast(NotSixToast);
            return;
        }
        SetTyped("");
        Search?.Pick_Set(found);
    }

    public override bool OnSecondaryClick(Vector2 point)
    {
        if (CSetMenu.instance is not { } menu || Search is not { } search) return false;
        if (mpResultList != null && SetText.RowAt<CBeforeRankObjectControl>(Game, point, mpResultList) is { } row)
        {
            menu.Open(point, row.mBall_Data);
            return true;
        }
        // The chosen six themselves: only copying makes sense, they are the search's already.
        if (search.mSelect_Number_Count == 6 && HitsSelectView(point))
        {
            menu.Open(point, search.mSelectNumber, openInSearch: false);
            return true;
        }
        return false;
    }

    private bool HitsSelectView(Vector2 point)
    {
        for (var n = HitTester.Find(Game.Roots, point.X, point.Y).Target; n != null; n = n.Parent)
            if (n == mpSelectView) return true;
        return false;
    }

    private void Digit(char c)
    {
        if (Search is { mSelect_Number_Count: 6 })
        {
            Toast(FullToast);
            return;
        }
        SetTyped(mTyped + c);
        // No ball has three digits: a second one completes the number at once.
        if (mTyped.Length >= 2) Complete();
    }

    /// <summary>The digits typed so far become a number: chosen as a tap on its button chooses it.</summary>
    private void Complete()
    {
        if (mTyped.Length == 0) return;
        int n = int.Parse(mTyped, CultureInfo.InvariantCulture);
        SetTyped("");
        if (n is < 1 or > 45)
        {
            Toast(OutOfRangeToast);
            return;
        }
        if (Search is not { } search || search.mIsSelectNumber[n - 1]) return; // typed twice: chosen once
        if (search.mSelect_Number_Count == 6)
        {
            Toast(FullToast);
            return;
        }
        mpNumberButtons[n - 1].Button?.Click();
    }

    private void SetTyped(string typed)
    {
        mTyped = typed;
        if (mpTyped == null) return;
        mpTyped.SetActive(typed.Length > 0);
        if (typed.Length == 0) return;
        mpTyped.Label!.Text = typed;
        int slot = Math.Clamp(Search?.mSelect_Number_Count ?? 0, 0, mpSlots.Length - 1);
        if (mpSlots.Length > 0) mpTyped.Rect.AnchoredPosition = mpSlots[slot].Rect.AnchoredPosition;
    }

    private static void Toast(string text) => CAndroidPluginManager.instance?.ToastMessage(text);
}
