/*
 * Tests a list that shows many records with a small pool of items, moving items from one end to
 * the other as the content scrolls. Start builds a canvas, viewport, content and item template,
 * fills the model and starts the list; a test then scrolls, steps one frame and compares
 * List.Shown with the expected slots. Items are 200 high with a gap of 10, so slots lie 210 apart.
 * Each test disposes the host it gets back from Start.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Widgets;

/// <summary>The recycling list: the pool's size, and which record each pooled item shows as the content scrolls.</summary>
public class InfinityScrollTests
{
    private sealed record List(HeadlessHost Host, CInfinityScroll Scroll, ScrollView View)
    {
        /// <summary>Record number (0-based) of each shown item by slot, read from the item's text; hidden items are left out.</summary>
        public SortedDictionary<int, int> Shown()
        {
            // Sorted by slot, so the first and last keys are the topmost and lowest shown slots.
            var shown = new SortedDictionary<int, int>();
            foreach (var item in Scroll.m_itemList.Where(i => i.IsShown))
            {
                // Inverts the item's placement: slot 3 lies at y = -(10 + 3 * 210) = -640, and
                // (640 - 10) / 210 gives 3. Rounding absorbs small float errors.
                int slot = (int)Math.Round((-item.Node.Rect.AnchoredPosition.Y - Scroll.gap) / (Scroll.m_itemHeight + Scroll.gap));
                // The text starts with a number counted from 1, as in "1 - 1080 x 1920", which is
                // record 0.
                shown[slot] = int.Parse(item.m_Text!.Text.Split(" - ")[0]) - 1;
            }
            return shown;
        }
    }

    private static List Start(int records, int poolSetting = 9)
    {
        // Both are assigned inside the host's callback, which has to run before ListStart is
        // called on them.
        CInfinityScroll? scroll = null;
        ScrollView? view = null;
        var host = new HeadlessHost(game =>
        {
            var root = game.AddRoot(new Node("Canvas"));
            root.Canvas = new CanvasScaler();
            var viewport = new Node("Viewport", root);
            viewport.Rect.Stretch();
            var content = new Node("Content", viewport);
            // Anchors and pivot at the top left make the content grow downward, so slots further
            // down have more negative y values.
            content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0, 1);
            content.Rect.Pivot = new Vector2(0, 1);
            view = new ScrollView { Content = content };
            viewport.Scroll = view;
            var template = new Prefab<CScrollItem>(() =>
            {
                var n = new Node("Item") { Image = new Image() };
                var text = new Node("Text", n) { Label = new Label() };
                var picture = new Node("Picture", n) { Image = new Image() };
                return n.AddBehaviour(new CScrollItem { m_Text = text.Label, m_Image = picture.Image });
            });
            var itemBase = new Node("ItemBase", content);
            scroll = content.AddBehaviour(new CInfinityScroll
            {
                m_ItemBase = itemBase, m_ItemTemplate = template, scrollRect = view, m_instantateItemCount = poolSetting,
            });
            var model = CScrollListModel.Instance(game);
            for (int i = 0; i < records; i++) model.MusicList.Add(new DataVO { SongTitle = "t" + i, Image = "img" + i });
        });
        host.Start();
        host.Step();
        // The model must be filled by now; the step that follows gives the list a frame before a
        // test reads it.
        scroll!.ListStart();
        host.Step();
        return new List(host, scroll, view!);
    }

    [Fact]
    public void Five_records_and_a_pool_of_nine_keep_five_items_that_never_move_past_the_end()
    {
        var list = Start(5);
        using var host = list.Host;
        Assert.Equal(5, list.Scroll.m_itemList.Count);
        Assert.Equal(Enumerable.Range(0, 5).ToDictionary(i => i, i => i), list.Shown());
        Assert.False(host.Node("ItemBase").ActiveSelf);
        // Content ends where the last item begins: 10 + 210 * 4.
        Assert.Equal(850, list.Scroll.Node.Rect.SizeDelta.Y);

        // The content of 850 is shorter than the 1920 high view, so there is nothing to scroll
        // however large the distance.
        list.View.ScrollBy(5000);
        host.Step();
        Assert.Equal(Enumerable.Range(0, 5).ToDictionary(i => i, i => i), list.Shown());
        Assert.Equal(0, list.Scroll.m_currentItemNo);
    }

    /// <summary>
    /// At 420 no item has moved yet, at 421 one has. For 2100, (2100 - 420) / 210 = 8 items move;
    /// for the clamped 1030 the result of 2.9 rounds up to 3. The last slot is the first plus 11.
    /// </summary>
    [Theory]
    // 1920 / 200 + 3 = 12 items; every pitch beyond two moves one item from the top to the bottom. 15 records end
    // the content at 10 + 210 * 14, so 2100 is clamped to 2950 - 1920 = 1030 there.
    [InlineData(100, 0, 0, 11)]
    [InlineData(100, 420, 0, 11)]
    [InlineData(100, 421, 1, 12)]
    [InlineData(100, 2100, 8, 19)]
    [InlineData(15, 2100, 3, 14)]
    public void Scrolling_forward_shows_the_records_of_the_slots_items_land_on(int records, float distance, int first, int last)
    {
        var list = Start(records);
        using var host = list.Host;
        Assert.Equal(12, list.Scroll.m_itemList.Count);

        list.View.ScrollBy(distance);
        host.Step();

        var shown = list.Shown();
        Assert.Equal(first, shown.Keys.First());
        Assert.Equal(Math.Min(last, records - 1), shown.Keys.Last());
        // Equal slot and record numbers prove that a moved item was also refilled for its new
        // slot.
        Assert.All(shown, kv => Assert.Equal(kv.Key, kv.Value));
        // Slots past the last record are hidden, not filled.
        Assert.Equal(Math.Max(0, last - (records - 1)), list.Scroll.m_itemList.Count(i => !i.IsShown));
    }

    [Fact]
    public void A_list_shorter_than_the_screens_pool_hides_the_spare_items()
    {
        var list = Start(10);
        using var host = list.Host;
        Assert.Equal(12, list.Scroll.m_itemList.Count);
        Assert.Equal(Enumerable.Range(0, 10).ToDictionary(i => i, i => i), list.Shown());
        // The 12 items cover slots 0 to 11, and slots 10 and 11 have no record.
        Assert.Equal(2, list.Scroll.m_itemList.Count(i => !i.IsShown));
    }

    [Fact]
    public void Scrolling_back_restores_the_earlier_records()
    {
        var list = Start(100);
        using var host = list.Host;
        var before = list.Shown();
        // Far enough to move 13 items, more than the pool of 12, so the way back has to refill the
        // whole pool.
        list.View.ScrollBy(3000);
        host.Step();
        Assert.NotEqual(before, list.Shown());

        list.View.ScrollBy(-3000);
        host.Step();
        Assert.Equal(before, list.Shown());
        Assert.Equal(0, list.Scroll.m_currentItemNo);
        // Shown reads only the number, so this checks one complete text.
        Assert.Equal("1 - 1080 x 1920", list.Scroll.m_itemList[0].m_Text!.Text);
    }
}
