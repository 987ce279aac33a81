namespace Lotto645.App.Data;

/// <summary>The official draw history, newest draw first (element 0 is the newest).</summary>
public class CLottoHistoryData
{
    private List<CLottoData> _lottoData = new();

    public List<CLottoData> LottoData
    {
        get => _lottoData;
        set
        {
            _lottoData = value;
            Version++;
        }
    }

    /// <summary>
    /// Moves on every change of the history, so what is worked out from it (the rank evaluator's masks) is
    /// known to be stale: a new list moves it by itself; whoever edits the list in place calls <see cref="Changed"/>.
    /// </summary>
    public int Version { get; private set; }

    public void Changed() => Version++;
}
