using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>The computer's local date and time; the one place the app's calendar comes from on a desktop.</summary>
public sealed class SystemCalendar : ICalendar
{
    public DateTime Now => DateTime.Now;
}
