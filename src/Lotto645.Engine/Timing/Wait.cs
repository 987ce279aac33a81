namespace Lotto645.Engine.Timing;

/// <summary>What a timed step can yield. A wait object holds only its length, so one object can be yielded again and again.</summary>
public abstract class WaitInstruction { }

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitRealtime : WaitInstruction
{
    public WaitRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitEndOfFrame : WaitInstruction { }

public sealed class WaitNextFrame : WaitInstruction { }

public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

public static class Wait
{
    public static readonly WaitNextFrame NextFrame = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    /// <summary>Seconds of scaled game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    /// <summary>Seconds of real time, unaffected by a paused or scaled game clock.</summary>
    public static WaitRealtime Realtime(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
