/*
 * Checks the JSON description of the scene tree that UiDump builds and the rules by which
 * UiDumpWriter puts it on disk. The constructor builds one small scene with a label, a button, a
 * hidden subtree, an input field and a scrolled list, and the tests change it and read the JSON
 * back. The writer tests pass their own clock values to Tick, so the timing is exact and nothing
 * sleeps. After a change of visibility or scrolling, Layout has to run before the next dump.
 */
using System.Text.Json.Nodes;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Input;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

public sealed class UiDumpTests : IDisposable
{
    private readonly TestScene _scene;
    /// <summary>
    /// This and the next two fields are filled by the build callback in the constructor; the tests
    /// use them to change the scene afterwards.
    /// </summary>
    private Node _hidden = null!;
    private ScrollView _scroll = null!;
    private Label _title = null!;
    /// <summary>
    /// Nothing here creates this folder: the writer does so on its first write. Tests that never
    /// write leave it missing, which Dispose tolerates.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-dump-" + Guid.NewGuid().ToString("N"));

    public UiDumpTests()
    {
        _scene = new TestScene(s =>
        {
            var c = s.Canvas;
            var title = TestScene.Box(c, "Title", 10, 20, 300, 40, image: false);
            // The colour tags are there to be stripped: the dump should hold only the visible
            // words.
            title.Label = new Label { Text = "<color=#FF0000>1등</color> 당첨" };
            _title = title.Label;
            s.Button(c, "mpTopUI_Btn[3]", 100, 100, 200, 50).Button!.Handler = "Btn_TopUI(3)";
            _hidden = TestScene.Box(c, "Hidden", 0, 0, 10, 10);
            // Inner stays active itself, so it is missing from the dump only because its parent is
            // hidden.
            TestScene.Box(_hidden, "Inner", 0, 0, 5, 5);
            _hidden.SetActive(false);
            var field = TestScene.Box(c, "Name", 400, 100, 300, 80);
            field.Input = new InputField { Text = "홍길동" };
            // The viewport covers y 1000 to 1400 over content 1000 high. Row4 starts at 1000 + 800
            // = 1800, so it is out of sight until the list is scrolled.
            var (_, scroll, content) = TestScene.Scroll(c, "List", 0, 1000, 500, 400, 1000);
            TestScene.Box(content, "Row0", 0, 0, 500, 200);
            TestScene.Box(content, "Row4", 0, 800, 500, 200);
            _scroll = scroll;
        });
    }

    public void Dispose()
    {
        _scene.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private JsonObject Dump(long frame = 7) =>
        JsonNode.Parse(UiDump.Build(_scene.Game.Roots, new WindowBox(30, 40, 1080, 1920), frame))!.AsObject();

    /// <summary>
    /// Single makes a missing or repeated name fail at once.
    /// </summary>
    private static JsonObject NodeNamed(JsonObject dump, string name) =>
        dump["nodes"]!.AsArray().Select(n => n!.AsObject()).Single(n => (string?)n["name"] == name);

    [Fact]
    public void The_dump_lists_shown_nodes_in_draw_order_with_their_window_rectangles()
    {
        var dump = Dump();
        Assert.Equal(new[] { "frame", "window", "focus", "hover", "nodes" }, dump.Select(p => p.Key));
        Assert.Equal(7, (long)dump["frame"]!);
        Assert.Equal("""{"x":30,"y":40,"width":1080,"height":1920}""", dump["window"]!.ToJsonString());

        var nodes = dump["nodes"]!.AsArray().Select(n => n!.AsObject()).ToList();
        // Hidden and Inner are absent, while Row4 is listed although the viewport hides it:
        // clipping marks a node but does not remove it.
        Assert.Equal(new[] { "Canvas", "Title", "mpTopUI_Btn[3]", "Name", "List", "Content", "Row0", "Row4" },
            nodes.Select(n => (string?)n["name"]));
        // The keys are present on all nodes, with null where there is no value, so a reader need
        // not test for them.
        Assert.All(nodes, n => Assert.Equal(new[] { "path", "name", "rect", "text", "onClick", "clipped" }, n.Select(p => p.Key)));

        var button = NodeNamed(dump, "mpTopUI_Btn[3]");
        Assert.Equal("Canvas/mpTopUI_Btn[3]", (string?)button["path"]);
        // The rectangle keeps the scene's own coordinates; the window's place, 30 and 40, is not
        // added.
        Assert.Equal("[100,100,200,50]", button["rect"]!.ToJsonString());
        Assert.Equal("Btn_TopUI(3)", (string?)button["onClick"]);
        Assert.Null(button["text"]);
        Assert.Null(NodeNamed(dump, "Title")["onClick"]);
    }

    [Fact]
    public void Texts_are_plain_and_fields_show_what_was_typed()
    {
        var dump = Dump();
        Assert.Equal("1등 당첨", (string?)NodeNamed(dump, "Title")["text"]);
        Assert.Equal("홍길동", (string?)NodeNamed(dump, "Name")["text"]);
        // Korean is written as it is, so people can read the file too.
        Assert.Contains("1등 당첨", UiDump.Build(_scene.Game.Roots, default, 0));
    }

    [Fact]
    public void Rows_the_viewport_hides_are_marked_clipped_and_follow_the_scrolling()
    {
        var dump = Dump();
        Assert.False((bool)NodeNamed(dump, "Row0")["clipped"]!);
        Assert.True((bool)NodeNamed(dump, "Row4")["clipped"]!);
        Assert.False((bool)NodeNamed(dump, "List")["clipped"]!);

        // The content is 1000 high in a viewport of 400, so 600 scrolls to the end. Row4 moves
        // from 1800 to 1200, inside the viewport, and Row0 from 1000 to 400, above it.
        _scroll.ScrollBy(600);
        _scene.Game.Layout();
        dump = Dump();
        Assert.True((bool)NodeNamed(dump, "Row0")["clipped"]!);
        Assert.False((bool)NodeNamed(dump, "Row4")["clipped"]!);
        Assert.Equal("[0,1200,500,200]", NodeNamed(dump, "Row4")["rect"]!.ToJsonString());
    }

    [Fact]
    public void The_file_is_rewritten_when_the_tree_changes_and_on_a_heartbeat_only_otherwise()
    {
        string path = Path.Combine(_dir, "ui.json");
        var writer = new UiDumpWriter(path, new PlatformLog());
        var window = new WindowBox(0, 0, 1080, 1920);
        var roots = _scene.Game.Roots;

        Assert.True(writer.Tick(0.0, roots, window, 1));
        Assert.False(writer.Tick(0.05, roots, window, 2));  // too soon to look again
        Assert.False(writer.Tick(0.2, roots, window, 3));   // nothing changed
        _title.Text = "2등";
        Assert.True(writer.Tick(0.35, roots, window, 4));
        Assert.Equal("2등", (string?)NodeNamed(JsonNode.Parse(File.ReadAllText(path))!.AsObject(), "Title")["text"]);
        // The change was already written at 0.35, so there is nothing new to write.
        Assert.False(writer.Tick(0.45, roots, window, 5));
        // The heartbeat counts from the last write at 0.35, so this tick comes 0.01 s after it is
        // due.
        Assert.True(writer.Tick(0.36 + UiDumpWriter.DefaultHeartbeat, roots, window, 6)); // unchanged, but the frame count moves on
        Assert.Equal(6, (long)JsonNode.Parse(File.ReadAllText(path))!["frame"]!);
        // No temporary file may stay behind next to the finished one.
        Assert.Equal(new[] { "ui.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void The_window_is_asked_for_its_place_only_when_the_file_is_written_and_changes_wait_their_turn()
    {
        string path = Path.Combine(_dir, "ui.json");
        var writer = new UiDumpWriter(path, new PlatformLog());
        var roots = _scene.Game.Roots;
        int asked = 0;
        // Counts its calls, to show that a tick which writes nothing does not query the window.
        WindowBox Window() { asked++; return new WindowBox(5, 6, 1080, 1920); }

        // This overload takes a change stamp and a function for the window's place, where the
        // other takes the place itself.
        Assert.True(writer.Tick(0.0, roots, 1UL, Window, 1));
        Assert.False(writer.Tick(0.05, roots, 2UL, Window, 2)); // a change, but looked at 0.05 s ago
        // Looks are 0.1 s apart: the last was at 0.0, so at 0.05 another 0.05 s remain.
        Assert.Equal(0.05, writer.NextDueIn(0.05), 3);
        // The stamp is compared with the one last written, 1, and not with the one seen on the
        // refused tick; otherwise this change would be lost.
        Assert.True(writer.Tick(0.1, roots, 2UL, Window, 3)); // its turn: written though the stamp did not move again
        Assert.Equal(2, asked);
        for (int i = 1; i <= 20; i++) Assert.False(writer.Tick(0.1 + i * 0.016, roots, 2UL, Window, 3 + i));
        Assert.Equal(2, asked); // 20 frames of an unchanged scene ask the window nothing
        // The loop's last tick is at 0.1 + 20 * 0.016 = 0.42, which is 0.32 s after the last
        // write. With no change pending, only the heartbeat is left to wait for.
        Assert.Equal(UiDumpWriter.DefaultHeartbeat - 0.32, writer.NextDueIn(0.42), 3);
        Assert.Equal(5, (int)JsonNode.Parse(File.ReadAllText(path))!["window"]!["x"]!);
    }

    [Fact]
    public void A_short_heartbeat_rewrites_the_unchanged_tree_that_often_and_no_more()
    {
        string path = Path.Combine(_dir, "ui.json");
        // This heartbeat is shorter than the 0.1 s between looks, and must still be kept. The gaps
        // since the last write are 0.015 (no), 0.021 (yes), 0.009 (no) and 0.024 (yes).
        var writer = new UiDumpWriter(path, new PlatformLog(), heartbeat: 0.02);
        var window = new WindowBox(0, 0, 1080, 1920);
        var roots = _scene.Game.Roots;
        Assert.True(writer.Tick(0.0, roots, window, 1));
        Assert.False(writer.Tick(0.015, roots, window, 2));
        Assert.True(writer.Tick(0.021, roots, window, 3));
        Assert.False(writer.Tick(0.03, roots, window, 4));
        Assert.True(writer.Tick(0.045, roots, window, 5));
        Assert.Equal(5, (long)JsonNode.Parse(File.ReadAllText(path))!["frame"]!);
        Assert.Equal(3, writer.Writes);
    }

    [Fact]
    public void The_dump_names_the_widget_in_focus_with_its_ring_and_the_one_under_the_pointer()
    {
        var game = _scene.Game;
        var host = _scene.Host;
        // Reads the marks anew on each call, so it shows the state after the latest input.
        JsonObject Marked() => JsonNode.Parse(UiDump.Build(game.Roots, default, 0, DumpMarks.Of(game)))!.AsObject();
        Assert.Null(Marked()["focus"]);
        Assert.Null(Marked()["hover"]);

        string path = Path.Combine(_dir, "ui.json");
        var writer = new UiDumpWriter(path, new PlatformLog());
        // A first write with no marks gives the later tick a stamp to differ from.
        Assert.True(writer.Tick(0, game.Roots, game.Stamp, () => default, 1, marks: () => DumpMarks.Of(game)));
        // Tab reaches the button while the pointer rests on the field, so a mix-up of focus and
        // hover would show.
        host.Key(InputKey.Tab);
        host.Hover(HeadlessHost.Centre(host.Node("Name")));
        // Focus and hover change the stamp, so the file is written again and says so.
        Assert.True(writer.Tick(0.2, game.Roots, game.Stamp, () => default, 2, marks: () => DumpMarks.Of(game)));
        var written = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal("""{"path":"Canvas/mpTopUI_Btn[3]","visible":true}""", written["focus"]!.ToJsonString());
        Assert.Equal("Canvas/Name", (string?)written["hover"]);

        // A tap moves the focus without its ring.
        host.Tap(host.Node("Name"));
        Assert.Equal("""{"path":"Canvas/Name","visible":false}""", Marked()["focus"]!.ToJsonString());
    }

    [Fact]
    public void Hidden_subtrees_are_left_out_and_come_back_when_shown()
    {
        Assert.DoesNotContain("Inner", UiDump.Build(_scene.Game.Roots, default, 0));
        _hidden.SetActive(true);
        _scene.Game.Layout();
        var names = Dump()["nodes"]!.AsArray().Select(n => (string?)n!["name"]).ToList();
        // A parent comes directly before its first child. Were both still missing, IndexOf would
        // give -1 twice and the comparison of 0 with -1 would fail.
        Assert.Equal(names.IndexOf("Hidden") + 1, names.IndexOf("Inner"));
    }
}
