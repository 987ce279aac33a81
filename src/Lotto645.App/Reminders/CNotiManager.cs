using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Reminders;

/// <summary>
/// Turns the reminder settings into local notifications: the draw result on Saturday at 21:00, the buying
/// reminder at the chosen hour of each chosen weekday, the fortune every morning at 08:30. Each call
/// cancels everything and schedules only the next time of each reminder (the next seven mornings for the
/// fortune); nothing repeats by itself, so the schedule lives as long as the app is opened once a week.
/// </summary>
public sealed class CNotiManager : Behaviour
{
    public const string ChannelId = "default_channel";
    public const string SmallIcon = "app_icon_small";
    public const string LargeIcon = "app_icon_large";

    public const string ResultTitle = "금주 로또 추첨 완료!";
    public const string ResultText = "접속해서 당첨여부를 확인해보세요!";
    public const string BuyTitle = "로또 구매 예약 알림!";
    public const string BuyText = "로또 구매전 추천번호와 시뮬레이션을 꼭 확인하세요!";
    public const string LuckTitle = "오늘의 운세!";
    public const string LuckText = "오늘의 운세 확인하고 로또 당첨에 도전하세요!";

    public static CNotiManager? instance => SingleInstance.Of<CNotiManager>();

    public NotificationChannel? mDefaultNotificationChannel;

    /// <summary>The device's notification service (set in the scene); without one nothing is scheduled.</summary>
    public ILocalNotifications? mNotifications;

    public static NotificationChannel DefaultChannel() => new()
    {
        Id = ChannelId,
        Name = "Default Channel",
        Description = "For Generic notification",
        Importance = 3,
        CanBypassDnd = false,
        CanShowBadge = false,
        EnableLights = false,
        EnableVibration = false,
        LockScreenVisibility = 0,
        VibrationPattern = null,
    };

    public override void Awake() => SingleInstance.Claim(this);

    public override void Start() => RegisterChannel();

    /// <summary>Registers the channel once. Scheduling calls this too, so no start-up order can send a reminder to a channel not yet there.</summary>
    private void RegisterChannel()
    {
        if (mDefaultNotificationChannel != null) return;
        mDefaultNotificationChannel = DefaultChannel();
        mNotifications?.RegisterChannel(mDefaultNotificationChannel);
    }

    public void SetNoti(bool tIsResultNoti, bool tIsBuyNoti, bool tIsDailyLuckNoti, bool[] tIsDayNoti, bool[] tIsTimeNoti)
    {
        RegisterChannel();
        mNotifications?.CancelAll();

        // The weekday and the time of day are read once, so every reminder of this call agrees on "now".
        DateTime now = Game.Calendar.Now;
        DateTime today = now.Date;
        // Whole seconds: 20:59:58.7 is still "20:59:58", as a clock read to the second says.
        TimeSpan timeOfDay = TimeSpan.FromSeconds(Math.Floor((now - today).TotalSeconds));
        int weekday = (int)today.DayOfWeek; // Sunday 0 … Saturday 6

        if (tIsResultNoti)
        {
            int days = weekday != 6 ? 6 - weekday : timeOfDay <= CutOff(21, 0) ? 0 : 7;
            InputNoti(ResultTitle, ResultText, today.AddDays(days).AddHours(21));
        }

        if (tIsBuyNoti)
        {
            for (int i = 0; i < 6; i++)
            {
                if (!IsSet(tIsDayNoti, i)) continue;
                int w = i + 1;
                for (int n = 0; n < 5; n++)
                {
                    if (!IsSet(tIsTimeNoti, n)) continue;
                    int h = 12 + 2 * n;
                    int days = w == weekday ? (timeOfDay <= CutOff(h, 0) ? 0 : 7)
                        : w < weekday ? 7 - weekday + w
                        : w - weekday;
                    InputNoti(BuyTitle, BuyText, today.AddDays(days).AddHours(h));
                }
            }
        }

        if (tIsDailyLuckNoti)
        {
            var at = new TimeSpan(8, 30, 0);
            InputNoti(LuckTitle, LuckText, today.AddDays(timeOfDay <= CutOff(8, 30) ? 0 : 7) + at);
            for (int d = 1; d <= 6; d++) InputNoti(LuckTitle, LuckText, today.AddDays(d) + at);
        }
    }

    public void InputNoti(string tNoti_Title, string tNoti_Text, DateTime tTargetDate)
    {
        mNotifications?.Schedule(new LocalNotification
        {
            Title = tNoti_Title,
            Text = tNoti_Text,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireTime = tTargetDate,
        }, ChannelId);
    }

    /// <summary>Two seconds before a reminder's time: later than this on its day, it goes to the same day next week.</summary>
    private static TimeSpan CutOff(int hour, int minute) => new TimeSpan(hour, minute, 0) - TimeSpan.FromSeconds(2);

    // Settings arrays shorter than expected (or missing) read as "not chosen" rather than failing.
    private static bool IsSet(bool[]? values, int index) => values != null && index < values.Length && values[index];
}
