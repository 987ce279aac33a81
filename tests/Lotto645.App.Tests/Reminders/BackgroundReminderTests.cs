using Lotto645.App.Reminders;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Reminders;

/// <summary>Reminders after the app is closed: asked once at the first close, and a switch in the reminder settings.</summary>
public class BackgroundReminderTests
{
    /// <summary>What the platform was told, in order.</summary>
    private sealed class RecordedLeave : IBackgroundReminders
    {
        /// <summary>
        /// The last entry is the permission in force. Starting the app already adds one, so tests
        /// read the end of the list and do not count entries.
        /// </summary>
        public List<bool> Said { get; } = new();
        public void Allow(bool allowed) => Said.Add(allowed);
    }

    /// <summary>
    /// The before callback runs while the game is being set up, so preferences written there are
    /// the ones the app starts with.
    /// </summary>
    private static HeadlessHost Ready(RecordedLeave leave, Action<Lotto645.Engine.Game>? before = null) =>
        AppHost.Ready(new HeadlessOptions { AddServices = p => p.With<IBackgroundReminders>(leave) }, before);

    private static bool Asking(HeadlessHost host) => host.Node("mpBackgroundAsk_Window").ActiveInHierarchy;

    [Theory]
    [InlineData("Btn_Background_Yes()", 1)]
    [InlineData("Btn_Background_No()", 0)]
    [InlineData("back", 0)]
    public void The_first_close_with_a_reminder_on_asks_and_waits_for_the_answer_and_never_asks_again(string answer, int stored)
    {
        var leave = new RecordedLeave();
        using var host = Ready(leave);
        Assert.DoesNotContain(true, leave.Said); // nothing allowed before the user says so

        Assert.False(host.CloseWindow());
        Assert.True(Asking(host));
        Assert.Equal(AlarmWindowScene.AskText, host.Node("mpBackgroundAsk_Window").DescendantsAndSelf().First(n => n.Name == "Text").Label!.Text);
        // The popup flag and number live on the shared manager instance, so the question must
        // register there as well as show its window.
        Assert.Equal((true, PopupNum.BackgroundAsk), (CLottoManager.instance!.mIsPopup_Window, CLottoManager.instance.mPopup_Window_Num));
        // A second close while the question is up waits too, and asks no second time.
        Assert.False(host.CloseWindow());
        // CloseWindow returning false means the close is held; the device must not be told to quit
        // until an answer arrives.
        Assert.Equal(0, host.Device.QuitCount);

        if (answer == "back") host.Back();
        else host.Press(answer);

        Assert.False(Asking(host));
        Assert.Equal(1, host.Device.QuitCount); // the close goes on
        // The default of -1 tells a stored No (0) from no answer at all. Going back counts as No
        // and is stored too, which is why the next close does not ask.
        Assert.Equal(stored, host.Game.Prefs.GetInt(CAlarmManager.BackgroundKey, -1));
        Assert.Equal(stored == 1, leave.Said[^1]);
        Assert.False(CLottoManager.instance!.mIsPopup_Window);
        Assert.True(host.CloseWindow()); // answered once: the next close asks nothing
    }

    [Fact]
    public void With_every_reminder_off_or_the_choice_made_the_window_closes_at_once()
    {
        // Either stored value counts as a choice made: 0 silences the question just as 1 does, and
        // only a missing key leaves it open.
        foreach (var (key, value) in new[] { (CAlarmManager.BackgroundKey, 0), (CAlarmManager.BackgroundKey, 1) })
        {
            var leave = new RecordedLeave();
            using var host = Ready(leave, g => g.Prefs.SetInt(key, value));
            // Read straight after the start, before any close: the stored choice has already been
            // passed on to the platform.
            Assert.Equal(value == 1, leave.Said[^1]);
            Assert.True(host.CloseWindow(), $"{key}={value}");
            Assert.False(Asking(host));
        }
        var none = new RecordedLeave();
        // Here no background choice is stored. The close goes through because all three reminder
        // kinds are off, which leaves nothing to ask about.
        using var off = Ready(none, g =>
        {
            foreach (var k in new[] { CAlarmManager.ResultKey, CAlarmManager.BuyTimeKey, CAlarmManager.DailyLuckKey }) g.Prefs.SetInt(k, 0);
        });
        Assert.True(off.CloseWindow());
        Assert.False(Asking(off));
    }

    [Fact]
    public void The_settings_switch_is_the_same_choice_told_to_the_platform_at_once()
    {
        var leave = new RecordedLeave();
        using var host = Ready(leave);
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_OpenPushOption()");
        var alarm = CAlarmManager.instance!;
        // Sprite 1 of the pair is the "on" picture. Comparing references checks the very image the
        // button shows, not just the stored value.
        bool SwitchOn() => ReferenceEquals(alarm.mpBackground_Btn!.Sprite, alarm.mLottoPushOnOff_Sprite[1]);
        Assert.False(SwitchOn());
        Assert.True(host.FindButton("Btn_Background_Push()").IsShown);

        host.Press("Btn_Background_Push()");
        Assert.True(SwitchOn());
        Assert.Equal(1, host.Game.Prefs.GetInt(CAlarmManager.BackgroundKey, -1));
        Assert.True(leave.Said[^1]);
        host.Press("Btn_Background_Push()");
        Assert.False(SwitchOn());
        Assert.Equal(0, host.Game.Prefs.GetInt(CAlarmManager.BackgroundKey, -1));
        Assert.False(leave.Said[^1]);

        // Chosen in the settings: the close asks nothing.
        host.Press("Btn_AlarmWindow_OK()");
        Assert.True(host.CloseWindow());
    }

    [Fact]
    public void The_exit_window_s_quit_asks_the_same_question_first()
    {
        var leave = new RecordedLeave();
        using var host = Ready(leave);
        // With no window open, going back brings up the exit window, a second way out besides
        // closing the window.
        host.Back();
        Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);
        host.Press("Btn_AppExit()");
        Assert.True(Asking(host));
        Assert.Equal(0, host.Device.QuitCount);
        host.Press("Btn_Background_Yes()");
        Assert.Equal(1, host.Device.QuitCount);
        Assert.True(leave.Said[^1]);
    }
}
