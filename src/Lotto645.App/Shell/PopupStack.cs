namespace Lotto645.App.Shell;

/// <summary>
/// The open pop-ups, bottom first, each by its <see cref="PopupNum"/>. The window on top holds the back key; when
/// it closes, the one under it holds the key again. A window is held once: opening one already held brings it to
/// the top. Only <see cref="CLottoManager"/> holds one; screens reach it through the manager's operations.
/// </summary>
public sealed class PopupStack
{
    private readonly List<int> _open = new();
    private readonly System.Collections.ObjectModel.ReadOnlyCollection<int> _view;

    public PopupStack() => _view = _open.AsReadOnly();

    /// <summary>Some pop-up is open (the draw's result window counts, though its number is that of none).</summary>
    public bool IsOpen => _open.Count > 0;

    /// <summary>The number of the window on top; <see cref="PopupNum.None"/> when nothing is open.</summary>
    public int Top => _open.Count > 0 ? _open[^1] : PopupNum.None;

    /// <summary>The open windows' numbers, the bottom one first.</summary>
    public IReadOnlyList<int> Open => _view;

    public bool Holds(int num) => _open.Contains(num);

    /// <summary>Opens <paramref name="num"/> on top of whatever is open.</summary>
    public void Push(int num)
    {
        _open.Remove(num);
        _open.Add(num);
    }

    /// <summary>
    /// Opens <paramref name="num"/> just under the top one, or on top when nothing is open: for a window that
    /// comes up by itself and must not take the back key from the window the user has in front. One already
    /// held stays where it is.
    /// </summary>
    public void PushUnderTop(int num)
    {
        if (_open.Contains(num)) return;
        _open.Insert(Math.Max(0, _open.Count - 1), num);
    }

    /// <summary>Closes <paramref name="num"/> wherever it lies; the others keep their order. Nothing when not held.</summary>
    public void Remove(int num) => _open.Remove(num);

    /// <summary>
    /// Puts <paramref name="to"/> in the place of <paramref name="from"/> (a window that turns into the next one,
    /// over the same window below); when <paramref name="from"/> is not held, <paramref name="to"/> opens on top.
    /// </summary>
    public void Replace(int from, int to)
    {
        if (from != to) _open.Remove(to);
        int i = _open.IndexOf(from);
        if (i < 0) _open.Add(to);
        else _open[i] = to;
    }

    public void Clear() => _open.Clear();
}
