namespace Lotto645.Engine.Platform;

/// <summary>The local calendar clock. Nothing in the engine or the app reads the system clock directly.</summary>
public interface IClock
{
    /// <summary>Local date and time, with milliseconds.</summary>
    DateTime Now { get; }
}
