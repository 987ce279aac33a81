namespace Lotto645.Service.Tests;

/// <summary>A clock the test sets; the service reads only the current instant from it.</summary>
public sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    long _ticks = now.UtcTicks;

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref _ticks, value.UtcTicks);
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public static DateTimeOffset Kst(int y, int mo, int d, int h, int mi, int s = 0) => new(y, mo, d, h, mi, s, TimeSpan.FromHours(9));
}
