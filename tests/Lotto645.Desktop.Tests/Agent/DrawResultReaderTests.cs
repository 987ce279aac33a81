/*
 * Checks how DrawResultReader turns the kept number sets and a draw into the result reminder's
 * text. Each test starts a service of its own in a temporary directory, writes the sets with Keep,
 * and calls Read with the time the reminder fired. Read counts the requests for a service in
 * _asked, which tells a null caused by the service from one decided before it was asked.
 */
using System.Buffers;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Lotto645.Service;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>The result line read against the real service (seeded up to draw 1215 of 2026-03-14).</summary>
public sealed class DrawResultReaderTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed UTC+9 zone built here, so the tests depend neither on the machine's zone nor on its
    /// zone database.
    /// </summary>
    private static readonly TimeZoneInfo Korea = TimeZoneInfo.CreateCustomTimeZone("kst", TimeSpan.FromHours(9), "kst", "kst");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-result-" + Guid.NewGuid().ToString("N"));
    private LottoServiceHost? _service;
    private int _asked;

    private string SetsPath => Path.Combine(_dir, "filesHistory.json");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _service = await LottoServiceHost.StartAsync(Path.Combine(_dir, "service"));
    }

    public async Task DisposeAsync()
    {
        // The service is null when its start failed. It is stopped before its directory is
        // deleted.
        if (_service != null) await _service.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the whole file anew, so a later call replaces the earlier sets.
    /// </summary>
    private void Keep(params (string Saved, int[] Numbers)[] sets)
    {
        var data = new CHistoryData();
        foreach (var (saved, numbers) in sets)
            data.SaveDataList.Add(new CSimulData { Num_Array = numbers, mTime = KoreanTime.Format(DateTime.Parse(saved, System.Globalization.CultureInfo.InvariantCulture)) });
        var buffer = new ArrayBufferWriter<byte>();
        RecordJson.WriteTo(buffer, data);
        File.WriteAllBytes(SetsPath, buffer.WrittenSpan.ToArray());
    }

    private string? Read(string fired, string? baseUrl = null)
    {
        // A new reader for each call, so no result carries over from the one before.
        var reader = new DrawResultReader(SetsPath, () =>
        {
            _asked++;
            return new DrawResultReader.ServiceLease(new ServiceEndpoints(baseUrl ?? _service!.BaseAddress.ToString()), null);
        }, Korea, new PlatformLog());
        return reader.TextFor(new LocalNotification
        {
            Title = CNotiManager.ResultTitle, Text = CNotiManager.ResultText,
            FireTime = DateTime.Parse(fired, System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    [Fact]
    public void The_week_s_sets_are_weighed_against_the_draw_the_service_gives()
    {
        // Draw 1215: 13 15 19 21 44 45, bonus 39.
        Keep(("2026-03-10 12:00:00", new[] { 13, 15, 19, 1, 2, 3 }), ("2026-03-11 12:00:00", new[] { 13, 15, 19, 21, 1, 2 }),
             ("2026-03-12 12:00:00", new[] { 1, 2, 3, 4, 5, 6 }), ("2026-03-03 12:00:00", new[] { 13, 15, 19, 21, 44, 45 }));
        // The first set matches three numbers (5등), the second four (4등) and the third none. The
        // fourth matches all six but was saved on 3 March, outside the week of this draw, so 3
        // sets are counted and not 4.
        Assert.Equal("내 번호 3개 중 5등 1개, 4등 1개", Read("2026-03-14 21:00:00"));
    }

    [Fact]
    public void No_result_yet_an_unreachable_service_or_no_kept_set_keep_the_standard_text()
    {
        // Saved on 18 March, so it belongs to the draw of the 21st and not to that of the 14th.
        Keep(("2026-03-18 12:00:00", new[] { 13, 15, 19, 1, 2, 3 }));
        Assert.Null(Read("2026-03-21 21:00:00")); // draw 1216 is not in the service yet
        Assert.Equal(1, _asked);
        // Nothing is expected to listen on port 1, so the connection fails and the reader has to
        // answer null without throwing.
        Assert.Null(Read("2026-03-21 21:00:00", "http://127.0.0.1:1/"));
        Assert.Equal(2, _asked);
        Assert.Null(Read("2026-03-14 21:00:00")); // nothing kept that week: the service is not asked
        // The unchanged count shows that the sets are checked before a service is requested.
        Assert.Equal(2, _asked);
        File.WriteAllText(SetsPath, "{broken");
        // A damaged sets file also gives null and no exception.
        Assert.Null(Read("2026-03-21 21:00:00"));
    }
}
