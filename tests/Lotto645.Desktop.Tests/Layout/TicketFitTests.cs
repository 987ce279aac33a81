/*
 * Opens the lottery ticket of a saved set at four window sizes and compares canvas rectangles: the
 * number grid must lie inside its card, below the header band and above the close button. Y grows
 * upwards here, so a node's top edge is `YMax`.
 */
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Tests.Layout;

[Collection(HeadlessApp.Name)]
public sealed class TicketFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(600, 800)]
    [InlineData(1080, 2340)]
    public void The_grid_fits_its_card_clear_of_the_red_header_and_the_close_button(int width, int height)
    {
        using var s = new Screens(width, height);
        s.Ticket();
        var window = s.Scene.Saved.mpLottoTicket_Window;
        Assert.True(window.ActiveInHierarchy);
        var card = window.Find("Ticket")!;
        RectF R(Node n) => n.Rect.CanvasRect;
        var grid = R(card.Find("Grid")!);
        var band = R(card.Find("Band")!);
        var close = R(s.Scene.Saved.TicketCloseButton);
        var c = R(card);
        // Edges that touch pass, in this and the next two checks, and there is no rounding slack.
        Assert.True(grid.X >= c.X && grid.XMax <= c.XMax && grid.Y >= c.Y && grid.YMax <= c.YMax, $"grid {grid} outside the card {c}");
        Assert.True(grid.YMax <= band.Y, $"grid {grid} runs into the header {band}");
        Assert.True(grid.Y >= close.YMax, $"grid {grid} runs into the close button {close}");
        // The grid's own rectangle does not prove where its children lie, so each of the 45 cells
        // is measured too.
        for (int n = 1; n <= 45; n++)
        {
            var cell = R(card.Find("Grid")!.Find($"Number[{n}]")!);
            Assert.True(cell.Y >= grid.Y && cell.YMax <= grid.YMax && cell.X >= grid.X && cell.XMax <= grid.XMax, $"number {n} at {cell} outside the grid {grid}");
            Assert.False(cell.Overlaps(close), $"number {n} under the close button");
        }
    }
}
