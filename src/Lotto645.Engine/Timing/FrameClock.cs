namespace Lotto645.Engine.Timing;

/// <summary>
/// Game time and real time as the frame loop sees them. Game time is scaled by <see cref="EffectiveTimeScale"/> and
/// each frame's step is capped, so a stall does not throw the physics around; real time is neither.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// The host's own speed of game time (a fast test run), on top of <see cref="TimeScale"/>, which the game sets
    /// itself: a game that pauses stays paused, and a fast host stays fast whatever scale the game sets.
    /// </summary>
    public float HostTimeScale { get; set; } = 1f;

    /// <summary>How fast game time runs against real time: the game's scale times the host's.</summary>
    public float EffectiveTimeScale => Math.Max(0, TimeScale) * Math.Max(0, HostTimeScale);
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    /// <summary>Scaled duration of the last frame, in seconds.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since start.</summary>
    public double Time { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * EffectiveTimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
