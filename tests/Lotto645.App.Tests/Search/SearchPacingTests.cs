/*
 * Checks that every nth new search shows an interstitial and that repeating a search does not
 * count towards it.
 */
using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Search;

public class SearchPacingTests
{
    /// <summary>Runs new searches, each set differing from the one before it by its last number.</summary>
    private static void NewSearches(SearchApp app, int count, int first = 0)
    {
        // The last number is 6 + i, so i may not pass 39 on a board of 45. A later call must start
        // at a new first to avoid repeating a set.
        for (int i = first; i < first + count; i++)
        {
            // Without the reset, the next taps would release the numbers still chosen.
            app.Host.Press("Btn_ResetNum()");
            app.SearchFor(1, 2, 3, 4, 5, 6 + i);
        }
    }

    /// <summary>
    /// With a limit above 0, ads are searches / limit and the counter is the remainder: 15 searches
    /// at 7 give 2 ads and leave 1. A limit of 0 keeps the counter at 0.
    /// </summary>
    [Theory]
    [InlineData(7, 6, 0, 6)]
    [InlineData(7, 7, 1, 0)]
    [InlineData(7, 15, 2, 1)]
    [InlineData(3, 7, 2, 1)]
    [InlineData(0, 12, 0, 0)]
    public void Every_nth_new_search_shows_an_interstitial_and_none_when_the_limit_is_0(int limit, int searches, int ads, int counter)
    {
        using var app = new SearchApp(Draws.Real());
        app.Main.mSearch_AD_Count = limit;
        int before = app.Host.CountLog("ShowInterstitialAd");

        NewSearches(app, searches);

        Assert.Equal(ads, app.Host.CountLog("ShowInterstitialAd") - before);
        Assert.Equal(counter, app.Main.mDoSearch_AD_Count);
        Assert.Equal(searches, app.SearchList.Count);
    }

    [Fact]
    public void Repeated_searches_of_one_set_do_not_bring_the_interstitial_nearer()
    {
        using var app = new SearchApp(Draws.Real());
        NewSearches(app, 6);
        for (int i = 0; i < 5; i++) app.Host.Press("Btn_Search()");
        Assert.Equal(6, app.Main.mDoSearch_AD_Count);
        Assert.Equal(0, app.Host.CountLog("ShowInterstitialAd"));
        // Starts at 6, a set not used before, so this is the seventh new search and reaches the
        // default limit.
        NewSearches(app, 1, first: 6);
        Assert.Equal(1, app.Host.CountLog("ShowInterstitialAd"));
    }
}
