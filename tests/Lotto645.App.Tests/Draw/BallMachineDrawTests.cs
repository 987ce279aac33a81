/*
 * Drives the ball machine screen through whole draws inside a headless app and checks what the
 * player would see, save and send. One test lets the jets bring the balls out; most others push
 * chosen balls through with DrawApp.Drop, which makes the result predictable. The sixth different
 * ball completes a draw: the set is sorted, saved, reported and ranked at once, and the result
 * window follows two seconds of game time later. Several tests work inside that gap, so the
 * amounts of time they run matter.
 */
using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

public class BallMachineDrawTests
{
    /// <summary>Many made-up past draws, so that a drawn set wins a few of them at several ranks.</summary>
    private static List<CLottoData> RandomHistory(int count, int seed)
    {
        // A fixed seed makes the same history on each run, so a failing case can be repeated.
        var random = new Random(seed);
        var list = new List<CLottoData>();
        for (int i = 0; i < count; i++)
        {
            // Taking seven from a shuffled 1 to 45 guarantees that the six numbers and the bonus
            // all differ. The six are left unsorted.
            var n = Enumerable.Range(1, 45).OrderBy(_ => random.Next()).Take(7).ToArray();
            // Draw numbers count down, so the list is newest first: with a count of 3000 it runs
            // from 3000 to 1.
            list.Add(new CLottoData
            {
                drwNo = count - i, drwtNo1 = n[0], drwtNo2 = n[1], drwtNo3 = n[2], drwtNo4 = n[3], drwtNo5 = n[4], drwtNo6 = n[5], bnusNo = n[6],
                drwNoDate = "2020-03-07",
            });
        }
        return list;
    }

    /// <summary>
    /// The history is large enough that the drawn set is expected to win somewhere in it; without
    /// any hit the check for a non-empty list would fail and the row checks would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void A_seeded_draw_with_the_real_jets_is_caught_saved_reported_ranked_and_shown_two_seconds_later(int seed)
    {
        var history = RandomHistory(3000, seed);
        using var app = new DrawApp(seed, new DateTime(2020, 3, 7, 9, 5, 0), history);
        var main = app.Main;
        int savedBefore = app.Data.mGameData.SaveDataList.Count;

        Assert.NotNull(app.RunDraw());
        // Read before any more time is run, because the saved record must carry the moment the
        // draw ended.
        var now = app.Host.Calendar.Now;

        // Six different numbers, the bottom row in the order they came out.
        var order = app.CatchOrder;
        Assert.Equal(6, order.Length);
        // The bottom row keeps the order of the catch, while the result array, result window,
        // saved record and report use the sorted one, so the two must not be swapped here.
        Assert.Equal(order, main.mBottom_Ball.Select(i => DrawApp.NumberOf(i!.Sprite)));
        Assert.All(main.mBottom_Ball, i => Assert.True(i!.Enabled));
        Assert.Empty(app.Escaped());

        // Everything else shows them sorted.
        var sorted = order.OrderBy(n => n).ToArray();
        Assert.Equal(sorted, main.mResult_Ball);
        Assert.Equal(sorted, main.mpSimulResult_Window_BallImg.Select(i => DrawApp.NumberOf(i!.Sprite)));
        Assert.Equal(savedBefore + 1, app.Data.mGameData.SaveDataList.Count);
        // A new record is inserted at the front, so the newest draw is index 0.
        Assert.Equal(sorted, app.Data.mGameData.SaveDataList[0].Num_Array);
        Assert.Equal(KoreanTime.Format(now), app.Data.mGameData.SaveDataList[0].mTime);
        // The report carries the set as plain decimals joined by commas: no zeros in front, no spaces.
        var report = Assert.Single(app.Host.Scripted!.Requests, u => u.Contains("action=save", StringComparison.Ordinal));
        Assert.EndsWith("&num[]=" + string.Join(",", sorted), Uri.UnescapeDataString(report));
        // Unlike the report, the shared text pads to two digits and puts a space after each comma:
        // 3 and 8 appear as 03, 08 here but as 3,8 in the request.
        Assert.Equal("\n[ " + string.Join(", ", sorted.Select(n => n.ToString("00", CultureInfo.InvariantCulture))) + "]\n", main.mShareNumber);
        Assert.Equal("2020 - 3 - 7    09:05", main.mResult_Simul_Time_Txt!.Text);

        // Complete: stoppers in, jets gone.
        Assert.True(main.mpStopper_Obj!.ActiveSelf);
        Assert.True(main.mpStopper_BlockEffector!.ActiveSelf);
        Assert.All(app.Scene.Machine.Effectors, e => Assert.False(e.Node.ActiveSelf));

        // The rows are there in the frame the draw ended, while the window is still closed; they are the evaluation's hits.
        Assert.False(main.IsSimulResultShown);
        // The expected rows come from running the evaluator on the same set and history, so this
        // checks that the screen lists them faithfully and in listing order, not that the ranks
        // themselves are right.
        var expected = RankEvaluator.Evaluate(sorted, history).InListingOrder().ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Count, main.mBeforeRankObject_List.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var (rank, hit) = expected[i];
            var row = main.mBeforeRankObject_List[i];
            Assert.Equal(hit.Data.drwNo, row.mIndex);
            Assert.Equal(hit.Data.drwNo + "회차", row.mpIndex_Text.Text);
            Assert.Equal(rank + "등", row.mpRank_Text.Text);
            Assert.Equal(new[] { hit.Data.drwtNo1, hit.Data.drwtNo2, hit.Data.drwtNo3, hit.Data.drwtNo4, hit.Data.drwtNo5, hit.Data.drwtNo6 }, row.mBall_Data);
            // A ball image is enabled only for a number that was drawn; the bonus image follows
            // the same rule separately.
            var matched = row.mBall_Data.Select(n => sorted.Contains(n)).ToArray();
            Assert.Equal(matched, row.mpBall_Img.Select(b => b.Enabled));
            Assert.Equal(sorted.Contains(hit.Data.bnusNo), row.mpBonusBall_Img.Enabled);
            // Rows are stacked downwards, 95 units apart from -10: the third row, i = 2, sits at
            // -200.
            Assert.Equal(-10 - 95 * i, row.Node.Rect.AnchoredPosition.Y);
        }
        Assert.False(main.mpNoBeforeData_Img!.ActiveSelf);

        // Two seconds of game time later the window opens, holding only the flag of the pop-up register.
        app.Host.Run(1.9f);
        Assert.False(main.IsSimulResultShown);
        app.Host.Run(0.15f);
        Assert.True(main.IsSimulResultShown);
        Assert.True(main.mIsPopup_Window);
        Assert.Equal(0, main.mPopup_Window_Num);
    }

    [Fact]
    public void Closing_the_result_shows_an_interstitial_and_leaves_a_fresh_machine_with_an_empty_list()
    {
        // A seeded history gives the result list rows to clear, and the chosen balls make the draw
        // itself independent of the jets.
        using var app = new DrawApp(5, history: RandomHistory(2000, 5));
        var main = app.Main;
        app.Host.Press("DoStart_Simulation_1()");
        foreach (int n in new[] { 4, 9, 17, 23, 38, 41 }) app.Drop(n);
        app.Host.Run(2.1f);
        Assert.True(main.IsSimulResultShown);
        // Copied before closing, because the reset deals new numbers to the same ball objects.
        var oldNumbers = main.mBall.Select(b => b!.mBall_Num).ToArray();
        int ads = app.Host.CountLog("ShowInterstitialAd");
        // Set to a non-zero value so that the 0 checked below proves that closing the window
        // resets the counter.
        main.mAD_MoveCount = 3;

        app.Host.Press("Btn_Result_Window_OK()");

        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(ads + 1, app.Host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mAD_MoveCount);
        Assert.Empty(main.mBeforeRankObject_List);
        // Destroyed rows may still be listed under the parent, so only those not marked destroyed
        // count as left over.
        Assert.DoesNotContain(main.mpScrollView_BeforeRank_Content_Trans!.Children, c => !c.IsDestroyed);
        Assert.True(main.mpSimulStart_Btn!.ActiveInHierarchy);
        Assert.False(main.mpStopper_Obj!.ActiveSelf);
        Assert.Equal(new int[6], main.mResult_Ball);
        Assert.All(main.mBottom_Ball, i => Assert.False(i!.Enabled));
        Assert.NotEqual(oldNumbers, main.mBall.Select(b => b!.mBall_Num).ToArray());
        // Time has moved on since the reset, hence a small tolerance instead of exact equality.
        for (int k = 0; k < 45; k++) // back in the grid, only just starting to fall
            Assert.True((BallMachineScene.GridPosition(k) - main.mBall[k]!.Node.Rect.AnchoredPosition).Length() < 0.05f);
    }

    [Fact]
    public void A_ball_that_comes_out_twice_is_counted_once()
    {
        using var app = new DrawApp();
        var main = app.Main;
        app.Host.Press("DoStart_Simulation_1()");
        app.Drop(12);
        app.Drop(30);
        int logged = app.Host.CountLog(CLottoManager.SameNumberLog);

        app.Drop(12); // the same ball through the trigger again

        // The repeat does reach the report list, which shows that the trigger fired and that the
        // manager, not the trigger, turned the ball away.
        Assert.Equal(new[] { 12, 30, 12 }, app.Reported);
        Assert.Equal(logged + 1, app.Host.CountLog(CLottoManager.SameNumberLog));
        // The count decides which slot the next ball fills and when the draw is complete, so
        // counting a repeat would end the draw with only five different numbers.
        Assert.Equal(2, main.mGetBall_Count);
        Assert.Equal(new[] { 12, 30, 0, 0, 0, 0 }, main.mResult_Ball);
        Assert.Equal(new[] { true, true, false, false, false, false }, main.mBottom_Ball.Select(i => i!.Enabled));
    }

    [Fact]
    public void A_seventh_ball_after_a_complete_draw_changes_nothing()
    {
        using var app = new DrawApp();
        var main = app.Main;
        app.Host.Press("DoStart_Simulation_1()");
        foreach (int n in new[] { 44, 3, 27, 15, 8, 36 }) app.Drop(n);
        Assert.Equal(6, main.mGetBall_Count);
        // Copies of the numbers and, below, of the rows are needed: comparing the live collections
        // with themselves would pass whatever the seventh ball did.
        var result = main.mResult_Ball.ToArray();
        int saved = app.Data.mGameData.SaveDataList.Count;
        int reports = app.Host.Scripted!.Requests.Count(u => u.Contains("action=save", StringComparison.Ordinal));
        var rows = main.mBeforeRankObject_List.ToArray();

        app.Drop(20); // a ball that slipped out past the stoppers

        // Confirms that the ball was noticed, so the unchanged state below is not just the result
        // of nothing having happened.
        Assert.Equal(20, app.Reported[^1]);
        Assert.Equal(6, main.mGetBall_Count);
        Assert.Equal(result, main.mResult_Ball);
        Assert.Equal(new[] { 3, 8, 15, 27, 36, 44 }, result);
        Assert.Equal(saved, app.Data.mGameData.SaveDataList.Count);
        Assert.Equal(reports, app.Host.Scripted.Requests.Count(u => u.Contains("action=save", StringComparison.Ordinal)));
        Assert.Equal(rows, main.mBeforeRankObject_List);
    }

    [Fact]
    public void Every_reset_puts_each_number_on_exactly_one_ball_and_shuffles_anew()
    {
        using var app = new DrawApp();
        var main = app.Main;
        // Holds the layouts of earlier rounds, so a reset that repeats any of them fails.
        var seen = new List<int[]>();
        for (int round = 0; round < 3; round++)
        {
            main.ReSet_Simulation_1();
            var numbers = main.mBall.Select(b => b!.mBall_Num).ToArray();
            Assert.Equal(Enumerable.Range(1, 45), numbers.OrderBy(n => n));
            Assert.Equal(Enumerable.Range(0, 45), main.mBaseArray.OrderBy(n => n));
            for (int k = 0; k < 45; k++)
            {
                // mBaseArray holds zero-based values while balls are numbered from 1: a value of
                // 11 means ball 12, shown with sprite 11. Number and sprite must come from the
                // same entry, or a ball would show a number other than the one it counts as.
                Assert.Equal(main.mBaseArray[k] + 1, numbers[k]);
                Assert.Same(main.mBall_Sprite[main.mBaseArray[k]], main.mBall[k]!.mBall_Image.Sprite);
                // The reset is called directly and no frame is run before this check, so the
                // positions can be compared exactly.
                Assert.Equal(BallMachineScene.GridPosition(k), main.mBall[k]!.Node.Rect.AnchoredPosition);
            }
            // The shuffle draws from this pool and must use it up; leftovers would mean that some
            // number was never dealt.
            Assert.Empty(main.mList);
            Assert.DoesNotContain(seen, s => s.SequenceEqual(numbers));
            seen.Add(numbers);
        }
    }

    /// <summary>A generator that always picks the first element left.</summary>
    private sealed class FirstPick : IRandomSource, IRandom
    {
        /// <summary>
        /// Both factories return this same object, so whatever seed is asked for, the picks stay
        /// predictable.
        /// </summary>
        public IRandom CreateClockSeeded() => this;
        public IRandom Create(int seed) => this;
        public int Next(int min, int maxExclusive) => min;
        public float Range(float min, float max) => min;
    }

    [Fact]
    public void The_shuffle_fills_its_slots_from_the_last_one_down()
    {
        // The generator must be given when the host is built, so that the manager picks it up
        // before RanList is called.
        using var host = AppHost.Ready(new HeadlessOptions { Random = new FirstPick() });
        var main = CLottoManager.instance!;
        main.RanList();
        // Picking the first value left each time stores 0 in slot 44, 1 in slot 43, and so on.
        Assert.Equal(Enumerable.Range(0, 45).Reverse(), main.mBaseArray);
    }

    [Fact]
    public void Coming_back_to_the_tab_before_the_result_opens_gives_a_fresh_machine_and_no_stale_window()
    {
        using var app = new DrawApp();
        var main = app.Main;
        app.Host.Press("DoStart_Simulation_1()");
        // The short settle time keeps the draw inside the two-second delay, so the window has not
        // opened when the tab changes.
        foreach (int n in new[] { 1, 2, 3, 4, 5, 6 }) app.Drop(n, settle: 0.3f);
        app.Host.Press("Btn_TopUI(3)");
        app.Host.Press("Btn_TopUI(1)");
        // Three seconds is longer than the delay, so an opening still scheduled from the old draw
        // would have happened by now.
        app.Host.Run(3f);
        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(0, main.mGetBall_Count);
        Assert.True(main.mpSimulStart_Btn!.ActiveInHierarchy);
    }
    [Fact]
    public void A_result_still_on_its_way_when_the_tab_is_left_never_opens_over_the_other_tab()
    {
        using var app = new DrawApp();
        var main = app.Main;
        app.Host.Press("DoStart_Simulation_1()");
        foreach (int n in new[] { 1, 2, 3, 4, 5, 6 }) app.Drop(n, settle: 0.2f);
        // Taken after the sixth ball and before the tab change, so the one extra interstitial
        // counted below belongs to leaving the tab.
        int ads = app.Host.CountLog("ShowInterstitialAd");
        app.Host.Press("Btn_TopUI(3)");
        // Runs past the moment when the window would have opened had the pending result survived.
        app.Host.Run(2.5f);

        // Leaving closed the pending result as the window's own OK would: reset, an interstitial, no flag.
        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(ads + 1, app.Host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mGetBall_Count);
        // The back key finds nothing but the screen: the exit window.
        app.Host.Back();
        // A pop-up flag left set would make the back key act on a window that is not there, so
        // reaching the exit window shows that the state was fully cleared.
        Assert.True(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }
}
