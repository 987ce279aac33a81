using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

/// <summary>
/// HTTP for tests: each request is answered by the first matching rule, after a delay counted in the
/// headless host's frame time (so a test can make an answer arrive late). Unmatched requests fail.
/// Every request is recorded.
/// </summary>
public sealed class ScriptedHttp : IHttp
{
    public sealed record Answer(string? Error, string Text, double DelaySeconds = 0);

    private readonly List<(Func<string, bool> Match, Func<string, Answer> Respond)> _rules = new();
    private readonly List<(HttpRequest Request, Answer Answer, double DueAt)> _pending = new();
    private double _now;

    public List<string> Requests { get; } = new();
    /// <summary>Where unmatched requests go; by default they fail like an unreachable host.</summary>
    public IHttp? Fallback { get; set; }

    public ScriptedHttp On(Func<string, bool> match, Func<string, Answer> respond)
    {
        _rules.Add((match, respond));
        return this;
    }

    public ScriptedHttp On(string urlContains, string text, double delaySeconds = 0) =>
        On(u => u.Contains(urlContains, StringComparison.Ordinal), _ => new Answer(null, text, delaySeconds));

    public ScriptedHttp Fail(string urlContains, string error, double delaySeconds = 0) =>
        On(u => u.Contains(urlContains, StringComparison.Ordinal), _ => new Answer(error, "", delaySeconds));

    public void ClearRules() => _rules.Clear();

    /// <summary>A service that takes every request and answers none, for runs whose logs must show no network at all.</summary>
    public static ScriptedHttp Unanswered() =>
        new ScriptedHttp().On(_ => true, _ => new Answer(null, "", double.PositiveInfinity));

    public HttpRequest Get(string url)
    {
        Requests.Add(url);
        var rule = _rules.LastOrDefault(r => r.Match(url));
        if (rule.Respond == null)
        {
            if (Fallback != null) return Fallback.Get(url);
            var failed = new HttpRequest(url);
            failed.Complete("Cannot resolve destination host", "");
            return failed;
        }
        var answer = rule.Respond(url);
        var request = new HttpRequest(url);
        if (answer.DelaySeconds <= 0) request.Complete(answer.Error, answer.Text);
        else _pending.Add((request, answer, _now + answer.DelaySeconds));
        return request;
    }

    /// <summary>Moves the transport's time; answers that are due complete.</summary>
    public void Advance(double seconds)
    {
        _now += seconds;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.DueAt > _now) continue;
            p.Request.Complete(p.Answer.Error, p.Answer.Text);
            _pending.RemoveAt(i);
        }
    }
}
