namespace Lotto645.Desktop.Tests;

/// <summary>A number's card in the real window: a real click on its bar opens it, the wheel scrolls its draws, Escape closes it.</summary>
[Collection(RealWindow.Fifth)]
public sealed class NumberCardWindowTests
{
    /// <summary>Where the screenshots of the whole screen go, for people to look at.</summary>
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    [WindowFact(OwnScreen = true)]
    public void A_real_click_on_a_bar_opens_its_card_the_wheel_scrolls_its_draws_and_escape_closes_it()
    {
        Directory.CreateDirectory(Shots);
        using var screen = PrivateScreen.Start(768, 1024);
        using var app = new AppProcess(screen, "--size", "768x1024", "--seed", "29");
        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_Open_SideMenu()");
        var menu = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Open_NumberStats()" && !n.Clipped), "the side menu");
        app.Click(menu, "Btn_Open_NumberStats()");
        var stats = app.WaitForDump(d => d.Named("mpNumberStats_Window") != null && d.Nodes.Any(n => n.OnClick == "Btn_NumberCard(7)" && !n.Clipped), "the statistics screen");

        app.Click(stats, "Btn_NumberCard(7)");
        var card = app.WaitForDump(d => d.Named("mpTitle_Txt")?.Text == "7번의 기록", "the card of 7");
        var title = card.Named("mpTitle_Txt")!;
        Assert.True(title.X >= 0 && title.X + title.W <= card.Width && title.Y >= 0, $"title at {title}");

        // The card's ball is drawn in its band's yellow where the dump puts it, over the dimmed screen.
        string shot = Path.Combine(Shots, "number-card-768x1024.png");
        screen.SaveShot(shot);
        var picture = Picture.Load(shot);
        var ball = card.Named("mpBall_Img")!;
        var (bx, by) = (card.WindowX + (int)(ball.X + ball.W * 0.2), card.WindowY + (int)(ball.Y + ball.H * 0.5));
        Assert.True(Picture.Near(picture.At(bx, by), "#FBC400", 24), $"ball pixel {picture.At(bx, by)}");

        // The wheel over the card brings its draws' rows in, newest first, all of 7's.
        var view = card.Named("mpScrollView_NumberCard")!;
        app.Xdotool("mousemove", $"{card.WindowX + view.Centre.X}", $"{card.WindowY + view.Centre.Y}");
        for (int i = 0; i < 12; i++) app.Xdotool("click", "5");
        var scrolled = app.WaitForDump(d => RowDraws(d).Count >= 3, "the draws' rows in view");
        var draws = RowDraws(scrolled);
        Assert.Equal(draws.OrderByDescending(n => n), draws);
        // Each row shown has 7 among its balls.
        Assert.All(scrolled.Nodes.Where(n => n.Name.StartsWith("DrawRow[", StringComparison.Ordinal) && !n.Clipped),
            row => Assert.Contains(scrolled.Nodes, n => n.Path.StartsWith(row.Path + "/", StringComparison.Ordinal) && n.Text == "7"));

        app.Xdotool("key", "Escape");
        var back = app.WaitForDump(d => d.Named("mpNumberCard_Window") == null, "the card to close");
        Assert.NotNull(back.Named("mpNumberStats_Window"));
    }

    /// <summary>The draw numbers of the card's rows wholly shown, top to bottom.</summary>
    private static List<int> RowDraws(Dump d) =>
        d.Nodes.Where(n => n.Name == "Draw" && n.Path.Contains("/DrawRow[", StringComparison.Ordinal) && !n.Clipped && n.Text is { Length: > 1 })
            .OrderBy(n => n.Y)
            .Select(n => int.Parse(n.Text!.TrimEnd('회'), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
}
