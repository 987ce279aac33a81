/*
 * Runs a small Kestrel web server that stands in for a lottery results source. A test starts it,
 * gives the service its address template, and registers what each draw number should answer; the
 * handler then looks the requested number up and sends good JSON or the chosen fault.
 * Registrations and the request log are shared between the test and the request threads, so
 * behaviour can be changed while the server runs. Draws up to 1215 fall back to the seed history
 * when nothing is registered, and later ones to a "fail" reply.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Lotto645.Service.Draws;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Tests;

/// <summary>
/// A results source of the test's own on a loopback port, answering one draw per request in the
/// official format (<c>?drwNo=N</c>), each draw with a behaviour the test sets: good, or a fault.
/// </summary>
public sealed class ResultsSource : IAsyncDisposable
{
    /// <summary>
    /// Good, Slow, Truncated, Huge and Array send the registered JSON, whole or altered. The other
    /// kinds ignore it, so a custom text or winner count has no effect on them.
    /// </summary>
    public enum Kind { Good, NotHeld, Html, Status500, Truncated, NotJson, Slow, Closed, WrongNumber, FutureNumber, WrongDate, BadNumbers, BonusRepeats, Huge, Array }

    readonly WebApplication _app;
    readonly ConcurrentDictionary<int, (Kind Kind, string Json)> _draws = new();
    /// <summary>
    /// Holds the draw number and the time since this object was made, in order of arrival, so tests
    /// can check both which draws were asked for and the gaps between requests.
    /// </summary>
    readonly ConcurrentQueue<(int DrawNo, TimeSpan At)> _requests = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();

    ResultsSource(WebApplication app) => _app = app;

    public string Template { get; private set; } = "";
    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow with later requests.
    /// </summary>
    public IReadOnlyList<(int DrawNo, TimeSpan At)> Requests => _requests.ToArray();
    public TimeSpan SlowBy { get; set; } = TimeSpan.FromSeconds(5);

    public static async Task<ResultsSource> StartAsync()
    {
        // The empty builder brings no server or routing of its own, which is why both are added by
        // hand below; MapGet needs the routing services.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port, so several sources can run at once.
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var source = new ResultsSource(app);
        app.MapGet("/common.do", source.AnswerAsync);
        await app.StartAsync();
        // The real port is known only once the server has started, so this must come after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // This is a plain string, not an interpolated one: {drwNo} stays in it literally for the
        // caller to replace with a draw number.
        source.Template = address + "/common.do?method=getLottoNumber&drwNo={drwNo}";
        return source;
    }

    /// <summary>A made-up draw in the official keys, with the extra amounts the source also gives.</summary>
    public static string Official(int no, int[] numbers, int bonus, long winners = 7, long amount = 2_100_000_000, string? date = null, int? reportedNo = null) =>
        $$"""{"totSellamnt":118628811000,"returnValue":"success","drwNoDate":"{{date ?? DrawCalendar.DrawDayText(no)}}","firstWinamnt":{{amount}},"drwtNo6":{{numbers[5]}},"drwtNo4":{{numbers[3]}},"firstPrzwnerCo":{{winners}},"drwtNo5":{{numbers[4]}},"bnusNo":{{bonus}},"firstAccumamnt":{{amount * winners}},"drwNo":{{reportedNo ?? no}},"drwtNo2":{{numbers[1]}},"drwtNo3":{{numbers[2]}},"drwtNo1":{{numbers[0]}}}""";

    /// <summary>Numbers of the made-up draw n after 1215, all different, bonus apart.</summary>
    public static (int[] Numbers, int Bonus) Made(int no) => no switch
    {
        1216 => ([6, 1, 5, 2, 4, 3], 7),
        _ => (Enumerable.Range(0, 6).Select(i => 1 + (no * 7 + i * 6) % 45).ToArray(), 1 + (no * 7 + 36) % 45),
    };

    public void Serve(int no, Kind kind = Kind.Good, long winners = 7)
    {
        // For example, 1217 * 7 leaves 14 when divided by 45, giving 15, 21, 27, 33, 39, 45 and
        // bonus 6.
        var (numbers, bonus) = Made(no);
        _draws[no] = (kind, Official(no, numbers, bonus, winners));
    }

    /// <summary>
    /// The text is sent exactly as given, without being checked. As with the other overload, a
    /// later call for the same draw replaces the earlier one.
    /// </summary>
    public void Serve(int no, string json) => _draws[no] = (Kind.Good, json);

    public void ServeUpTo(int last)
    {
        // Overwrites whatever was registered from 1216 on, so set faults after this call. A last
        // below 1216 registers nothing.
        for (var n = 1216; n <= last; n++)
            Serve(n);
    }

    async Task AnswerAsync(HttpContext ctx)
    {
        var no = int.Parse(ctx.Request.Query["drwNo"]!, System.Globalization.CultureInfo.InvariantCulture);
        // Logged before any answer is chosen, so requests that end in a fault, a delay or a
        // dropped connection count too.
        _requests.Enqueue((no, _clock.Elapsed));
        if (no <= 1215 && !_draws.ContainsKey(no))
        {
            // The official history for what the service was built with, unless the test put a fault on it.
            var d = SeedDraws.Load().Single(x => x.DrawNo == no);
            await Write(ctx, 200, "application/json", Official(no, d.Numbers, d.Bonus, d.FirstPrizeWinners, (long)d.FirstPrizeAmount));
            return;
        }
        if (!_draws.TryGetValue(no, out var draw))
        {
            // A draw nobody registered looks the same as NotHeld: status 200 with a failure inside
            // the body, not a 404.
            await Write(ctx, 200, "application/json", """{"returnValue":"fail"}""");
            return;
        }
        // The wrong-number and wrong-date kinds below rebuild the draw from these, so only the one
        // field under test is off.
        var (numbers, bonus) = Made(no);
        switch (draw.Kind)
        {
            case Kind.Good: await Write(ctx, 200, "application/json", draw.Json); break;
            case Kind.NotHeld: await Write(ctx, 200, "application/json", """{"returnValue":"fail"}"""); break;
            case Kind.Html: await Write(ctx, 200, "text/html", "<!DOCTYPE html><html><body>점검 중입니다</body></html>"); break;
            case Kind.Status500: await Write(ctx, 500, "text/plain", "internal error"); break;
            // The response itself ends normally; only the JSON text is cut in half.
            case Kind.Truncated: await Write(ctx, 200, "application/json", draw.Json[..(draw.Json.Length / 2)]); break;
            case Kind.NotJson: await Write(ctx, 200, "application/json", "drwNo=" + no); break;
            case Kind.Slow:
                // A client that gives up cancels the delay, and the handler then returns without
                // writing to the dead connection.
                try { await Task.Delay(SlowBy, ctx.RequestAborted); } catch (OperationCanceledException) { return; }
                await Write(ctx, 200, "application/json", draw.Json);
                break;
            case Kind.Closed: ctx.Abort(); break;
            case Kind.WrongNumber: await Write(ctx, 200, "application/json", Official(no, numbers, bonus, reportedNo: no - 1)); break;
            case Kind.FutureNumber: await Write(ctx, 200, "application/json", Official(no, numbers, bonus, reportedNo: no + 40)); break;
            case Kind.WrongDate: await Write(ctx, 200, "application/json", Official(no, numbers, bonus, date: DrawCalendar.DrawDay(no).AddDays(1).ToString("yyyy-MM-dd"))); break;
            // 46 is one above the highest number Made can give.
            case Kind.BadNumbers: await Write(ctx, 200, "application/json", Official(no, [1, 2, 3, 4, 5, 46], 7)); break;
            case Kind.BonusRepeats: await Write(ctx, 200, "application/json", Official(no, [1, 2, 3, 4, 5, 6], 6)); break;
            // Drops the closing brace, adds a long extra field and closes again, so the body stays
            // valid JSON and only its size is unusual.
            case Kind.Huge: await Write(ctx, 200, "application/json", draw.Json[..^1] + ",\"pad\":\"" + new string('x', 200_000) + "\"}"); break;
            case Kind.Array: await Write(ctx, 200, "application/json", "[" + draw.Json + "]"); break;
        }
    }

    static async Task Write(HttpContext ctx, int status, string type, string body)
    {
        // Status and type must be set before the body, because the first write can send the
        // headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type + "; charset=utf-8";
        await ctx.Response.WriteAsync(body, Encoding.UTF8);
    }

    /// <summary>Stops answering: the port is closed, as when the source is down.</summary>
    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
