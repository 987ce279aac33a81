using Lotto645.App.Data;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The file rules of a desktop's start that need the time now, before the game and its calendar exist: they
/// take it from the computer's calendar, as the game will.
/// </summary>
public static class StartClock
{
    extension(AppFolders folders)
    {
        /// <summary><see cref="AppFolders.Prepare(PlatformLog, DateTime)"/> at the computer's time now.</summary>
        public IReadOnlyList<string> Prepare(PlatformLog log) => folders.Prepare(log, new SystemCalendar().Now);
    }

    extension(AppSettings)
    {
        /// <summary><see cref="AppSettings.Load(AppFolders, PlatformLog?, DateTime)"/> at the computer's time now.</summary>
        public static AppSettings Load(AppFolders folders, PlatformLog? log) => AppSettings.Load(folders, log, new SystemCalendar().Now);
    }
}
