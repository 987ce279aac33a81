/*
 * Sends the fortune request through a real HTTP transport to the service of the shared fixture and
 * checks the windows made from the reply. The same query is then asked directly, and the raw
 * answer is laid out with the controller's own helpers for comparison. This relies on the service
 * giving the same answer twice for one profile.
 */
using Lotto645.App.Ads;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Tests.Data;
using Lotto645.Engine.Platform;

namespace Lotto645.App.Tests.Daily;

/// <summary>The fortune asked of the real service over real HTTP, as a watched ad asks for it.</summary>
public class LuckLiveTests : IClassFixture<LiveService>
{
    private readonly LiveService _service;

    public LuckLiveTests(LiveService service) => _service = service;

    [Theory]
    [InlineData("홍길동", 0, 0, 7, 40, 0)]
    [InlineData("김 & 이 + 박", 1, 1, 23, 30, 0)]
    [InlineData("O'Neil #1", 0, 1, 0, 0, 1)]
    public void The_service_takes_the_request_of_any_profile_and_its_answer_is_laid_out(string name, int sex, int calendar, int hour, int minute, int know)
    {
        using var http = new HttpClientTransport();
        using var app = new LuckApp(http, profile: LuckApp.Profile(name, sex, 1985, 3, 7, calendar, calendar, hour, minute, know), baseUrl: _service.BaseUrl);
        app.Ads.HandleShowResult(AdShowResult.Finished);
        // A millisecond of frame time per step keeps the ten second limit, counted in frame time,
        // far behind the real wait of up to 20 seconds.
        Assert.True(app.Host.RunUntilReal(() => app.Daily.mLuckInfoData != null || app.Errors.Count > 0, TimeSpan.FromSeconds(20), dt: 0.001f));
        Assert.Empty(app.Errors);

        // The same question asked directly gives the raw answer the window was made from.
        string query = CDailyTabManager.LuckQuery(name, sex, 1985, 3, 7, calendar, calendar, CDailyTabManager.BirthTimeSlot(know, hour, minute));
        var raw = RecordJson.FromJson<CLuckInfoData>(_service.Get(query));
        Assert.Equal(' ', raw.total[0]);
        // The app drops the first character of total, the space checked above, so the expected
        // record does too.
        var asCame = new CLuckInfoData { total = raw.total[1..], rich = raw.rich, hope = raw.hope, love = raw.love, place = raw.place, business = raw.business };
        Assert.Equal(CDailyTabManager.LuckContentHeight(asCame), app.ContentHeight);
        Assert.Equal(CDailyTabManager.LuckCombinedText(asCame), app.Texts[0]);
        Assert.StartsWith("                           ◈ 오늘의 총운 ◈\n\n" + raw.total[1..].Split('.')[0] + ".\n", app.Texts[0]);
        Assert.Equal(raw.rich.Replace(".", ".\n"), app.Texts[1]);
        Assert.Equal(raw.business.Replace(".", ".\n"), app.Texts[5]);
        Assert.True(app.WaitShown);
    }
}
