namespace Lotto645.App.Data;

/// <summary>The official draw history, newest draw first (element 0 is the newest).</summary>
public class CLottoHistoryData
{
    private List<CLottoData> _lottoData = new();
    private DrawHistory _history = DrawHistory.Empty;

    public List<CLottoData> LottoData
    {
        get => _lottoData;
        set
        {
            _lottoData = value;
            _history = value == null ? DrawHistory.Empty : new DrawHistory(value);
            Version++;
        }
    }

    /// <summary>
    /// The history with its rank masks, made when the list is set or said to have changed, so evaluating it
    /// never builds them. An edit nobody was told of that changes the length is still noticed here.
    /// </summary>
    public DrawHistory History
    {
        get
        {
            if (_lottoData == null) return DrawHistory.Empty;
            if (_history.Count != _lottoData.Count) _history = new DrawHistory(_lottoData);
            return _history;
        }
    }

    /// <summary>
    /// Moves on every change of the history, so what screens worked out from it is known to be stale: a new
    /// list moves it by itself; whoever edits the list in place calls <see cref="Changed"/>.
    /// </summary>
    public int Version { get; private set; }

    public void Changed()
    {
        _history = _lottoData == null ? DrawHistory.Empty : new DrawHistory(_lottoData);
        Version++;
    }
}
