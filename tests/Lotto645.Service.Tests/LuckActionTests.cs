/*
 * Checks the luck action: the shape of its texts, that a reading holds for one Korean calendar
 * day, that a change in any field of the profile changes it, and that odd but possible form input
 * is answered. Query builds the request from a default profile and Reading folds the answer into
 * one string, so tests compare whole fortunes with a single assert. Every test starts its own
 * service, and the day test moves that service's clock.
 */
using System.Text.Json;

namespace Lotto645.Service.Tests;

public abstract class LuckActionTests(Store store)
{
    static readonly string[] Texts = ["total", "love", "business", "hope", "place", "rich"];

    /// <summary>
    /// The defaults form one valid profile, so a test names just the field it varies. Name and
    /// gender are escaped here; the other values go into the address as they are and must already
    /// be fit for it.
    /// </summary>
    static string Query(string name = "홍길동", string gender = "남", string y = "1985", string m = "03", string d = "07",
        string sol = "solar", string yun = "0", string h = "08") =>
        $"action=luck&name={Uri.EscapeDataString(name)}&gender={Uri.EscapeDataString(gender)}&y={y}&m={m}&d={d}&sol={sol}&yun={yun}&h={h}";

    /// <summary>
    /// Joins the six texts and leaves out result and message, so two readings differ as soon as one
    /// text does.
    /// </summary>
    static string Reading(JsonElement b) => string.Join("|", Texts.Select(t => b.GetProperty(t).GetString()));

    [SkippableFact]
    public async Task A_fortune_has_six_texts_of_two_or_three_sentences_and_total_begins_with_one_space()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // Gathered over 30 names with six texts each; the last assert needs both 2 and 3 to turn
        // up, so texts of one fixed length would fail.
        var sentenceCounts = new HashSet<int>();
        foreach (var name in Enumerable.Range(0, 30).Select(i => $"이름{i}"))
        {
            var b = await svc.OkAsync(Query(name: name));
            Assert.Equal(["result", "message", "total", "love", "business", "hope", "place", "rich"], b.EnumerateObject().Select(p => p.Name));

            var total = b.GetProperty("total").GetString()!;
            Assert.Equal(' ', total[0]);
            Assert.NotEqual(' ', total[1]);
            foreach (var key in Texts)
            {
                var text = b.GetProperty(key).GetString()!;
                // Sentences are counted by full stops, so a text with a stop inside a sentence
                // would be miscounted.
                var stops = text.Count(c => c == '.');
                Assert.InRange(stops, 2, 3);
                Assert.EndsWith(".", text);
                Assert.DoesNotContain("{", text);
                Assert.Matches(@"[가-힣]", text);
                sentenceCounts.Add(stops);
            }
        }
        Assert.Equal([2, 3], sentenceCounts.Order());
    }

    [SkippableFact]
    public async Task The_same_profile_reads_the_same_all_day_by_the_Korea_date()
    {
        // 23:59:59 on the 14th in Korea, then midnight and 23:30 on the 15th (the UTC date is the 14th at midnight).
        await using var svc = await ServiceUnderTest.StartAsync(DateTimeOffset.Parse("2026-03-14T14:59:59Z"), store: store);
        var lateOn14th = Reading(await svc.OkAsync(Query()));
        Assert.Equal(lateOn14th, Reading(await svc.OkAsync(Query())));

        svc.Time.Now = DateTimeOffset.Parse("2026-03-14T15:00:00Z");
        var midnight15th = Reading(await svc.OkAsync(Query()));
        svc.Time.Now = DateTimeOffset.Parse("2026-03-15T14:30:00Z");
        var lateOn15th = Reading(await svc.OkAsync(Query()));

        // Korea is nine hours ahead of UTC. These two instants share the Korean date but not the
        // UTC date, while the first two share the UTC date but not the Korean one, so a reading
        // picked by UTC date fails both asserts.
        Assert.Equal(midnight15th, lateOn15th);
        Assert.NotEqual(lateOn14th, midnight15th);
    }

    [SkippableFact]
    public async Task Every_part_of_the_profile_matters()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // The first entry is the default profile, and the others each change one field of it.
        var variants = new[]
        {
            Query(),
            Query(name: "홍길순"),
            Query(gender: "여"),
            Query(y: "1986"),
            Query(m: "04"),
            Query(d: "08"),
            Query(sol: "lunar"),
            Query(yun: "1"),
            Query(h: "10"),
            Query(h: "0"),
        };
        var readings = new List<string>();
        foreach (var q in variants)
            readings.Add(Reading(await svc.OkAsync(q)));
        // Compares all ten readings with one another, so two variants that agree with each other
        // fail as well.
        Assert.Equal(readings.Count, readings.Distinct().Count());
    }

    // Profiles the app's own form can produce, including the edges of its lists.
    public static TheoryData<string> Accepted => new()
    {
        Query(h: ""),                                       // birth hour outside 0 to 23
        Query(h: "0"),
        Query(h: "01"),
        Query(h: "22"),
        Query(y: "1900", m: "02", d: "29"),                 // the form counts February by year % 4
        Query(y: "2020", m: "02", d: "29"),
        Query(m: "12", d: "31"),
        Query(sol: "lunar", yun: "1", m: "02", d: "30"),
        Query(m: "3", d: "7"),
        Query(name: "김 &철수=1"),
    };

    /// <summary>
    /// The rows include dates a strict calendar refuses, such as 29 February 1900 and 30 February
    /// in a lunar year, months and days without a leading zero, and a name with &amp; and = that
    /// has to survive escaping.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Accepted))]
    public async Task Profiles_from_the_form_are_answered(string query)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var b = await svc.OkAsync(query);
        Assert.Equal("success", b.GetProperty("result").GetString());
    }

    public sealed class OnSqlite() : LuckActionTests(Store.Sqlite);
    public sealed class OnPostgres() : LuckActionTests(Store.Postgres);
}
