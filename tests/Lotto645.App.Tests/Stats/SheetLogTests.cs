using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Tests.Data;
using Lotto645.Engine.Platform;
using Lotto645.Files;
using Lotto645.Service;
using Lotto645.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lotto645.App.Tests.Stats;

/// <summary>
/// The switch sheets are outside text: an operator's sheet (a sheet address in the settings) whose answers
/// hold line breaks, NUL bytes or terminal escapes is logged escaped, one line each, over real HTTP beside
/// the real service.
/// </summary>
public sealed class SheetLogTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-sheetlog-" + Guid.NewGuid().ToString("N"));
    private LottoServiceHost _service = null!;
    private WebApplication _sheets = null!;
    private string _sheetBase = "";
    private string _tail = "";

    public async Task InitializeAsync()
    {
        _service = await LottoServiceHost.StartAsync(_dir);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        _sheets = builder.Build();
        // Each sheet answers its usual first value, then the test's tail.
        foreach (var (path, value) in new[] { ("/version.csv", "1"), ("/adnetwork.csv", "1"), ("/stats.csv", "1,1") })
            _sheets.MapGet(path, ctx => ctx.Response.WriteAsync(value + _tail, Encoding.UTF8));
        await _sheets.StartAsync();
        _sheetBase = _sheets.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public async Task DisposeAsync()
    {
        await _sheets.DisposeAsync();
        await _service.DisposeAsync();
        DataManagerRun.DeleteRoot(_dir);
    }

    // Each case: what follows the sheets' first value.
    [Theory]
    [InlineData("\n2027-01-03 14:00:00.000 ERROR lotto645.db could not be used; kept as forged")]
    [InlineData("\u001b[2J\0,\0\u001b]0;title\u0007")]
    [InlineData("\r\n\u2028\\n,\u0085")]
    public void A_sheet_answer_with_control_characters_is_logged_escaped_on_one_line(string tail)
    {
        _tail = tail;
        string root = DataManagerRun.NewRoot();
        using var http = new HttpClientTransport();
        try
        {
            using var host = AppHost.Ready(new HeadlessOptions { Root = root, Http = http },
                g => g.Platform.With(new ServiceEndpoints(_service.BaseAddress.ToString(),
                    _sheetBase + "/version.csv", _sheetBase + "/adnetwork.csv", _sheetBase + "/stats.csv")));
            // Each tail leaves the values no integers, so the statistics and ad network sheets are unreadable too and say so.
            string[] expected =
            [
                "GoogleSheet : " + LogText.Escape("1" + tail),
                "GoogleSheet : " + LogText.Escape("1,1" + tail),
                "Fail Whale!\n" + LogText.Escape("Statistics sheet unreadable: 1,1" + tail),
                "Fail Whale!\n" + LogText.Escape("Ad network sheet unreadable: 1" + tail),
            ];
            Assert.True(host.RunUntilReal(() => expected.All(host.Log.Messages.Contains), TimeSpan.FromSeconds(60), dt: 0.001f),
                "the sheets' lines did not come:\n" + string.Join("\n", host.Log.Messages.TakeLast(20).Select(m => LogText.Escape(m.Length > 200 ? m[..200] : m))));
            // No line of the app holds a control character, but the one break the failure lines are made with.
            Assert.All(host.Log.Messages, m =>
            {
                string text = m.StartsWith("Fail Whale!\n", StringComparison.Ordinal) ? m["Fail Whale!\n".Length..] : m;
                Assert.False(text.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'), "raw control characters in: " + LogText.Escape(m));
            });
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }
}
