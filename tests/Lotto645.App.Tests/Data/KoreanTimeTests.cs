/*
 * Checks that KoreanTime writes and reads times in the ko-KR general form whatever the current
 * culture is. The expected values come from .NET itself: the exact ko-KR "G" patterns are tried
 * first, then a free ko-KR parse, then an invariant one. The first that succeeds decides the
 * value, and if all three fail KoreanTime must refuse the text as well. The tests on the stored
 * form and on draw dates both follow this chain, so a change to the order in which KoreanTime
 * tries its readings shows up there.
 */
using System.Globalization;
using Lotto645.App.Data;

namespace Lotto645.App.Tests.Data;

public class KoreanTimeTests
{
    /// <summary>
    /// The cultures differ in separators, in day and night marks and, with ar-SA, even in the
    /// default calendar, so any formatting that leans on the current culture gives a different
    /// text.
    /// </summary>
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
            // The three times cover the twelve-hour clock: 22 becomes afternoon 10, hour 0 becomes
            // morning 12, and hour 12 stays 12 but counts as afternoon.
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
                // The text carries no fraction of a second, so the expected time is cut down too:
                // 987 ms are 9,870,000 ticks, the remainder of a division by 10,000,000, and are
                // taken off.
                Assert.Equal(time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond)), back);
            }
            Assert.True(KoreanTime.TryParse(KoreanTime.Earliest, out var earliest));
            Assert.Equal(DateTime.MinValue, earliest);
        }
        finally
        {
            // Runs even when an assertion fails, so that the changed culture does not leak into
            // later code.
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
        // The last row has the right shape but month 13 and day 40, so shape alone must not be
        // enough. ParseOr has to hand back its second argument for the same texts.
        Assert.False(KoreanTime.TryParse(text, out _));
        Assert.Equal(new DateTime(2000, 1, 1), KoreanTime.ParseOr(text, new DateTime(2000, 1, 1)));
    }

    /// <summary>The stored form is written and read by hand; it must be the culture's own, text for text and time for time.</summary>
    [Fact]
    public void The_hand_made_stored_form_is_the_cultures_own_both_ways()
    {
        var culture = CultureInfo.GetCultureInfo("ko-KR");
        var patterns = culture.DateTimeFormat.GetAllDateTimePatterns('G');
        // The fixed seed makes the 2000 times the same on each run, so a failure can be repeated.
        var random = new Random(645);
        // Edges a random pick would hardly hit: both ends of the range, a leap day at noon,
        // midnight, and a year with fewer than four digits.
        var times = new List<DateTime> { DateTime.MinValue, new(9999, 12, 31, 23, 59, 59), new(2024, 2, 29, 12, 0, 0), new(2026, 1, 1, 0, 0, 0), new(999, 5, 6, 11, 59, 59) };
        for (int i = 0; i < 2000; i++) times.Add(new DateTime(random.NextInt64(DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks)));
        foreach (var time in times)
        {
            string text = time.ToString("G", culture);
            Assert.Equal(text, KoreanTime.Format(time));
            Assert.True(KoreanTime.TryParse(text, out var back), text);
            Assert.True(DateTime.TryParseExact(text, patterns, culture, DateTimeStyles.AllowWhiteSpaces, out var cultures), text);
            // Compared with the culture's reading and not with the time itself, because the random
            // times have fractions of a second that the text drops.
            Assert.Equal(cultures, back);
            // DateTime equality looks at the ticks only, so a different Kind would pass unseen
            // without this line.
            Assert.Equal(cultures.Kind, back.Kind);
        }

        // Near misses of the stored form go to the culture's reading, and come out as it reads them.
        foreach (string text in new[] { " 2026. 12. 23. 오후 10:05:09 ", "2026. 12. 23. 오후 10:05", "2026-12-23 22:05:09", "2026. 2. 30. 오전 1:00:00",
                     "2026. 12. 23. 오후 13:05:09", "2026. 12. 23. 오전 0:05:09", "26. 12. 23. 오후 10:05:09", "2026. 12. 23. PM 10:05:09", "2026. 012. 23. 오후 10:05:09" })
        {
            // The || stops at the first reading that works, so e holds that one's value. When all
            // fail it is DateTime.MinValue, and the comparison below asks the same of KoreanTime's
            // out value.
            bool expected = DateTime.TryParseExact(text, patterns, culture, DateTimeStyles.AllowWhiteSpaces, out var e)
                || DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out e)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out e);
            Assert.Equal(expected, KoreanTime.TryParse(text, out var got));
            Assert.Equal(e, got);
        }
    }

    /// <summary>A draw's date ("2026-03-14") is read by hand too, and must come out as the culture reads it.</summary>
    [Fact]
    public void A_draw_date_reads_as_the_culture_reads_it()
    {
        var culture = CultureInfo.GetCultureInfo("ko-KR");
        var patterns = culture.DateTimeFormat.GetAllDateTimePatterns('G');
        var texts = new List<string>();
        // Steps of three days give some 3,400 ordinary dates, running across month ends and leap
        // years.
        for (var day = new DateTime(2002, 12, 7); day.Year <= 2030; day = day.AddDays(3)) texts.Add(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        texts.AddRange(new[]
        {
            "0001-01-01", "9999-12-31", "2024-02-29", " 2026-03-14 ", "2026-02-29", "2026-02-30", "2026-13-01", "2026-00-10", "2026-04-31",
            "2026-3-14", "2026-03-4", "26-03-14", "2026-03-14T20:45:00", "2026-03-14 20:45", "2026/03/14", "2026-03-14Z", "20260314",
        });
        foreach (string text in texts)
        {
            bool expected = DateTime.TryParseExact(text, patterns, culture, DateTimeStyles.AllowWhiteSpaces, out var e)
                || DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out e)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out e);
            Assert.Equal(expected, KoreanTime.TryParse(text, out var got));
            Assert.Equal(e, got);
            // Matters most for texts such as the one ending in Z, where a zone mark can affect the
            // Kind.
            Assert.Equal(e.Kind, got.Kind);
        }
    }
}
