namespace Lotto645.Engine.Platform;

/// <summary>A pseudo-random integer and float source.</summary>
public interface IRandom
{
    /// <summary>An int in [min, maxExclusive).</summary>
    int Next(int min, int maxExclusive);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);
}

/// <summary>Makes random sources: one seeded from the clock, or one with a chosen seed.</summary>
public interface IRandomSource
{
    IRandom CreateClockSeeded();
    IRandom Create(int seed);
}

public sealed class SystemRandom : IRandom
{
    private readonly Random _random;
    public SystemRandom(int seed) => _random = new Random(seed);
    public int Next(int min, int maxExclusive) => _random.Next(min, maxExclusive);
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/// <summary>Clock-seeded sources take the clock's milliseconds, as a phone engine does.</summary>
public sealed class ClockRandomSource : IRandomSource
{
    private readonly ICalendar _calendar;
    private int _salt;
    public ClockRandomSource(ICalendar calendar) => _calendar = calendar;

    // Two generators made in the same millisecond must still differ, so a counter is mixed in.
    public IRandom CreateClockSeeded() =>
        new SystemRandom(HashCode.Combine(_calendar.Now.Ticks, Interlocked.Increment(ref _salt)));

    public IRandom Create(int seed) => new SystemRandom(seed);
}

/// <summary>A source whose clock-seeded generators follow one fixed seed sequence: repeatable runs.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly Random _seeds;
    public SeededRandomSource(int seed) => _seeds = new Random(seed);
    public IRandom CreateClockSeeded() => new SystemRandom(_seeds.Next());
    public IRandom Create(int seed) => new SystemRandom(seed);
}
