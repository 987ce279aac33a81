using System.Globalization;
using Lotto645.App.Data;

namespace Lotto645.App.Tests.Data;

public class KoreanTimeTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    [InlineData("")]
    public void Stamps_are_korean_whatever_the_desktop_locale_and_read_back_to_the_second(string desktop)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(desktop);
            var cases = new[]
            {
                (new DateTime(2026, 12, 23, 22, 5, 9, 987), "2026. 12. 23. 오후 10:05:09"),
                (new DateTime(2026, 1, 3, 0, 0, 1), "2026. 1. 3. 오전 12:00:01"),
                (new DateTime(2025, 7, 31, 12, 30, 0), "2025. 7. 31. 오후 12:30:00"),
            };
            foreach (var (time, text) in cases)
            {
                Assert.Equal(text, KoreanTime.Format(time));
                Assert.True(KoreanTime.TryParse(text, out var back));
                Assert.Equal(time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond)), back);
            }
            Assert.True(KoreanTime.TryParse(KoreanTime.Earliest, out var earliest));
            Assert.Equal(DateTime.MinValue, earliest);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("어제")]
    [InlineData("2026. 13. 40. 오후 10:05:09")]
    public void Text_that_is_no_time_is_refused(string? text)
    {
        Assert.False(KoreanTime.TryParse(text, out _));
        Assert.Equal(new DateTime(2000, 1, 1), KoreanTime.ParseOr(text, new DateTime(2000, 1, 1)));
    }
}
