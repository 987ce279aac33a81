using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

/// <summary>A calendar that moves only when a test (or the headless host's frames) moves it.</summary>
public sealed class ManualCalendar : ICalendar
{
    public ManualCalendar(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
