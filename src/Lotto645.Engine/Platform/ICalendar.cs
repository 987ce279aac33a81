namespace Lotto645.Engine.Platform;

/// <summary>The local calendar: date and time of day, not the game's frame clock. Nothing in the engine or the app reads the system clock directly.</summary>
public interface ICalendar
{
    /// <summary>Local date and time, with milliseconds.</summary>
    DateTime Now { get; }
}
