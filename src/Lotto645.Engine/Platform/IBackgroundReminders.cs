namespace Lotto645.Engine.Platform;

/// <summary>
/// Whether reminders may keep coming once the app is closed: on a desktop a helper process and its login
/// entry, which exist only while the user allows it and reminders are scheduled. The app says so at start and
/// whenever the user's choice or the schedule changes.
/// </summary>
public interface IBackgroundReminders
{
    void Allow(bool allowed);
}
