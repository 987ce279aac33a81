/*
 * Starts the service on a fresh data folder and on one whose config has an empty draw address, and
 * looks at what the results sync then does. In the first case the address written to config.json
 * must equal the one in the README, and the guard's refusals must appear in the round's result and
 * in the log. In the second no round may happen and the empty address must stay. Both wait for the
 * first-round helper before they look.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lotto645.Service.Tests;

/// <summary>A new install syncs from the official results address with no setup; the test run's guard keeps it off the network.</summary>
public sealed class DefaultSourceTests
{
    [Fact]
    public async Task A_new_install_asks_the_documented_address_and_under_the_guard_the_request_is_refused_and_logged_once()
    {
        var log = new LogLines();
        await using var svc = await ServiceUnderTest.StartAsync(keepBadFilesAside: true, log, now: Sync.AfterDraw1218);

        // The test put no config there, so this one was written by the service at its start.
        using var written = JsonDocument.Parse(File.ReadAllText(Path.Combine(svc.DataDir, "config.json")));
        string drawUrl = written.RootElement.GetProperty("upstream").GetProperty("drawUrl").GetString()!;
        Assert.Equal(DocumentedAddress(), drawUrl);

        await Sync.WaitForFirstRoundAsync(svc);
        // A second round meets the same refusals again, which is what shows that they are logged
        // only once.
        await svc.Host.Sync.RoundNowAsync();

        // Each request refused, logged once in two rounds: the four re-checks together, then the first new draw.
        var round = svc.Host.Sync.LastRound!;
        Assert.Equal((1215, 1216), (round.Newest, round.FaultDraw));
        Assert.Contains("refused by the network guard", round.Fault);
        Assert.Equal([1212, 1213, 1214, 1215], round.RecheckFaults.Select(f => f.Draw));
        var refused = log.Lines.Where(l => l.Contains("refused by the network guard")).ToArray();
        Assert.Equal(2, refused.Length);
        Assert.StartsWith("Warning: results sync: the re-check of stored draws 1212, 1213, 1214, 1215 failed: ", refused[0]);
        Assert.StartsWith("Warning: results sync: draw 1216: ", refused[1]);
        Assert.All(refused, l => Assert.Contains("www.dhlottery.co.kr is not on this machine", l));
        // The refused round leaves the stored draws as they were, with 1215 still the newest.
        Assert.Equal(new[] { 1215, 1214, 1213, 1212 }, await Sync.NewestDrawsAsync(svc));
    }

    [Fact]
    public async Task A_config_that_turns_the_sync_off_stays_off()
    {
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        // The folder and config have to exist before the start, or the service would set up its
        // defaults.
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "upstream": { "drawUrl": "" } }""");
        var log = new LogLines();
        await using var svc = await ServiceUnderTest.StartAsync(keepBadFilesAside: true, log, dir, Sync.AfterDraw1218);

        await Sync.WaitForFirstRoundAsync(svc);

        Assert.Null(svc.Host.Sync.LastRound);
        Assert.DoesNotContain(log.Lines, l => l.Contains("results sync:"));
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "config.json")));
        // An empty address is a choice to be kept, so the start must not replace it with the
        // default.
        Assert.Equal("", kept.RootElement.GetProperty("upstream").GetProperty("drawUrl").GetString());
    }

    /// <summary>The address in the README's section on current results.</summary>
    private static string DocumentedAddress()
    {
        // Walks up from the test output folder to the one holding the solution file; dir becomes
        // null when the top is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lotto645.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository is not above the tests");
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "src", "Lotto645.Service", "README.md"));
        // Cutting at the heading makes the match below take the first drawUrl of that section, not
        // one given earlier.
        string section = readme[readme.IndexOf("## Current results", StringComparison.Ordinal)..];
        var match = Regex.Match(section, "\"drawUrl\": \"([^\"]+)\"");
        Assert.True(match.Success, "no address in the README's current results");
        return match.Groups[1].Value;
    }
}
