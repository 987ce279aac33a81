using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Scene;
using Lotto645.Engine;

namespace Lotto645.App.Draw;

/// <summary>
/// The ball machine of the draw tab, seen from the front as a real drawing machine: a glass drum on a stand,
/// five air jets blowing up from the floor, an outlet high on the right wall that lets one ball at a time
/// into a tube and down a clear chute, where the caught balls stack. Under the machine the row of caught
/// balls and the start button.
/// <para>
/// Physics runs in world units under <c>mpSimulObj_Trans</c>, whose parent is scaled to canvas units. The balls lie
/// under <c>mpBall_Parent</c> at the world's origin, so their local grid is the reset grid
/// x = -1.56 + 0.35c, y = 1.25 - 0.35r.
/// </para>
/// </summary>
public sealed class BallMachineScene
{
    // ---- the machine's design (world units, seconds) ----

    public static readonly Vector2 Gravity = new(0, -16f);

    /// <summary>Centre and radius of the drum; the reset grid sits in its upper middle.</summary>
    public static readonly Vector2 DrumCentre = new(-0.16f, 0.15f);
    public const float DrumRadius = 2.0f;
    /// <summary>The outlet: a gap in the right wall between these angles (degrees above the horizontal).</summary>
    public const float OutletLowDeg = 15f;
    public const float OutletHighDeg = 26.4f;
    /// <summary>The chute beyond the outlet, as x offsets from the drum centre, and its floor.</summary>
    public const float ChuteInnerX = 2.20f;
    public const float ChuteOuterX = 2.58f;
    public const float ChuteFloorY = -2.0f;
    /// <summary>Top of the stand the drum sits on, where the nozzles come out.</summary>
    public const float StandTopY = -1.92f;

    public const float BallRadius = 0.16f;
    public const float BallDensity = 1.0f;
    public const float BallRestitution = 0.55f;
    public const float BallFriction = 0.08f;
    public const float WallRestitution = 0.45f;
    public const float WallFriction = 0.05f;

    /// <summary>One air jet: where it blows (x offset from the drum centre), how hard and how long it blows and rests.</summary>
    public sealed record Jet(float X, float Width, float Height, Vector2 Force, float Variation, float OnSeconds, float OffSeconds);

    public static readonly Jet[] Jets =
    {
        new(-1.20f, 0.55f, 1.5f, new Vector2(14f, 52f), 0.45f, 0.9f, 0.6f),
        new(-0.60f, 0.55f, 1.6f, new Vector2(-6f, 46f), 0.45f, 0.5f, 0.8f),
        new(0.00f, 0.55f, 1.6f, new Vector2(0f, 50f), 0.45f, 1.2f, 0.5f),
        new(0.60f, 0.55f, 1.6f, new Vector2(6f, 46f), 0.45f, 0.6f, 0.6f),
        new(1.20f, 0.55f, 1.5f, new Vector2(-10f, 54f), 0.45f, 0.8f, 1.1f),
    };

    public static readonly string[] EffectorNames = { "mpEffector", "mpEffector_2", "mpEffector_3", "mpEffector_4", "mpEffector_5" };

    /// <summary>Canvas units per physics world unit: the world's parent is scaled by it.</summary>
    public const float PixelsPerUnit = 180;

    // ---- what the controller binds to ----

    public required Node mpSimulObj_Trans { get; init; }
    /// <summary>The title and line over the drum, which give their room to it on a wide shape.</summary>
    public required Node Heading { get; init; }
    /// <summary>The physics world's picture, scaled from world units to canvas units.</summary>
    public required Node SimulWorld { get; init; }
    /// <summary>The places of the caught balls' row and of the start button, which the screen adapter moves.</summary>
    public required Node[] mpSimulUI_Trans { get; init; }
    public required PhysicsWorld World { get; init; }
    public required Node mpBall_Parent { get; init; }
    public required CBall[] mBall { get; init; }
    public required CEffector[] Effectors { get; init; }
    public required CBallChecker BallChecker { get; init; }
    public required Node mpStopper_Obj { get; init; }
    public required Node mpStopper_BlockEffector { get; init; }
    public required Node mpSimulStart_Btn { get; init; }
    public required Image[] mBottom_Ball { get; init; }
    public required Sprite[] mBall_Sprite { get; init; }
    public required Sprite[] mBigBall_Sprite { get; init; }

    /// <summary>Sprite n - 1 shows number n: the balls in the machine.</summary>
    public static Sprite[] MachineBallSprites() => Enumerable.Range(1, 45).Select(n => Theme.Ball(n, big: false)).ToArray();

    /// <summary>Sprite n - 1 shows number n: the balls every screen shows.</summary>
    public static Sprite[] InterfaceBallSprites() => Enumerable.Range(1, 45).Select(n => Theme.Ball(n, big: true)).ToArray();

    /// <summary>The reset grid: ball 9r + c at x = -1.56 + 0.35c, y = 1.25 - 0.35r.</summary>
    public static Vector2 GridPosition(int index) => new(-1.56f + 0.35f * (index % 9), 1.25f - 0.35f * (index / 9));

    /// <summary>
    /// Builds the machine into the draw tab: the physics world and its pictures under <c>mpSimulObj_Trans</c>
    /// in <paramref name="machineTab"/>, the row of caught balls into the first <c>mpSimulUI_Trans</c> panel and
    /// the start button over it in the second, both in <paramref name="controlsTab"/>, so the button gives way
    /// to the row when a draw starts.
    /// </summary>
    public static BallMachineScene Build(Game game, Node machineTab, Node controlsTab)
    {
        var ballSprites = MachineBallSprites();
        var bigBallSprites = InterfaceBallSprites();

        // Scale and place fit the machine on a 9:16 phone and, moved up by the screen adapter, on a 3:4 tablet.
        var simulWorld = Ui.Box(machineTab, "SimulWorld", 0, 28, 5.4f, 7.0f);
        simulWorld.Rect.LocalScale = new Vector2(PixelsPerUnit, PixelsPerUnit);
        var trans = Ui.Box(simulWorld, "mpSimulObj_Trans", 0, 0, 5.4f, 7.0f);
        var simulUI = new[]
        {
            Ui.Box(controlsTab, "mpSimulUI_Trans[0]", 0, -560, 1000, 200),
            Ui.Box(controlsTab, "mpSimulUI_Trans[1]", 0, -560, 1000, 200),
        };

        var heading = Ui.Fill(machineTab, "Heading");
        Ui.Text(heading, "Title", "행운의 추첨기", 60, Theme.Text, 0, -95, 900, 90, anchor: Ui.Top, bold: true);
        Ui.Text(heading, "Sub", "공기로 섞인 45개의 공 가운데 6개가 나옵니다", 36, Theme.SubText, 0, -170, 960, 60, anchor: Ui.Top);
        // On a shape wider than the phone the screen adapter lifts the drum and shrinks it under the heading.

        var world = game.AddPhysics(trans, Gravity, game.Random.CreateClockSeeded());

        var c = DrumCentre;
        float R = DrumRadius;
        var glass = Color.Hex("#EEF4FB");
        var rim = Color.Hex("#5C6B80");
        var metal = Color.Hex("#8A97A8");

        // Stand and nozzles behind the drum.
        WorldRect(trans, "Stand", c.X - 1.85f, -2.19f, c.X + 1.85f, StandTopY + 0.06f, Color.White, Theme.Rounded("machine_stand", Color.Hex("#2F3B4E"), 0.1f));
        WorldRect(trans, "Stand_Top", c.X - 1.95f, StandTopY - 0.04f, c.X + 1.95f, StandTopY + 0.08f, Color.White, Theme.Rounded("machine_stand_top", Color.Hex("#3E4C63"), 0.05f));
        var plate = WorldBox(trans, "Stand_Label", c.X, -2.08f, 1.3f, 0.2f, Theme.Rounded("machine_label", Theme.Accent, 0.06f));
        Ui.Caption(plate, "LOTTO 6/45", 0.17f, Theme.Text, bold: true);

        // Drum: rim, glass, and a soft highlight.
        WorldBox(trans, "Drum_Rim", c.X, c.Y, 2 * R + 0.16f, 2 * R + 0.16f, Theme.Circle("drum_rim", rim));
        WorldBox(trans, "Drum_Glass", c.X, c.Y, 2 * R, 2 * R, Theme.Circle("drum_glass", glass));
        WorldBox(trans, "Drum_Shine", c.X - 0.75f, c.Y + 0.95f, 1.1f, 0.7f, Theme.Circle("drum_shine", new Color(255, 255, 255, 140)));

        // The outlet tube and the chute, drawn over the rim so the gap reads as an opening.
        float yLow = c.Y + R * MathF.Sin(Deg(OutletLowDeg)), yHigh = c.Y + R * MathF.Sin(Deg(OutletHighDeg));
        float xLow = c.X + R * MathF.Cos(Deg(OutletLowDeg)), xHigh = c.X + R * MathF.Cos(Deg(OutletHighDeg));
        float xIn = c.X + ChuteInnerX, xOut = c.X + ChuteOuterX;
        const float wall = 0.06f;
        WorldRect(trans, "Tube_Wall", xHigh + 0.08f, yLow - wall, xOut + wall, yHigh + wall, rim);
        WorldRect(trans, "Chute_Wall", xIn - wall, ChuteFloorY - wall, xOut + wall, yHigh + wall, rim);
        WorldRect(trans, "Tube_Glass", xHigh + 0.02f, yLow, xOut, yHigh, glass);
        WorldRect(trans, "Chute_Glass", xIn, ChuteFloorY, xOut, yHigh, glass);

        var drum = new Node("Drum", trans);
        var arc = new List<Vector2>();
        for (float a = OutletHighDeg; a <= OutletLowDeg + 360f + 0.01f; a += (360f - (OutletHighDeg - OutletLowDeg)) / 84f)
            arc.Add(c + R * new Vector2(MathF.Cos(Deg(a)), MathF.Sin(Deg(a))));
        world.AddChain(drum, arc, loop: false, WallRestitution, WallFriction);

        var outlet = new Node("Outlet", trans);
        world.AddChain(outlet, new[]
        {
            new Vector2(xHigh, yHigh), new Vector2(xOut, yHigh), new Vector2(xOut, ChuteFloorY),
            new Vector2(xIn, ChuteFloorY), new Vector2(xIn, yLow - 0.035f), new Vector2(xLow, yLow),
        }, loop: false, 0.2f, WallFriction);

        // Five air jets from the floor, each with its nozzle and the glow of its air.
        var effectors = new CEffector[5];
        for (int i = 0; i < 5; i++)
        {
            var jet = Jets[i];
            float x = c.X + jet.X;
            float floor = c.Y - MathF.Sqrt(R * R - jet.X * jet.X);
            WorldRect(trans, $"Nozzle[{i}]", x - 0.13f, StandTopY, x + 0.13f, floor + 0.03f, metal);
            var node = WorldBox(trans, EffectorNames[i], x, floor + jet.Height / 2, jet.Width, jet.Height, null);
            var air = Ui.Fill(node, "Air", sprite: Theme.Gradient("air", new Color(120, 190, 255, 0), new Color(120, 190, 255, 120)));
            air.Image!.RaycastTarget = false;
            var area = world.AddAreaForce(node, jet.Width, jet.Height, jet.Force, jet.Variation);
            area.ForceEnabled = false;
            effectors[i] = node.AddBehaviour(new CEffector(area, jet.OnSeconds, jet.OffSeconds) { mAir_Image = air.Image });
            node.SetActive(false);
        }

        // The balls, numbered by the controller; the grid is where a reset puts them.
        var ballParent = Ui.Box(trans, "mpBall_Parent", 0, 0, 0, 0);
        var balls = new CBall[45];
        for (int k = 0; k < 45; k++)
        {
            var p = GridPosition(k);
            var node = Ui.Box(ballParent, $"Ball[{k}]", p.X, p.Y, 2 * BallRadius, 2 * BallRadius, sprite: ballSprites[k]);
            node.Image!.RaycastTarget = false;
            world.AddBall(node, BallRadius, BallDensity, BallRestitution, BallFriction, tag: "Ball");
            balls[k] = node.AddBehaviour(new CBall(node.Image));
            balls[k].mBall_Num = k + 1;
        }

        // The outlet trigger, in the chute where a ball can no longer climb back.
        var triggerNode = Ui.Box(trans, "mpBallChecker", (xIn + xOut) / 2, yLow - 0.32f, 0, 0);
        world.AddTrigger(triggerNode, xOut - xIn - 0.04f, 0.16f);
        var checker = triggerNode.AddBehaviour(new CBallChecker());

        // Stoppers, shown once six balls are in: a gate across the outlet and a plate over the nozzles.
        var stopper = new Node("mpStopper_Obj", trans);
        world.AddChain(stopper, new[] { new Vector2(xHigh, yHigh), new Vector2(xLow, yLow) }, loop: false, 0.3f, 0.2f);
        WorldRect(stopper, "Gate", xLow - 0.03f, yLow - 0.02f, xLow + 0.07f, yHigh + 0.02f, Theme.Danger);
        stopper.SetActive(false);

        var block = new Node("mpStopper_BlockEffector", trans);
        float plateY = c.Y - R - 0.06f;
        world.AddChain(block, new[] { new Vector2(c.X - 1.45f, plateY), new Vector2(c.X + 1.45f, plateY) }, loop: false, 0.3f, 0.2f);
        WorldBox(block, "Plate", c.X, plateY - 0.04f, 3.0f, 0.1f, Theme.Rounded("stopper_plate", Theme.Danger, 0.04f));
        block.SetActive(false);

        // Under the machine: the caught balls in catch order, and the start button over them until a draw starts.
        var row = Ui.Box(simulUI[0], "BottomRow", 0, 0, 960, 190, sprite: Theme.CardSprite);
        Ui.Text(row, "Caption", "추첨된 번호", 30, Theme.SubText, 0, -24, 400, 40, anchor: Ui.Top);
        var bottom = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            float x = -375 + 150 * i;
            Ui.Box(row, $"Slot[{i}]", x, -18, 108, 108, sprite: Theme.Circle("ball_slot", Color.Hex("#EDF0F5")));
            var b = Ui.Box(row, $"mBottom_Ball[{i}]", x, -18, 116, 116);
            b.Image = new Image { Enabled = false, RaycastTarget = false };
            bottom[i] = b.Image;
        }

        var start = Ui.Box(simulUI[1], "mpSimulStart_Btn", 0, 0, 960, 190, sprite: Theme.Rounded("start_panel", Theme.Background, 32));
        var startButton = Ui.Box(start, "Btn", 0, 0, 700, 160, sprite: Theme.AccentButton);
        Ui.Caption(startButton, "추첨 시작", 60, Theme.Text, bold: true);

        return new BallMachineScene
        {
            mpSimulObj_Trans = trans, Heading = heading, SimulWorld = simulWorld, mpSimulUI_Trans = simulUI, World = world, mpBall_Parent = ballParent, mBall = balls, Effectors = effectors,
            BallChecker = checker, mpStopper_Obj = stopper, mpStopper_BlockEffector = block, mpSimulStart_Btn = start,
            mBottom_Ball = bottom, mBall_Sprite = ballSprites, mBigBall_Sprite = bigBallSprites,
        };
    }

    /// <summary>A point in the chute just above the outlet trigger: a ball let go here drops through it.</summary>
    public static Vector2 ChuteEntry
    {
        get
        {
            var c = DrumCentre;
            float yLow = c.Y + DrumRadius * MathF.Sin(Deg(OutletLowDeg));
            return new Vector2(c.X + (ChuteInnerX + ChuteOuterX) / 2, yLow - 0.08f);
        }
    }

    /// <summary>
    /// On a screen wider than 9:16 the machine rises (in world units) and its controls move up under it; where the
    /// tab is too short for the drum under the heading, the drum shrinks about its stand's foot so the heading
    /// keeps its place above it. <paramref name="layoutAspect"/> is the width over height the app lays out at.
    /// </summary>
    public static void FitWideScreen(RectTransform? world, RectTransform? simulObj, RectTransform?[] simulUI, float layoutAspect)
    {
        CCanvasManager.MoveTo(simulObj, 0, 0.75f);
        foreach (var t in simulUI) CCanvasManager.MoveTo(t, 0, WideControlsY);
        if (world == null) return;
        // Canvas units from the tab's middle: the heading's foot above; below, the stand's foot as built, just over the controls.
        float tab = ReferenceWidth / layoutAspect - Shell.LottoScene.HeaderHeight - Shell.LottoScene.TabBarHeight;
        float top = tab / 2 - HeadingRoom;
        float foot = world.LocalPosition.Y - WideStandFoot;
        float f = Math.Clamp((top - foot) / (WideDrumTop + WideStandFoot), 0.5f, 1f);
        world.LocalScale *= f;
        world.LocalPosition = new Vector2(world.LocalPosition.X, foot + WideStandFoot * f);
    }

    private const float ReferenceWidth = 1080;
    /// <summary>Where the controls stand on a wide screen, from the tab's middle.</summary>
    private const float WideControlsY = -330;
    /// <summary>How far the heading reaches down from the tab's top, with a margin.</summary>
    private const float HeadingRoom = 210;
    /// <summary>With the machine risen, canvas units from the world's middle up to the drum's rim and down to the stand's foot.</summary>
    private const float WideDrumTop = (0.75f + 0.15f + DrumRadius + 0.08f) * PixelsPerUnit;
    private const float WideStandFoot = (2.19f - 0.75f) * PixelsPerUnit;

    /// <summary>Hands the screen adapter the machine and its controls' places, which it moves on a wide screen.</summary>
    public CCanvasManager Bind(CCanvasManager c)
    {
        c.mpSimulObj_Trans = mpSimulObj_Trans.Rect;
        c.SimulWorld = SimulWorld.Rect;
        c.mpSimulUI_Trans = mpSimulUI_Trans.Select(n => (RectTransform?)n.Rect).ToArray();
        return c;
    }

    /// <summary>The tappable part of the start button.</summary>
    public Node StartButton => mpSimulStart_Btn.Find("Btn")!;

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static Node WorldBox(Node parent, string name, float x, float y, float w, float h, Sprite? sprite)
    {
        var n = Ui.Box(parent, name, x, y, w, h, sprite: sprite);
        if (n.Image != null) n.Image.RaycastTarget = false;
        return n;
    }

    private static Node WorldRect(Node parent, string name, float x0, float y0, float x1, float y1, Color color, Sprite? sprite = null)
    {
        var n = Ui.Box(parent, name, (x0 + x1) / 2, (y0 + y1) / 2, x1 - x0, y1 - y0, color, sprite);
        n.Image!.RaycastTarget = false;
        return n;
    }

    /// <summary>Hands the machine's balls, jets, stoppers and caught-ball row to the main controller and binds its start button.</summary>
    public CLottoManager Bind(CLottoManager c)
    {
        c.mBall = mBall;
        c.mBall_Sprite = mBall_Sprite;
        c.mBigBall_Sprite = mBigBall_Sprite;
        c.mpEffector = Effectors[0];
        c.mpEffector_2 = Effectors[1];
        c.mpEffector_3 = Effectors[2];
        c.mpEffector_4 = Effectors[3];
        c.mpEffector_5 = Effectors[4];
        c.mpStopper_Obj = mpStopper_Obj;
        c.mpStopper_BlockEffector = mpStopper_BlockEffector;
        c.mpSimulStart_Btn = mpSimulStart_Btn;
        c.mBottom_Ball = mBottom_Ball;
        Ui.Bind(StartButton, c.DoStart_Simulation_1);
        return c;
    }

    public CMachineKeys Bind(CMachineKeys c)
    {
        c.mpStart_Btn = StartButton;
        return c;
    }
}
