using Lotto645.Service.Tests.Hosts;
using Xunit.Abstractions;

namespace Lotto645.Service.Tests;

/// <summary>
/// PostgreSQL, two instances, HAProxy and the load generator, each on a host of its own (a network namespace of
/// the test's, pinned to CPUs of its own), made once for the class. Each test leaves all of it running and whole.
/// </summary>
public sealed class HostsFixture : IDisposable
{
    internal HostLayout? Layout { get; }
    internal HttpClient? Http { get; }
    public string? SkipReason { get; }
    internal const int Instances = 2;

    public HostsFixture()
    {
        SkipReason = HostLayout.SkipReason();
        if (SkipReason is not null)
            return;
        Layout = HostLayout.Start(Instances, HostCpus.For(Instances, perInstance: 1), durable: false);
        try
        {
            Layout.StartBalancer(Instances);
        }
        catch
        {
            Layout.Dispose();
            throw;
        }
        Http = Layout.Client(64, timeout: TimeSpan.FromSeconds(70));
    }

    public void Dispose()
    {
        Http?.Dispose();
        Layout?.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostsCollection : ICollectionFixture<HostsFixture>
{
    public const string Name = "Hosts of their own";
}

// The figures (reports/s for 1, 2 and 4 instances) come from `bench/Lotto645.Bench -- hosts`; these check what
// must hold whatever the speed: nothing lost, nothing twice, the balancer and the instances recovering by themselves.
[Collection(HostsCollection.Name)]
public sealed class ScaleAcrossHostsTests(HostsFixture hosts, ITestOutputHelper output)
{
    const int InFlight = 32;

    (HostLayout Layout, HttpClient Http) Hosts()
    {
        Skip.If(hosts.SkipReason is not null, hosts.SkipReason);
        return (hosts.Layout!, hosts.Http!);
    }

    void Expect(FaultResult r)
    {
        output.WriteLine(r.ToString());
        Assert.True(r.Load.Accepted.Count > 100, $"only {r.Load.Accepted.Count} reports accepted: {r}");
        Assert.Empty(r.Wrong);
        Assert.Empty(r.RecountWrong);
        // Whatever failed, failed while the fault lasted: the last seconds of the load all went through.
        Assert.DoesNotContain(r.Load.Failed, o => o.At > r.EndedAt - 2);
    }

    [SkippableFact]
    public async Task An_instance_killed_under_load_is_routed_around_within_two_seconds_with_no_report_lost_or_stored_twice()
    {
        var (layout, http) = Hosts();
        var r = await HostFaults.KillOneAsync(layout, http, InFlight, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5));
        Expect(r);
        Assert.True(r.TakenOutAfter <= 2.0, r.ToString());
        Assert.True(r.FailingFor <= 2.0, r.ToString());
        Assert.DoesNotContain(r.Load.Failed, o => o.At < r.FaultAt);
    }

    [SkippableFact]
    public async Task A_database_restarted_under_load_is_answered_with_503_until_it_is_back_and_the_counts_equal_a_recount()
    {
        var (layout, http) = Hosts();
        var r = await HostFaults.RestartDatabaseAsync(layout, http, InFlight, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(8));
        Expect(r);
        Assert.All(r.Load.Failed, o => Assert.Contains(o.Status, new[] { 0, 502, 503 }));
    }

    [SkippableFact]
    public async Task A_host_cut_off_from_the_database_answers_503_comes_back_by_itself_and_the_counts_equal_a_recount()
    {
        var (layout, http) = Hosts();
        var r = await HostFaults.CutOneAsync(layout, http, InFlight, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(6));
        Expect(r);
        Assert.True(r.First503After is not null, "the cut-off instance never answered 503: " + string.Join(' ', r.Probes.Select(p => p.Status)));
        Assert.True(r.BackAfter is not null, "the cut-off instance did not come back: " + string.Join(' ', r.Probes.Select(p => p.Status)));
    }

    [SkippableFact]
    public async Task A_saturday_night_of_apps_asking_latest_then_the_whole_list_through_the_balancer_all_get_their_answers()
    {
        var (layout, _) = Hosts();
        var draws = (int)layout.Sql<long>("SELECT COUNT(*) FROM draws;");
        var night = await SaturdayNight.RunAsync(layout, clients: 300, over: TimeSpan.FromSeconds(10), draws);
        output.WriteLine(night.ToString());
        Assert.True(night.Errors == 0, string.Join('\n', night.FirstErrors));
        Assert.Equal(300, night.ListsComplete);
        Assert.Equal(300 * 5, night.Requests);
    }
}
