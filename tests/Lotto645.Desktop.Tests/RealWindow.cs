using System.Collections.Concurrent;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// Tests that open real windows and move the real mouse come in a few collections, each with a display of its
/// own (test.sh starts one Xvfb per collection and names them in <see cref="WindowDisplay.ListVariable"/>), so
/// the collections run side by side while the tests of one collection run one after another and only one of
/// them has windows on its display when the mouse moves. With a single display (DISPLAY, say a user's
/// desktop) the collections take turns on it.
/// </summary>
public static class RealWindow
{
    /// <summary>On the first display, which is also this process's own DISPLAY: tests that open a window in-process belong here.</summary>
    public const string First = "Real window 1";
    public const string Second = "Real window 2";
    public const string Third = "Real window 3";
    public const string Fourth = "Real window 4";
    public const string Fifth = "Real window 5";
}

[CollectionDefinition(RealWindow.First)]
public sealed class FirstWindowCollection : ICollectionFixture<FirstDisplay>;

[CollectionDefinition(RealWindow.Second)]
public sealed class SecondWindowCollection : ICollectionFixture<SecondDisplay>;

[CollectionDefinition(RealWindow.Third)]
public sealed class ThirdWindowCollection : ICollectionFixture<ThirdDisplay>;

[CollectionDefinition(RealWindow.Fourth)]
public sealed class FourthWindowCollection : ICollectionFixture<FourthDisplay>;

[CollectionDefinition(RealWindow.Fifth)]
public sealed class FifthWindowCollection : ICollectionFixture<FifthDisplay>;

public sealed class FirstDisplay() : WindowDisplay(0);

public sealed class SecondDisplay() : WindowDisplay(1);

public sealed class ThirdDisplay() : WindowDisplay(2);

public sealed class FourthDisplay() : WindowDisplay(3);

public sealed class FifthDisplay() : WindowDisplay(4);

/// <summary>
/// The X display one collection of window tests has to itself while it runs: its app windows open there and
/// xdotool moves the mouse there. Collections that come to the same display (fewer displays than collections)
/// wait for each other's end.
/// </summary>
public abstract class WindowDisplay : IDisposable
{
    /// <summary>The displays for the window tests, separated by spaces; when unset, DISPLAY alone.</summary>
    public const string ListVariable = "LOTTO645_TEST_DISPLAYS";

    private static readonly ConcurrentDictionary<string, SemaphoreSlim> Turns = new();
    private SemaphoreSlim? _turn;

    protected WindowDisplay(int index) : this(Available.Count == 0 ? "" : Available[index % Available.Count]) { }

    /// <summary>A display by its name: one a test started for itself (see <see cref="PrivateScreen"/>).</summary>
    protected WindowDisplay(string name)
    {
        Name = name;
        var turn = Turns.GetOrAdd(Name, _ => new SemaphoreSlim(1, 1));
        turn.Wait();
        _turn = turn;
    }

    /// <summary>The display's name, as DISPLAY takes it (":91").</summary>
    public string Name { get; }

    /// <summary>Every display the window tests may use; empty when there is none.</summary>
    public static IReadOnlyList<string> Available { get; } = Read();

    private static IReadOnlyList<string> Read()
    {
        string? list = Environment.GetEnvironmentVariable(ListVariable);
        if (!string.IsNullOrWhiteSpace(list)) return list.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? Array.Empty<string>() : new[] { display };
    }

    public virtual void Dispose()
    {
        Interlocked.Exchange(ref _turn, null)?.Release();
        GC.SuppressFinalize(this);
    }
}
