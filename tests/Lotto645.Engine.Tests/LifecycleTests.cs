/*
 * Checks when behaviours are told of creation, updates, quitting and destruction, and what depends
 * on that order: single instances, prefab copies and queued input. Each test builds its own
 * EngineFixture; Host.Start runs the creation steps, Host.Step runs a frame, and disposing the
 * fixture ends the run. Small nested behaviours note what reaches them, and the tests read those
 * notes afterwards. Behaviours added before Start wait for it, while those added to a started game
 * get Awake during AddBehaviour.
 */
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Claims its place in Awake and keeps the outcome in Registered. The static property looks the
    /// instance up on each read instead of storing it, so the answer can differ from game to game.
    /// </summary>
    private sealed class Single : Behaviour
    {
        public static Single? instance => SingleInstance.Of<Single>();
        public bool Registered;
        public override void Awake() => Registered = SingleInstance.Claim(this);
    }

    [Fact]
    public void All_behaviours_are_created_before_any_after_creation_step_and_updates_follow()
    {
        var order = new List<string>();
        using var f = new EngineFixture(canvas =>
        {
            new Node("A", canvas).AddBehaviour(new Recorder("A", order));
            new Node("B", canvas).AddBehaviour(new Recorder("B", order));
        });
        f.Host.Start();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start" }, order);
        f.Host.Step();
        // Skips the four creation entries checked above; the later Skip(6) also passes over the
        // two updates.
        Assert.Equal(new[] { "A.Update", "B.Update" }, order.Skip(4));
        // Quit tells the behaviours before it returns, so no further step is needed.
        f.Game.Quit();
        Assert.Equal(new[] { "A.Quit", "B.Quit" }, order.Skip(6));
    }

    /// <summary>
    /// Recorders share one list, which makes the order across nodes visible and not just the order
    /// within one.
    /// </summary>
    private sealed class Recorder(string name, List<string> order) : Behaviour
    {
        public override void Awake() => order.Add(name + ".Awake");
        public override void Start() => order.Add(name + ".Start");
        public override void Update() => order.Add(name + ".Update");
        public override void OnQuit() => order.Add(name + ".Quit");
    }

    [Fact]
    public void The_first_instance_registers_and_a_second_removes_itself()
    {
        Single first, second;
        // A using block, not a declaration, so that the fixture is disposed before the last
        // assertion looks for a leftover instance.
        using (var f = new EngineFixture())
        {
            first = new Node("First", f.Canvas).AddBehaviour(new Single());
            second = new Node("Second", f.Canvas).AddBehaviour(new Single());
            // Both claims are made here, in the order the behaviours were added, so First wins.
            // The loser's node is already destroyed and out of the canvas when Start returns.
            f.Host.Start();
            Assert.Same(first, Single.instance);
            Assert.True(first.Registered);
            Assert.False(second.Registered);
            Assert.True(second.Node.IsDestroyed);
            Assert.Null(f.Canvas.Find("Second"));

            // One created later, while the first lives, goes away too.
            var late = new Node("Late", f.Canvas).AddBehaviour(new Single());
            // Its Awake ran inside AddBehaviour, so the refused claim has destroyed the node
            // without a step.
            Assert.True(late.Node.IsDestroyed);
            Assert.Same(first, Single.instance);
        }
        Assert.Null(Single.instance); // the run's end releases it
    }

    [Fact]
    public void Each_game_resolves_its_own_instance_and_a_destroyed_one_is_gone()
    {
        using var a = new EngineFixture();
        using var b = new EngineFixture();
        var inA = new Node("One", a.Canvas).AddBehaviour(new Single());
        var inB = new Node("One", b.Canvas).AddBehaviour(new Single());
        a.Host.Start();
        b.Host.Start();
        // Both registered: neither game's second-instance rule saw the other's.
        Assert.True(inA.Registered && inB.Registered);
        Assert.False(inA.Node.IsDestroyed || inB.Node.IsDestroyed);

        // Outside a frame, the static lookup answers for the game last made current.
        a.Game.MakeCurrent();
        Assert.Same(inA, Single.instance);
        b.Game.MakeCurrent();
        Assert.Same(inB, Single.instance);
        // Inside a frame the running game wins over the current one.
        Single? seenInA = null;
        // Reads the property from within an update of game a while b is the current game, so the
        // two possible answers differ.
        new Node("Watch", a.Canvas).AddBehaviour(new Watch(() => seenInA = Single.instance));
        a.Game.Frame(1.0 / 60);
        Assert.Same(inA, seenInA);
        // The running game's precedence ends with its frame, and the lookup goes back to b.
        Assert.Same(inB, Single.instance);

        // Destroying the node frees the claim at once, so a new behaviour can register in the same
        // game without a step.
        inB.Node.Destroy();
        Assert.Null(Single.instance);
        var again = new Node("Again", b.Canvas).AddBehaviour(new Single());
        Assert.True(again.Registered);
        Assert.Same(again, Single.instance);
    }

    private sealed class Watch(Action onUpdate) : Behaviour
    {
        public override void Update() => onUpdate();
    }

    [Fact]
    public void Prefab_copies_are_independent_and_wired_to_their_own_nodes()
    {
        using var f = new EngineFixture();
        f.Host.Start();
        var prefab = new Prefab<Row>(() =>
        {
            // Made without a parent; the copy ends up under the canvas handed to Instantiate.
            var n = new Node("Row");
            var label = new Node("Text", n) { Label = new Label() };
            // Text is set in the initializer, before AddBehaviour receives the row, so it is there
            // whenever Awake runs. Assigning it afterwards could leave AwokeWired false.
            var row = n.AddBehaviour(new Row { Text = label.Label! });
            return row;
        });
        var a = prefab.Instantiate(f.Canvas);
        var b = prefab.Instantiate(f.Canvas);
        a.Set("903회차");
        b.Set("1회차");
        Assert.Equal("903회차", a.Node.Find("Text")!.Label!.Text);
        Assert.Equal("1회차", b.Node.Find("Text")!.Label!.Text);
        Assert.True(a.AwokeWired && b.AwokeWired);
        a.Node.Destroy();
        // Destroying one copy takes away its own node only, so the canvas keeps exactly one child
        // and the other row its text.
        Assert.Single(f.Canvas.Children);
        Assert.Equal("1회차", b.Text.Text);
    }

    private sealed class Row : Behaviour
    {
        public Label Text = null!;
        public bool AwokeWired;
        /// <summary>
        /// Noted during Awake, because checking Text later could not tell whether it was wired in
        /// time.
        /// </summary>
        public override void Awake() => AwokeWired = Text != null;
        public void Set(string s) => Text.Text = s;
    }

    [Fact]
    public void Hidden_nodes_get_no_updates_and_destroyed_ones_are_told_once()
    {
        using var f = new EngineFixture();
        var node = new Node("N", f.Canvas);
        var probe = node.AddBehaviour(new Probe());
        f.Host.Start();
        // Hides the parent and not the node itself: being under a hidden ancestor is enough to
        // stop updates.
        f.Canvas.SetActive(false);
        f.Host.Step();
        Assert.DoesNotContain("Update", probe.Calls);
        node.Destroy();
        // The repeated call is deliberate: it must neither fail nor send a second Destroy.
        node.Destroy();
        Assert.Equal(1, probe.Calls.Count(c => c == "Destroy"));
    }

    [Fact]
    public void Taps_and_the_back_key_arrive_in_the_next_frame()
    {
        using var f = new EngineFixture();
        var node = new Node("Btn", f.Canvas);
        int clicks = 0;
        node.Button = new Button { Handler = "Btn_Test()", OnClick = () => clicks++ };
        var watcher = f.Canvas.AddBehaviour(new BackWatcher());
        f.Host.Start();
        // Finds the button by its Handler text, and the click has been delivered by the time Press
        // returns.
        f.Host.Press("Btn_Test()");
        Assert.Equal(1, clicks);
        node.Button.Interactable = false;
        // Queued directly on a button that is already switched off; the frame drops the click, so
        // the count stays at 1.
        f.Game.Input.QueueClick(node.Button);
        f.Host.Step();
        Assert.Equal(1, clicks);
        f.Host.Back();
        f.Host.Step();
        Assert.Equal(1, watcher.Seen);
    }

    private sealed class BackWatcher : Behaviour
    {
        /// <summary>
        /// Counts frames in which the key was down, not presses, so a key lasting two frames would
        /// give 2.
        /// </summary>
        public int Seen;
        public override void Update() { if (Game.Input.BackKeyDown) Seen++; }
    }
}
