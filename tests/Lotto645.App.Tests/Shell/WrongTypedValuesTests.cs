using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>
/// A stored setting of the wrong kind leaves its key at its default, named in the log, and the file's other
/// values stand: in prefs.json (the app's own conveniences, read as whole numbers and texts) and in
/// settings.json (a deployment's addresses, texts only; the file as written is copied aside before the
/// settings read are written back).
/// </summary>
public class WrongTypedValuesTests
{
    /// <summary>The prefs a start reads, one wrong of each kind the file can hold, and the sound ones beside them.</summary>
    [Fact]
    public void Prefs_values_of_the_wrong_kind_fall_back_to_their_defaults_by_key_and_the_rest_stand()
    {
        string root = NewRoot();
        try
        {
            var folders = AppFolders.UnderRoot(root);
            folders.EnsureCreated();
            string path = Path.Combine(folders.ConfigPath, "prefs.json");
            // Reminders default to on: the off ones that stand show the other values were read.
            File.WriteAllText(path, $$"""
                {"{{CLottoManager.VersionCodeKey}}":"{{new FakeDevice().AppVersion}}",
                 "{{CAlarmManager.ResultKey}}":true, "{{CAlarmManager.BuyTimeKey}}":"0", "{{CAlarmManager.DailyLuckKey}}":0,
                 "{{CAlarmManager.DayKeyPrefix}}0":1.5, "{{CAlarmManager.DayKeyPrefix}}1":[0], "{{CAlarmManager.DayKeyPrefix}}2":0}
                """);

            using (var host = Start(root))
            {
                var alarms = CAlarmManager.instance!;
                Assert.True(alarms.mIsOnLottoResult_Push);
                Assert.True(alarms.mIsOnLootoBuyTime_Push);
                Assert.False(alarms.mIsOnDailyLuck_Push);
                // Days 0 and 1 at their defaults (on, off), day 2 as stored (off where it defaults to on).
                Assert.Equal(new[] { true, false, false }, alarms.mIsOnLottoDay_Push.Take(3));

                var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Prefs value ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
                foreach (var (key, kind) in new[]
                {
                    (CAlarmManager.ResultKey, "a true/false value"), (CAlarmManager.BuyTimeKey, "text where a whole number"),
                    (CAlarmManager.DayKeyPrefix + "0", "the number 1.5"), (CAlarmManager.DayKeyPrefix + "1", "a list"),
                })
                    Assert.Single(warnings, m => m.StartsWith($"Prefs value {key} is {kind}", StringComparison.Ordinal));
                Assert.Equal(4, warnings.Count);
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
                Assert.Empty(Directory.GetFiles(folders.ConfigPath, "prefs.json.unreadable-*"));
            }
        }
        finally { Delete(root); }
    }

    [Fact]
    public void Settings_values_that_are_no_text_fall_back_to_their_defaults_by_key_and_the_file_as_written_is_kept()
    {
        string root = NewRoot();
        try
        {
            var folders = AppFolders.UnderRoot(root);
            folders.EnsureCreated();
            string path = Path.Combine(folders.ConfigPath, AppSettings.FileName);
            byte[] written = Encoding.UTF8.GetBytes("""
                {
                  // a deployment's own addresses
                  "TermsUrl": "https://example.test/terms",
                  "AdFill": 5,
                  "PrivacyUrl": null,
                  "StatsSheetUrl": ["http://127.0.0.1:1/stats"],
                  "OneStoreUrl": "https://example.test/store",
                }
                """);
            File.WriteAllBytes(path, written);
            var defaults = new AppSettings();

            using (var host = Start(root))
            {
                var settings = host.Game.Platform.Require<AppSettings>();
                Assert.Equal(("https://example.test/terms", "https://example.test/store"), (settings.TermsUrl, settings.OneStoreUrl));
                Assert.Equal((defaults.AdFill, defaults.PrivacyUrl, defaults.StatsSheetUrl), (settings.AdFill, settings.PrivacyUrl, settings.StatsSheetUrl));

                var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Settings value ", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
                Assert.Equal(new[]
                {
                    "Settings value StatsSheetUrl is a list, not text; its default is used",
                    "Settings value PrivacyUrl is null, not text; its default is used",
                    "Settings value AdFill is a number, not text; its default is used",
                }, warnings);
                string aside = Assert.Single(Directory.GetFiles(folders.ConfigPath, AppSettings.FileName + ".unreadable-*"));
                Assert.Equal(written, File.ReadAllBytes(aside));
                Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path + " kept as " + aside, StringComparison.Ordinal)
                    && e.Message.EndsWith("defaults used for StatsSheetUrl, PrivacyUrl, AdFill", StringComparison.Ordinal));
            }
            // Written back with what was read: the next start reads the same settings without a word.
            using (var again = Start(root))
            {
                var settings = again.Game.Platform.Require<AppSettings>();
                Assert.Equal(("https://example.test/terms", "https://example.test/store", defaults.AdFill), (settings.TermsUrl, settings.OneStoreUrl, settings.AdFill));
                Assert.DoesNotContain(again.Log.Messages, m => m.StartsWith("Settings", StringComparison.Ordinal));
                Assert.Single(Directory.GetFiles(folders.ConfigPath, AppSettings.FileName + ".unreadable-*"));
            }
        }
        finally { Delete(root); }
    }

    private static HeadlessHost Start(string root)
    {
        var host = AppHost.Create(new HeadlessOptions { Root = root });
        host.Start();
        host.Run(AppHost.LogoSeconds + 0.1f);
        return host;
    }

    private static string NewRoot() => Path.Combine(Path.GetTempPath(), "lotto645-wrongkind-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string root)
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
