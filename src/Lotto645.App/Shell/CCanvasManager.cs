using System.Globalization;
using System.Numerics;
using Lotto645.App.Daily;
using Lotto645.App.Draw;
using Lotto645.App.Qr;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// Fits the layout, made for a 9:16 portrait phone, to the real screen once at start: how the background
/// canvas scales, how large the update notice is, and, on screens wider than 9:16, has the ball machine, the
/// daily numbers, the QR scanner and the daily luck windows move their panels as each of them lays out for it.
/// </summary>
public sealed class CCanvasManager : Behaviour
{
    /// <summary>Short side over long side of the phone the layout is made for.</summary>
    public const float ReferenceAspect = 0.5625f;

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

    /// <summary>The aspect value: short side over long side, the same in both orientations.</summary>
    public static float Aspect(int width, int height) =>
        width < height ? (float)width / height : (float)height / width;

    public override void Awake()
    {
        int width = Game.Device.ScreenWidth;
        int height = Game.Device.ScreenHeight;
        float a = Aspect(width, height);

        if (mpBG_Canvas != null) mpBG_Canvas.MatchWidthOrHeight = a < ReferenceAspect ? 1 : 0;

        Log.Info("Screen : " + width.ToString(CultureInfo.InvariantCulture) + " : " + height.ToString(CultureInfo.InvariantCulture)
            + " : " + a.ToString(CultureInfo.InvariantCulture));
        float s = a <= ReferenceAspect ? 1 : 1 - 2 * (a - ReferenceAspect);
        if (mpUpdateNoti_Trans != null) mpUpdateNoti_Trans.LocalScale = new Vector2(s, s);

        if (a <= ReferenceAspect) return;

        // Each screen knows its own wide-screen layout; they move in this order.
        BallMachineScene.FitWideScreen(mpSimulObj_Trans, mpSimulUI_Trans);
        DailyTabScene.FitWideScreen(mpTodayUI_Trans);
        QrScannerScene.FitWideScreen(mpQRUI_Trans);
        LuckResultScene.FitWideScreen(mpDailyLuckResult_Trans, mpDailyLuckReward_Trans);
    }

    /// <summary>Puts a panel at a new local position, if it is there.</summary>
    public static void MoveTo(RectTransform? t, float x, float y)
    {
        if (t != null) t.LocalPosition = new Vector2(x, y);
    }
}
