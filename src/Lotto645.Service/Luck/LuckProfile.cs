namespace Lotto645.Service.Luck;

/// <summary>
/// The birth data a fortune is read from. <see cref="HourSlot"/> is the two-hour slot code the app
/// sends ("01", "02", "04" … "22"), "0" when the birth time is not known, or empty.
/// </summary>
internal sealed record LuckProfile(string Name, bool Female, int Year, int Month, int Day, bool Lunar, bool LeapMonth, string HourSlot);
