/*
 * Runs two seeded draw apps in one process, first frame by frame in turn on one thread, then on a
 * thread each. After its draw, each app goes through AssertKeepsOnlyItsOwnDraw, which compares the
 * controllers, the saved set, the file on disk and the requests sent with that app alone. The
 * threaded test then repeats each seed alone and expects the same balls, so interference that
 * merely changes the outcome is caught too.
 */
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Shell;

/// <summary>Two whole apps in one process: each controller belongs to its own game.</summary>
public class SideBySideGamesTests
{
    [Fact]
    public void Two_games_stepped_in_turn_each_draw_and_keep_only_their_own_set()
    {
        using var a = new DrawApp(seed: 11);
        using var b = new DrawApp(seed: 29);
        Assert.NotSame(a.Main, b.Main);
        Assert.NotSame(a.Data, b.Data);

        // Both draws run at once, a frame of one game then a frame of the other.
        a.Host.Press("DoStart_Simulation_1()");
        b.Host.Press("DoStart_Simulation_1()");
        // Stops once both games have six balls, or after 7200 frames; the two asserts below turn
        // running out of frames into a failure.
        for (int frame = 0; frame < 60 * 120 && (a.Main.mGetBall_Count < 6 || b.Main.mGetBall_Count < 6); frame++)
        {
            a.Host.Step();
            b.Host.Step();
        }
        Assert.Equal(6, a.Main.mGetBall_Count);
        Assert.Equal(6, b.Main.mGetBall_Count);

        AssertKeepsOnlyItsOwnDraw(a);
        AssertKeepsOnlyItsOwnDraw(b);
        // The seeds differ, so equal results would point to a shared random source or shared
        // state.
        Assert.NotEqual(a.Main.mResult_Ball, b.Main.mResult_Ball);
    }

    [Fact]
    public void Two_games_on_two_threads_draw_at_the_same_time_and_see_nothing_of_each_other()
    {
        var seeds = new[] { 11, 29 };
        var drawn = new int[seeds.Length][];
        // An exception that leaves a thread would end the whole test process, so each thread
        // stores its own under its index and the test thread checks them later.
        var errors = new Exception?[seeds.Length];
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                using var app = new DrawApp(seed);
                Assert.NotNull(app.RunDraw());
                AssertKeepsOnlyItsOwnDraw(app);
                drawn[i] = app.Main.mResult_Ball.ToArray();
            }
            catch (Exception e) { errors[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining comes before errors and drawn are read: it guarantees that the threads have
        // finished and their writes are visible here.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(120)), "a draw did not end"));
        Assert.All(errors, Assert.Null);

        // Each equals the same seed's draw run alone.
        for (int i = 0; i < seeds.Length; i++)
        {
            using var alone = new DrawApp(seeds[i]);
            Assert.NotNull(alone.RunDraw());
            Assert.Equal(alone.Main.mResult_Ball, drawn[i]);
        }
    }

    /// <summary>The game's controllers, saved sets and record file hold its own draw and nothing else.</summary>
    private static void AssertKeepsOnlyItsOwnDraw(DrawApp app)
    {
        // The static instances follow the current game, so this must come before they are compared
        // with the app's own controllers.
        app.Host.Game.MakeCurrent();
        Assert.Same(app.Main, CLottoManager.instance);
        Assert.Same(app.Data, CDataManager.instance);
        var saved = Assert.Single(app.Data.mGameData.SaveDataList);
        Assert.Equal(app.Main.mResult_Ball, saved.Num_Array);
        app.Data.SaveGameData();
        string file = File.ReadAllText(app.Data.FilePath(app.Data.GameDataFileName));
        // Allows whitespace around the numbers, so the layout of the file does not matter: 3, 11,
        // 19 would match both on one line and on a line each. The brackets at both ends rule out a
        // longer list.
        Assert.Matches(@"\[\s*" + string.Join(@"\s*,\s*", saved.Num_Array) + @"\s*\]", file);
        Assert.Equal(1, app.Host.Scripted!.Requests.Count(u => u.Contains("action=save", StringComparison.Ordinal)));
    }
}
