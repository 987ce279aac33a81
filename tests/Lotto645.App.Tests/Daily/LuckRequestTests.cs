/*
 * Follows a fortune from its button through the rewarded ad to the HTTP request, the waiting
 * window and the result window. LuckApp supplies the app with fake ad networks, and ScriptedHttp
 * answers by URL after a set delay, so the timing runs on simulated frames. Most tests call
 * AskFortune and then compare the requests sent, the six texts, the logged errors and the pop-up
 * register. In that register 9 stands for the waiting window, 10 for the result and 0 for none.
 * The static helpers of CDailyTabManager for the birth time slot and the content height are also
 * checked on their own.
 */
using System.Numerics;
using Lotto645.App.Ads;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

/// <summary>The fortune of the day: from the fortune button through the rewarded ad to the request and its windows.</summary>
public class LuckRequestTests
{
    /// <summary>
    /// The total starts with a space, which the app drops, and holds two sentences; the other five
    /// texts hold one each. The layout and height checks below count on these seven full stops.
    /// </summary>
    private static readonly string GoodAnswer = LuckApp.Answer(
        " 오늘은 좋은 날입니다. 웃으세요.", "돈이 들어옵니다.", "바라던 일이 이루어집니다.", "인연이 찾아옵니다.", "동쪽이 좋습니다.", "계약이 성사됩니다.");

    /// <summary>The values of a query, decoded, by key in order; a key that comes twice shows twice.</summary>
    private static List<(string Key, string Value)> QueryOf(string url)
    {
        // The query is split at "&" and "=" before anything is decoded. A name such as "김 & 이=박"
        // therefore stays one value only if the app encoded it; an unencoded "&" would break it
        // into extra pairs.
        string query = url[(url.IndexOf('?') + 1)..];
        return query.Split('&').Select(pair =>
        {
            int eq = pair.IndexOf('=');
            return (pair[..eq], Uri.UnescapeDataString(pair[(eq + 1)..]));
        }).ToList();
    }

    /// <summary>
    /// Slot n runs from half past n - 1 to 29 minutes past n + 1: 7:40 lies between 7:30 and 9:29
    /// and gives "08", and 11:29 still belongs to "10". The slot round midnight, 23:30 to 1:29, is
    /// "01" and not an even number. An unknown time gives "0" before the hour is looked at, so even
    /// hour 99 passes; a known hour outside 0 to 23 gives an empty text.
    /// </summary>
    [Theory]
    // know, hour, minute → slot
    [InlineData(1, 7, 40, "0")]
    [InlineData(1, 99, 0, "0")]
    [InlineData(0, 23, 29, "22")]
    [InlineData(0, 23, 30, "01")]
    [InlineData(0, 23, 59, "01")]
    [InlineData(0, 0, 0, "01")]
    [InlineData(0, 0, 59, "01")]
    [InlineData(0, 1, 29, "01")]
    [InlineData(0, 1, 30, "02")]
    [InlineData(0, 2, 59, "02")]
    [InlineData(0, 3, 29, "02")]
    [InlineData(0, 3, 30, "04")]
    [InlineData(0, 7, 40, "08")]
    [InlineData(0, 11, 29, "10")]
    [InlineData(0, 12, 0, "12")]
    [InlineData(0, 12, 30, "12")]
    [InlineData(0, 13, 29, "12")]
    [InlineData(0, 13, 30, "14")]
    [InlineData(0, 21, 30, "22")]
    [InlineData(0, 22, 0, "22")]
    [InlineData(0, 24, 0, "")]
    [InlineData(0, -1, 30, "")]
    public void The_birth_time_goes_as_the_two_hour_slot_that_begins_at_half_past_an_odd_hour(int know, int hour, int minute, string slot) =>
        Assert.Equal(slot, CDailyTabManager.BirthTimeSlot(know, hour, minute));

    /// <summary>
    /// The expected values show the conversions: month and day padded to two digits, sex and
    /// calendar as words, the time as its slot. 23:45 becomes "01", and 5:05 becomes "0" because
    /// that profile does not know its time.
    /// </summary>
    public static IEnumerable<object[]> Profiles() => new[]
    {
        // name, sex, year, month, day, calendar, leap, hour, minute, know → values after action
        new object[] { "홍길동", 0, 1985, 3, 7, 0, 0, 7, 40, 0, new[] { "홍길동", "남", "1985", "03", "07", "solar", "0", "08" } },
        new object[] { "김 & 이=박", 1, 1972, 11, 30, 1, 1, 23, 45, 0, new[] { "김 & 이=박", "여", "1972", "11", "30", "lunar", "1", "01" } },
        new object[] { "Lee?#%+", 0, 2001, 12, 1, 1, 0, 5, 5, 1, new[] { "Lee?#%+", "남", "2001", "12", "01", "lunar", "0", "0" } },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_watched_ad_sends_one_request_with_the_profiles_values_in_order_each_one_value(
        string name, int sex, int year, int month, int day, int calendar, int leap, int hour, int minute, int know, string[] values)
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer, 0.5);
        using var app = new LuckApp(http, profile: LuckApp.Profile(name, sex, year, month, day, calendar, leap, hour, minute, know));
        app.AskFortune();

        var url = Assert.Single(app.LuckRequests);
        Assert.StartsWith(LuckApp.Base + "lotte/?action=luck&name=", url);
        var query = QueryOf(url);
        // Keys are compared as a sequence, so a changed order, a missing key or one that comes
        // twice fails.
        Assert.Equal(new[] { "action", "name", "gender", "y", "m", "d", "sol", "yun", "h" }, query.Select(q => q.Key));
        Assert.Equal(values, query.Skip(1).Select(q => q.Value));
        // Nothing but letters, digits and "-._~" stands unencoded in a value.
        Assert.All(url[(url.IndexOf('?') + 1)..].Split('&'), pair => Assert.Matches("^[a-z]+=[A-Za-z0-9%._~-]*$", pair));
        // The logged URL has to be the very one requested, and be logged once.
        Assert.Equal(1, app.Host.CountLog("Shot Luck URL : " + url));
        Assert.True(app.WaitShown);
        Assert.False(app.ResultShown);
        Assert.Equal((true, 9), app.Popup);
    }

    [Fact]
    public void The_fortune_button_stores_the_name_in_the_field_before_the_ad()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        // The text is put into the field without typing, so the store still holds the profile's
        // name and only the fortune button can bring the new one there.
        app.Scene.Daily.LuckForm.NameInput.Text = "새이름";
        app.AskFortune();
        Assert.Equal("새이름", app.Host.Game.Prefs.GetString(CDailyTabManager.LuckNameKey));
        Assert.Equal("새이름", QueryOf(Assert.Single(app.LuckRequests))[1].Value);
    }

    [Fact]
    public void A_name_being_typed_makes_the_fortune_button_live_so_one_tap_ends_the_edit_and_asks()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        // An empty stored name starts the button as unusable, so its state below comes from what
        // is being typed.
        using var app = new LuckApp(http, profile: LuckApp.Profile(""));
        var h = app.Host;
        Assert.False(app.Daily.mpLuckReward_Btn!.Button!.Interactable);
        h.Tap(app.Scene.Daily.LuckForm.NameInput.Node!);
        // A letter typed and taken back leaves the button as it was.
        h.Game.Input.TypeText("김");
        h.Step();
        Assert.True(app.Daily.mpLuckReward_Btn.Button.Interactable);
        h.Game.Input.Backspace();
        h.Step();
        Assert.False(app.Daily.mpLuckReward_Btn.Button.Interactable);
        h.Game.Input.TypeText("김민수");
        h.Step();
        Assert.True(app.Daily.mpLuckReward_Btn.Button.Interactable);

        // The one tap on the button ends the edit and asks.
        app.AskFortune();
        // No focus is left, so the tap that asked also ended the edit; a second tap was not needed
        // to get out of the field.
        Assert.Null(h.Game.Input.Focused);
        Assert.Equal("김민수", h.Game.Prefs.GetString(CDailyTabManager.LuckNameKey));
        Assert.Equal("김민수", QueryOf(Assert.Single(app.LuckRequests))[1].Value);
    }

    public static TheoryData<string, string?, AdShowResult, bool> AdOutcomes() => new()
    {
        // ad network sheet, mobile SDK event (null: second network), second network outcome → requested
        { "1", "earn", AdShowResult.Finished, true },
        { "1", "close", AdShowResult.Finished, false },
        { "0", null, AdShowResult.Finished, true },
        { "0", null, AdShowResult.Skipped, false },
        { "0", null, AdShowResult.Failed, false },
    };

    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void Only_an_ad_that_granted_its_reward_asks_for_the_fortune(string adType, string? mobileEvent, AdShowResult outcome, bool requested)
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http, adType);
        // Set for the mobile cases too. The case that closes the mobile ad early has Finished here
        // and still expects no request, so the reward must come from the network that showed the
        // ad.
        app.Placement.NextResult = outcome;
        if (mobileEvent != null)
        {
            // The mobile ad has to be loaded before the button is pressed, and the short run gives
            // the app frames in which to take note of it.
            app.Mobile.Rewarded.FinishLoad();
            app.Host.Run(0.05f);
        }
        app.AskFortune();
        if (mobileEvent != null)
        {
            // Picked by its show count, because the list may also hold ads that were created but
            // not shown.
            var ad = app.Mobile.Rewardeds.Single(r => r.Shows == 1);
            ad.Open();
            // The reward event comes before the close. Closing without it is the user leaving
            // early, which must not lead to a request.
            if (mobileEvent == "earn") ad.Earn();
            ad.Close();
            app.Host.Run(0.05f);
        }

        Assert.Equal(requested ? 1 : 0, app.LuckRequests.Count);
        Assert.Equal(requested, app.WaitShown);
        Assert.Equal(requested ? (true, 9) : (false, 0), app.Popup);
        if (requested) Assert.StartsWith("                           ◈ 오늘의 총운 ◈\n\n오늘은", app.Texts[0]);
    }

    // Each case: the ad-network sheet, whether the chosen network has its rewarded ad ready, the toast of the fortune button.
    [Theory]
    [InlineData("1", false, CGoogleManager.NoAdToast)]
    [InlineData("0", false, CGoogleManager.NoAdToast)]
    [InlineData("1", true, null)]
    [InlineData("0", true, null)]
    public void The_fortune_button_with_no_ad_to_show_says_so(string adType, bool ready, string? toast)
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http, adType);
        // With nothing ready at the second network and the mobile ad left unloaded, neither
        // setting of the sheet has an ad to show.
        if (!ready) app.Placement.Ready.Clear();
        else if (adType == "1")
        {
            app.Mobile.Rewarded.FinishLoad();
            app.Host.Run(0.05f);
        }
        app.AskFortune();
        // The chain gives null when no toast is visible, which is what the ready cases expect; two
        // toasts at once would make SingleOrDefault throw.
        Assert.Equal(toast, app.Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text);
        // An ad counts as shown by any of three signs: the house ad on screen, a mobile ad with a
        // show, or a Show call to the second network.
        Assert.Equal(ready, app.Host.VisibleNodes.Any(n => n.Name == "HouseAd_Rewarded") || app.Mobile.Rewardeds.Any(r => r.Shows > 0)
            || app.Placement.Calls.Any(c => c.StartsWith("Show:", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_asks_for_nothing_and_the_button_is_unusable_without_a_name()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        // The reward placement is there but has nothing to show, so the press leads neither to a
        // reward nor to the waiting window.
        app.Placement.Showable[app.Ads.mPlacementID_Reward] = null;
        app.AskFortune();
        Assert.Empty(app.LuckRequests);
        Assert.False(app.WaitShown);

        app.Host.Type("mpLuckInfoText_NameInput", "");
        Assert.False(app.Daily.mpLuckReward_Btn!.Button!.Interactable);
        // Called past the unusable button: the operation itself has to refuse an empty name before
        // it reaches the ad.
        app.Daily.Btn_LuckReward();
        app.Host.Run(0.05f);
        Assert.DoesNotContain(app.Placement.Calls, c => c.StartsWith("Show:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_answer_is_laid_out_as_six_headed_sections_and_six_single_texts()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();

        // The heading of a section: 27 spaces, the topic between its marks and an empty line.
        string H(string topic) => "                           ◈ 오늘의 " + topic + " ◈\n\n";
        // The space before the first sentence is gone while the one after its full stop stays at
        // the start of the next line. A line break follows a full stop, and two more separate one
        // section from the next.
        Assert.Equal(
            H("총운") + "오늘은 좋은 날입니다.\n 웃으세요.\n" +
            "\n\n" + H("금전운") + "돈이 들어옵니다.\n" +
            "\n\n" + H("소망운") + "바라던 일이 이루어집니다.\n" +
            "\n\n" + H("애정운") + "인연이 찾아옵니다.\n" +
            "\n\n" + H("방위운") + "동쪽이 좋습니다.\n" +
            "\n\n" + H("사업운") + "계약이 성사됩니다.\n",
            app.Texts[0]);
        Assert.Equal(new[] { "돈이 들어옵니다.\n", "바라던 일이 이루어집니다.\n", "인연이 찾아옵니다.\n", "동쪽이 좋습니다.\n", "계약이 성사됩니다.\n" }, app.Texts[1..]);
        var kept = app.Daily.mLuckInfoData!;
        // The kept record holds the texts with their line breaks already added, not as they came.
        Assert.Equal("오늘은 좋은 날입니다.\n 웃으세요.\n", kept.total);
        Assert.Equal("동쪽이 좋습니다.\n", kept.place);
        // (15 + 8 + 13 + 9 + 8 + 9) / 24 = 2 counted lines, plus 7 full stops.
        Assert.Equal(9 * 38 + 396, app.ContentHeight);
        // With no text there are no rows, so the fixed part alone remains.
        Assert.Equal(396, CDailyTabManager.LuckContentHeight(new CLuckInfoData()));
        // The text stays as built; its layout centres the 27-space headings and drops the one space a sentence starts with.
        int centreFrom = app.Windows.mpLuckResultText_Total.CentreIndentedFrom;
        Assert.InRange(centreFrom, 2, 27);
    }

    [Fact]
    public void Six_texts_of_forty_characters_with_two_stops_make_the_content_1232_high_and_a_one_character_total_shows_nothing()
    {
        string forty = "가나다라마바사아자차카타파하.가나다라마바사아자차카타파하가나다라마바사아자차.";
        // Guards the sample itself, since the height below is worked out from exactly 40
        // characters.
        Assert.Equal(40, forty.Length);
        var t = new CLuckInfoData { total = forty, rich = forty, hope = forty, love = forty, place = forty, business = forty };
        // 6 * 40 = 240 characters make 240 / 24 = 10 lines, and the 12 full stops bring that to
        // 22: 22 * 38 + 396 = 1232.
        Assert.Equal(1232, CDailyTabManager.LuckContentHeight(t));

        // Dropping the first character of a total that has only one leaves it empty. The answer is
        // still accepted: the heading stands over nothing and the other sections follow.
        var http = new ScriptedHttp().On("action=luck", LuckApp.Answer("!", "a", "b", "c", "d", "e"));
        using var app = new LuckApp(http);
        app.AskFortune();
        Assert.StartsWith("                           ◈ 오늘의 총운 ◈\n\n\n\n                           ◈ 오늘의 금전운 ◈\n\na", app.Texts[0]);
        Assert.Equal("", app.Daily.mLuckInfoData!.total);
    }

    /// <summary>
    /// Each case must end in the same way: one error, nothing replaced. The late answer is a good
    /// one that comes after the limit of ten seconds, and an empty total counts as a failure
    /// although the other five texts are there.
    /// </summary>
    public static TheoryData<string, ScriptedHttp.Answer> Failures() => new()
    {
        { "error", new ScriptedHttp.Answer("HTTP/1.1 500 Internal Server Error", "", 0.2) },
        { "late", new ScriptedHttp.Answer(null, GoodAnswer, 10.5) },
        { "unreadable", new ScriptedHttp.Answer(null, "<html>502 Bad Gateway</html>", 0.2) },
        { "not an object", new ScriptedHttp.Answer(null, "[1,2]", 0.2) },
        { "no total", new ScriptedHttp.Answer(null, LuckApp.Answer("", "돈.", "꿈.", "사랑.", "남쪽.", "일."), 0.2) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_late_or_unreadable_answer_logs_one_error_and_leaves_the_window_the_number_and_the_texts(string what, ScriptedHttp.Answer failing)
    {
        var http = new ScriptedHttp();
        using var app = new LuckApp(http);
        // This rule answers only the first request. Once a second is counted it no longer matches,
        // and the failing rule added later takes over.
        http.On(u => app.LuckRequests.Count <= 1 && u.Contains("action=luck", StringComparison.Ordinal), _ => new ScriptedHttp.Answer(null, GoodAnswer));

        // A first fortune comes and is looked at, so there are texts to keep.
        app.AskFortune();
        // Two steps back: the first goes from the waiting window to the result, the second closes
        // it, so the next request starts with no window open.
        app.Host.Back();
        app.Host.Back();
        var before = app.Texts;
        float height = app.ContentHeight;
        Assert.Empty(app.Errors);

        http.On(u => u.Contains("action=luck", StringComparison.Ordinal), _ => failing);
        app.AskFortune();
        if (what == "late")
        {
            // Not given up on before ten seconds of frame time.
            app.Host.Run(9.8f);
            Assert.Empty(app.Errors);
        }
        // In the late case this brings the wait to 10.8 seconds, past the limit; the other
        // failures arrive after 0.2 and need only a short run.
        app.Host.Run(what == "late" ? 1.0f : 0.5f);
        var error = Assert.Single(app.Errors);
        Assert.StartsWith("Fail Whale!\n", error);
        Assert.True(error.Length > "Fail Whale!\n".Length, "the error line says what failed");
        app.Host.Run(2f);   // a late answer comes now and is not looked at
        Assert.Single(app.Errors);
        // One request for each press: a failure is not tried again by itself.
        Assert.Equal(2, app.LuckRequests.Count);
        Assert.Equal((true, false), (app.WaitShown, app.ResultShown));
        // The failure does not close the waiting window, so its number has to stay in the register
        // for the back key to find it.
        Assert.Equal((true, 9), app.Popup);
        Assert.Equal(before, app.Texts);
        Assert.Equal(height, app.ContentHeight);

        // The back key still goes on to the result, which shows the earlier fortune.
        app.Host.Back();
        Assert.Equal((false, true), (app.WaitShown, app.ResultShown));
        Assert.Equal((true, 10), app.Popup);
        Assert.Equal(before, app.Texts);
    }

    [Fact]
    public void An_answer_just_inside_ten_seconds_is_taken()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer, 9.8);
        using var app = new LuckApp(http);
        app.AskFortune();
        // Running on past ten seconds also shows that the limit no longer fires once the answer
        // has come.
        app.Host.Run(10.5f);
        Assert.Empty(app.Errors);
        Assert.StartsWith("                           ◈ 오늘의 총운 ◈\n\n오늘은", app.Texts[0]);
    }

    [Fact]
    public void Going_on_before_the_answer_shows_the_earlier_texts_and_the_answer_still_fills_them()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer, 3);
        using var app = new LuckApp(http);
        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        // There was no earlier fortune in this run, so the result window opens on its placeholder
        // text.
        Assert.Equal(LuckResultScene.NoFortuneText, app.Texts[0]);
        Assert.Equal((true, 10), app.Popup);
        // The answer comes while the result window is already open and has to replace the
        // placeholder there, without closing the window.
        app.Host.Run(3.5f);
        Assert.StartsWith("                           ◈ 오늘의 총운 ◈", app.Texts[0]);
        Assert.True(app.ResultShown);
    }

    [Fact]
    public void The_back_key_goes_on_to_the_result_from_its_top_then_closes_it()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        var content = app.Windows.mpLuckResult_transform;
        // The content is left scrolled down, so that the zero checked below can only come from the
        // window being opened again from its top.
        content.Rect.AnchoredPosition = new Vector2(0, 250);

        app.Host.Back();
        Assert.Equal((false, true), (app.WaitShown, app.ResultShown));
        Assert.Equal((true, 10), app.Popup);
        Assert.Equal(new Vector2(0, 0), content.Rect.AnchoredPosition);

        app.Host.Back();
        Assert.Equal((false, false), (app.WaitShown, app.ResultShown));
        Assert.Equal((false, 0), app.Popup);
        // Nothing is asked again and the back key is free for the exit window.
        Assert.Single(app.LuckRequests);
        app.Host.Back();
        // With the register back at 0, the next back key opens the exit window, which has the
        // number 1.
        Assert.Equal((true, 1), app.Popup);
    }

    [Fact]
    public void The_result_window_closes_by_its_buttons_and_one_of_them_goes_on_to_the_days_numbers()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        app.Host.Press("Btn_Close_LuckRewardResultWindow()");
        Assert.Equal((false, false, (false, 0)), (app.WaitShown, app.ResultShown, app.Popup));
        Assert.True(app.Daily.mpDailyLuck_Tab!.ActiveSelf);

        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        app.Host.Press("Btn_GotoDailyNumber()");
        Assert.Equal((false, false, (false, 0)), (app.WaitShown, app.ResultShown, app.Popup));
        Assert.True(app.Daily.mpDailyNumber_Tab!.ActiveSelf);
        Assert.False(app.Daily.mpDailyLuck_Tab!.ActiveSelf);
        // The two requests belong to the two fortunes asked for; neither way of closing the window
        // sends another.
        Assert.Equal(2, app.LuckRequests.Count);
    }

    /// <summary>
    /// Finds the node that carries a label, since the windows hand out labels while visibility
    /// belongs to nodes. First throws if no node has it.
    /// </summary>
    private static Lotto645.Engine.Scene.Node NodeOf(LuckApp app, Lotto645.Engine.Scene.Label label) => app.Host.AllNodes.First(n => n.Label == label);

    [Fact]
    public void The_topic_chips_show_one_topic_at_a_time_and_a_new_showing_starts_on_the_whole_fortune()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        Assert.True(NodeOf(app, app.Windows.mpLuckResultText_Total).ActiveInHierarchy);

        // Topics are numbered like the texts, from 0 for the whole fortune to 5 for business, so 4
        // is the place.
        app.Host.Press("Select_LuckTopic(4)");
        Assert.False(NodeOf(app, app.Windows.mpLuckResultText_Total).ActiveInHierarchy);
        // The sentence also stands within the whole fortune, so finding it in one visible node
        // shows that the whole text is hidden as well as that the topic is shown.
        var shown = app.Host.VisibleNodes.Where(n => n.Label != null && n.Label.Text.Contains("동쪽이", StringComparison.Ordinal)).ToList();
        Assert.Equal(NodeOf(app, app.Windows.mpLuckResultText_Place), Assert.Single(shown));

        // The first back closes the result while the place topic is still chosen. After the new
        // request the next back opens the result again, which must not remember that choice.
        app.Host.Back();
        app.AskFortune();
        app.Host.Back();
        app.Host.Step();
        Assert.True(NodeOf(app, app.Windows.mpLuckResultText_Total).ActiveInHierarchy);
        Assert.False(NodeOf(app, app.Windows.mpLuckResultText_Place).ActiveInHierarchy);
    }

    [Fact]
    public void Opening_the_daily_tab_again_hides_both_windows_and_clears_the_register()
    {
        var http = new ScriptedHttp().On("action=luck", GoodAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        // The waiting window lies over the tabs, so no tap reaches them: the tab change is the controller's own call.
        Assert.Null(app.Host.HitAt(HeadlessHost.Centre(app.Main.mpTopUI_Btn[1]!)).Button);
        // Leaving for another tab and returning makes the daily tab open anew while the waiting
        // window is still up.
        app.Main.Btn_TopUI(1);
        app.Host.Step();
        app.Main.Btn_TopUI(0);
        app.Host.Step();
        Assert.Equal((false, false, (false, 0)), (app.WaitShown, app.ResultShown, app.Popup));
    }

    [Fact]
    public void Of_two_rewards_the_answer_that_comes_last_fills_the_texts()
    {
        var http = new ScriptedHttp();
        using var app = new LuckApp(http);
        // The first request is answered after 4 seconds and the second after 1, so the answers
        // arrive in the opposite order to the requests.
        http.On(u => u.Contains("action=luck", StringComparison.Ordinal), _ => app.LuckRequests.Count == 1
            ? new ScriptedHttp.Answer(null, LuckApp.Answer(" 느린 답.", "a", "b", "c", "d", "e"), 4)
            : new ScriptedHttp.Answer(null, LuckApp.Answer(" 빠른 답.", "a", "b", "c", "d", "e"), 1));
        app.AskFortune();
        // The waiting window covers the fortune button: the user leaves it (on to the result, then closed) and asks again.
        app.Host.Back();
        app.Host.Back();
        app.AskFortune();
        // By now only the second request has its answer. Closing the windows did not cancel the
        // first one, which is still under way.
        app.Host.Run(2f);
        Assert.Contains("빠른 답.", app.Texts[0]);
        // The slow answer arrives and replaces the newer one: the texts follow the order of
        // arrival, not the order of asking.
        app.Host.Run(3f);
        Assert.Contains("느린 답.", app.Texts[0]);
        Assert.DoesNotContain("빠른", app.Texts[0]);
    }
}
