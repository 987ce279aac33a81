namespace Lotto645.Desktop.Platform;

/// <summary>The desktop's stand-in for a short vibration: the window jiggles a few pixels for a moment.</summary>
public sealed class WindowShake
{
    public const double Duration = 0.25;
    public const float Amplitude = 6;

    private double _startedAt = double.NegativeInfinity;
    private bool _pending;

    public void Start() => _pending = true;

    /// <summary>The window's offset now, or null once the shake is over (the window then goes back).</summary>
    public (int X, int Y)? Offset(double now)
    {
        if (_pending)
        {
            _pending = false;
            _startedAt = now;
        }
        double t = now - _startedAt;
        if (t < 0 || t >= Duration) return null;
        float fade = (float)(1 - t / Duration);
        int dx = (int)MathF.Round(MathF.Sin((float)(t * 2 * Math.PI * 24)) * Amplitude * fade);
        return (dx, 0);
    }
}
