using System.Globalization;
using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// Fits the layout, made for a 9:16 portrait phone, to the real screen once at start: how the background
/// canvas scales, how large the update notice is, and where a few panels sit on screens wider than 9:16.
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

        MoveTo(mpSimulObj_Trans, 0, 0.75f);
        foreach (var t in mpSimulUI_Trans) MoveTo(t, 0, -330);

        if (mpTodayUI_Trans[0] is { } today0) MoveTo(today0, 0, today0.LocalPosition.Y + 15);
        // Sets 2 to 5 stack 120 apart under set 1, which stays where it is.
        float y = mpTodayUI_Trans[1]?.LocalPosition.Y ?? 0;
        for (int i = 2; i < 6; i++)
        {
            y -= 120;
            MoveTo(mpTodayUI_Trans[i], 0, y);
        }

        if (mpQRUI_Trans[0] is { } qr0) MoveTo(qr0, 0, qr0.LocalPosition.Y + 25);
        MoveTo(mpQRUI_Trans[1], 0, -190);
        MoveTo(mpQRUI_Trans[2], -210, -355);
        MoveTo(mpQRUI_Trans[3], 165, -355);

        if (mpDailyLuckResult_Trans is { } result)
        {
            result.LocalScale = new Vector2(0.88f, 0.88f);
            MoveTo(result, 0, result.LocalPosition.Y + 60);
        }
        if (mpDailyLuckReward_Trans is { } reward)
        {
            reward.LocalScale = new Vector2(0.95f, 0.95f);
            MoveTo(reward, 0, reward.LocalPosition.Y + 20);
        }
    }

    private static void MoveTo(RectTransform? t, float x, float y)
    {
        if (t != null) t.LocalPosition = new Vector2(x, y);
    }
}
