using Lotto645.App.Data;
using Lotto645.App.Search;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Saved;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Tests.Widgets;

/// <summary>How the ranks are coloured: a scale from 1등 down, and the same colour for a rank wherever it shows.</summary>
public class RankColourTests
{
    /// <summary>How vivid a colour is: how far its channels lie apart (0 for a grey).</summary>
    private static int Chroma(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    private static double Luminance(Color c)
    {
        static double Linear(byte v) => v / 255.0 <= 0.03928 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double ContrastOnWhite(Color c) => 1.05 / (Luminance(c) + 0.05);

    private static double Distance(Color a, Color b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Fact]
    public void Each_rank_has_its_own_colour_and_a_higher_rank_is_more_vivid_while_every_one_reads_on_white()
    {
        var scale = Enumerable.Range(1, 5).Select(Theme.RankColor).ToArray();
        for (int r = 0; r < 5; r++)
        {
            // Bold rank text and white text on a rank badge both need the contrast of large text.
            Assert.True(ContrastOnWhite(scale[r]) >= 3, $"{r + 1}등 contrasts {ContrastOnWhite(scale[r]):0.00} with white");
            if (r < 4) Assert.True(Chroma(scale[r]) > Chroma(scale[r + 1]), $"{r + 1}등 is no more vivid than {r + 2}등");
            for (int o = r + 1; o < 5; o++)
                Assert.True(Distance(scale[r], scale[o]) >= 60, $"{r + 1}등 and {o + 1}등 look alike");
        }
        // No rank reads as plain text, and 5등 still reads as a win beside 낙첨.
        Assert.Equal(Theme.SubText, Theme.RankColor(0));
        Assert.True(Chroma(scale[4]) >= Chroma(Theme.SubText) + 30);
        Assert.True(Distance(scale[0], scale[4]) >= 150, "1등 and 5등 lie close on the scale");
    }

    [Fact]
    public void A_rank_shows_in_one_colour_in_the_search_the_past_ranks_the_ticket_list_and_the_statistics_window()
    {
        // Draw 1215 is 13 15 19 21 44 45 + 39: the set wins 1등 there and 4등 and 5등 in older draws.
        int[] set = { 13, 15, 19, 21, 44, 45 };
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q131519213944q010203131519" + "11", out var ticket));
        using var app = new SavedApp(history: Draws.Real());
        var seen = new List<(string Where, int Rank, Color Colour)>();
        static int RankOf(string text) => text.EndsWith('등') ? int.Parse(text.TrimEnd('등'), System.Globalization.CultureInfo.InvariantCulture) : 0;

        app.Host.Press("Btn_TopUI(3)");
        foreach (int n in set) app.Host.Press($"Btn_SelectNum({n})");
        app.Host.Press("Btn_Search()");
        foreach (var row in CSearchTabManager.instance!.mSearchRankObject_List)
            seen.Add(("search", RankOf(row.mpRank_Text.Text), row.mpRank_Text.Color));

        app.Data.Add_Data(0, set, new DateTime(2026, 12, 22, 21, 5, 0));
        Assert.True(app.Data.Add_Ticket(ticket, new DateTime(2026, 3, 15, 9, 30, 0)));
        app.Open();
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");
        foreach (var row in app.Tab.mpBeforeRankObject_List)
            seen.Add(("past ranks", RankOf(row.mpRank_Text.Text), row.mpRank_Text.Color));
        app.Host.Back();

        app.Host.Press("Btn_Show_TicketList()");
        foreach (var line in app.Host.VisibleNodes.Where(n => n.Name == "Rank" && n.Path.Contains("TicketLine[", StringComparison.Ordinal)))
            seen.Add(("ticket list", RankOf(line.Label!.Text), line.Label.Color));

        for (int r = 1; r <= 5; r++)
        {
            var badge = app.Host.AllNodes.Single(n => n.Name == "Badge" && n.Parent!.Name == $"Rank_{r}" && n.Path.Contains("mpTotal_Result_Window", StringComparison.Ordinal));
            seen.Add(("statistics window", r, badge.Image!.Sprite!.Fill));
        }

        // Each display shows the ranks it was meant to, and every one of them agrees on each rank's colour.
        Assert.Equal(new[] { 1, 4, 5 }, seen.Where(s => s.Where == "search").Select(s => s.Rank).Distinct());
        Assert.Equal(new[] { 1, 4, 5 }, seen.Where(s => s.Where == "past ranks").Select(s => s.Rank).Distinct());
        Assert.Equal(new[] { 1, 2, 5 }, seen.Where(s => s.Where == "ticket list").Select(s => s.Rank));
        foreach (var rank in seen.GroupBy(s => s.Rank))
            Assert.True(rank.Select(s => s.Colour).Distinct().Count() == 1,
                $"{rank.Key}등 shows as " + string.Join(", ", rank.Select(s => $"{s.Colour} in the {s.Where}").Distinct()));
        Assert.Equal(5, seen.Select(s => s.Colour).Distinct().Count());
    }
}
