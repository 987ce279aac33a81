using System.Globalization;
using System.Numerics;
using Lotto645.App.Daily;
using Lotto645.App.Draw;
using Lotto645.App.Qr;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// Fits the layout, made for a 9:16 portrait phone, to the window, and again whenever the window changes shape:
/// how the background canvas scales, how large the update notice is, and, on shapes wider than 9:16, has the
/// ball machine, the daily numbers, the QR scanner and the daily luck windows move their panels as each of them
/// lays out for it. A window wider than 3:4 lays the app out in a 3:4 column, centred over the background.
/// </summary>
public sealed class CCanvasManager : Behaviour
{
    /// <summary>Short side over long side of the phone the layout is made for.</summary>
    public const float ReferenceAspect = 0.5625f;
    /// <summary>The widest shape the app lays out at, width over height; a wider window shows it as a column.</summary>
    public const float WidestAspect = 0.75f;

    // ---- set in the scene ----
    public CanvasScaler? mpBG_Canvas;
    public CanvasScaler? mpUI_Canvas;
    public RectTransform? mpUpdateNoti_Trans;
    /// <summary>The ball machine's physics objects; its parent's units are physics world units.</summary>
    public RectTransform? mpSimulObj_Trans;
    public RectTransform?[] mpTodayUI_Trans = new RectTransform?[6];
    public RectTransform?[] mpSimulUI_Trans = new RectTransform?[2];
    public RectTransform?[] mpQRUI_Trans = new RectTransform?[4];
    public RectTransform? mpDailyLuckResult_Trans;
    public RectTransform? mpDailyLuckReward_Trans;
    /// <summary>The ball machine's picture of its world, which shrinks under the heading on a short tab.</summary>
    public RectTransform? SimulWorld;

    // Where every moved place stood as built, so each fit starts from the same layout.
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Scale)> _built = new();
    private (int Width, int Height) _fittedFor;

    /// <summary>The aspect value: short side over long side, the same in both orientations.</summary>
    public static float Aspect(int width, int height) =>
        width < height ? (float)width / height : (float)height / width;

    public override void Awake()
    {
        foreach (var t in Places())
            if (t != null) _built.Add((t, t.LocalPosition, t.LocalScale));
        int width = Game.Device.ScreenWidth;
        int height = Game.Device.ScreenHeight;
        Log.Info("Screen : " + width.ToString(CultureInfo.InvariantCulture) + " : " + height.ToString(CultureInfo.InvariantCulture)
            + " : " + Aspect(width, height).ToString(CultureInfo.InvariantCulture));
        Fit();
    }

    public override void Update()
    {
        if (_fittedFor != (Game.ScreenWidth, Game.ScreenHeight)) Fit();
    }

    /// <summary>The shape the app lays out at now, width over height: the window's, or its column's.</summary>
    public float LayoutAspect()
    {
        var area = (mpUI_Canvas ?? new CanvasScaler()).Area(Game.ScreenWidth, Game.ScreenHeight);
        return area.Height > 0 ? area.Width / area.Height : ReferenceAspect;
    }

    private void Fit()
    {
        _fittedFor = (Game.ScreenWidth, Game.ScreenHeight);
        foreach (var (rect, position, scale) in _built)
        {
            rect.LocalPosition = position;
            rect.LocalScale = scale;
        }

        float a = LayoutAspect();
        if (mpBG_Canvas != null) mpBG_Canvas.MatchWidthOrHeight = Aspect(Game.ScreenWidth, Game.ScreenHeight) < ReferenceAspect ? 1 : 0;
        float s = a <= ReferenceAspect ? 1 : 1 - 2 * (a - ReferenceAspect);
        if (mpUpdateNoti_Trans != null) mpUpdateNoti_Trans.LocalScale = new Vector2(s, s);

        if (a <= ReferenceAspect) return;

        // Each screen knows its own wide-screen layout; they move in this order.
        BallMachineScene.FitWideScreen(SimulWorld, mpSimulObj_Trans, mpSimulUI_Trans, a);
        DailyTabScene.FitWideScreen(mpTodayUI_Trans);
        QrScannerScene.FitWideScreen(mpQRUI_Trans);
        LuckResultScene.FitWideScreen(mpDailyLuckResult_Trans, mpDailyLuckReward_Trans);
    }

    private IEnumerable<RectTransform?> Places() =>
        new[] { mpUpdateNoti_Trans, SimulWorld, mpSimulObj_Trans, mpDailyLuckResult_Trans, mpDailyLuckReward_Trans }
            .Concat(mpTodayUI_Trans).Concat(mpSimulUI_Trans).Concat(mpQRUI_Trans);

    /// <summary>Puts a panel at a new local position, if it is there.</summary>
    public static void MoveTo(RectTransform? t, float x, float y)
    {
        if (t != null) t.LocalPosition = new Vector2(x, y);
    }
}
