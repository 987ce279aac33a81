/*
 * Checks how taps on the search tab's number board choose and release numbers. Each case taps a
 * sequence in a fresh app and then compares every view of the choice: the six sorted slots, the
 * count, the flag and highlight of each number, the view balls and the search button. These must
 * agree after any sequence, including a refused seventh number.
 */
namespace Lotto645.App.Tests.Search;

public class NumberPickTests
{
    // Each case: the numbers tapped in order, then the six slots afterwards (empty slots, 0, first).
    public static TheoryData<string, int[], int[]> Taps => new()
    {
        { "nothing", Array.Empty<int>(), new[] { 0, 0, 0, 0, 0, 0 } },
        { "three, shown from the left in ascending order", new[] { 45, 3, 27 }, new[] { 0, 0, 0, 3, 27, 45 } },
        { "a second tap releases", new[] { 45, 3, 27, 27 }, new[] { 0, 0, 0, 0, 3, 45 } },
        { "chosen, released, chosen again", new[] { 10, 10, 10 }, new[] { 0, 0, 0, 0, 0, 10 } },
        { "the lowest and the highest", new[] { 45, 1 }, new[] { 0, 0, 0, 0, 1, 45 } },
        { "six", new[] { 40, 2, 33, 9, 17, 21 }, new[] { 2, 9, 17, 21, 33, 40 } },
        { "a seventh is refused", new[] { 40, 2, 33, 9, 17, 21, 5 }, new[] { 2, 9, 17, 21, 33, 40 } },
        { "one of six released", new[] { 40, 2, 33, 9, 17, 21, 9 }, new[] { 0, 2, 17, 21, 33, 40 } },
        { "released from six, then another chosen", new[] { 40, 2, 33, 9, 17, 21, 9, 44 }, new[] { 2, 17, 21, 33, 40, 44 } },
        { "refused, then released, then the refused one chosen", new[] { 1, 2, 3, 4, 5, 6, 7, 1, 7 }, new[] { 2, 3, 4, 5, 6, 7 } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Taps_on_the_board_choose_and_release_numbers_up_to_six(string name, int[] taps, int[] slots)
    {
        // The name only labels the case in the test results; the discard marks it as unused on
        // purpose.
        _ = name;
        using var app = new SearchApp();
        var s = app.Search;

        app.Tap(taps);

        // Slots are ascending with the zeros in front, so 45, 3, 27 gives 0 0 0 3 27 45.
        Assert.Equal(slots, s.mSelectNumber);
        var chosen = slots.Where(n => n != 0).ToArray();
        Assert.Equal(chosen.Length, s.mSelect_Number_Count);
        for (int n = 1; n <= 45; n++)
        {
            bool on = chosen.Contains(n);
            Assert.Equal(on, s.mIsSelectNumber[n - 1]);
            Assert.Equal(on, s.mpSelect_Number_Back_Img[n - 1]!.ActiveSelf);
        }
        // The view balls: the chosen numbers from the left, then hidden ones.
        Assert.Equal(chosen, app.ViewBalls);
        Assert.All(s.mSelectView_Ball_Img.Take(chosen.Length), b => Assert.True(b!.Enabled));
        Assert.All(s.mSelectView_Ball_Img.Skip(chosen.Length), b => Assert.False(b!.Enabled));
        // The search button shows only with all six chosen and hides again when one is released.
        Assert.Equal(chosen.Length == 6, app.SearchButtonShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(46)]
    [InlineData(-3)]
    public void A_number_off_the_board_changes_nothing(int tNum)
    {
        using var app = new SearchApp();
        app.Tap(8, 30);

        // Called directly, not through a board button. As indices these numbers would be -1, 45
        // and -4, all outside the 45 flags, so they must be turned away before any array is
        // touched.
        app.Search.Btn_SelectNum(tNum);

        Assert.Equal(new[] { 0, 0, 0, 0, 8, 30 }, app.Search.mSelectNumber);
        Assert.Equal(2, app.Search.mSelect_Number_Count);
        Assert.Equal(new[] { 8, 30 }, app.ViewBalls);
    }

    [Fact]
    public void Every_number_button_is_bound_to_its_own_number()
    {
        using var app = new SearchApp();
        for (int n = 1; n <= 45; n++)
        {
            // Each number is tapped twice so that the board is empty again for the next one;
            // otherwise the limit of six would refuse the seventh. With a count of 1, the flag at
            // n - 1 must be the only one set.
            app.Tap(n);
            Assert.True(app.Search.mIsSelectNumber[n - 1], $"button {n}");
            Assert.Equal(1, app.Search.mSelect_Number_Count);
            app.Tap(n);
            Assert.Equal(0, app.Search.mSelect_Number_Count);
        }
    }
}
