/*
 * Checks the events that LevelEvent and AnalyticsManager record, their parameters, and how their
 * counters behave over repeated calls. Each test opens a GameTest, makes the reports, then reads
 * AnalyticsLog, by position through Entries or by name through Events. Tests that use
 * AnalyticsManager first call AnalyticsReady.Wrapper, since managed events need a service that is
 * ready. Some counters live in PlayerPrefs, where the tests seed or read them directly, while the
 * threshold count of direct interstitials lasts for one run only.
 */
using System.Text.Json;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Storage;
using Arrowsong.Monetisation;

namespace Arrowsong.Tests.Monetisation;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Evaluated afresh at each call, in the order of recording; ToList takes a snapshot where
    /// positions matter.
    /// </summary>
    private static IEnumerable<string> Names() => AnalyticsLog.Entries.Select(e => e.Name);

    [Fact]
    public void Every_fifth_direct_interstitial_report_is_preceded_by_a_threshold_event_counted_per_run()
    {
        // The block ends the first run before the next one starts, which the check on the
        // restarted count depends on.
        using (new GameTest())
        {
            for (int i = 0; i < 6; i++) LevelEvent.show_interstitial_ads("p" + i, hasAds: false);
            var names = Names().ToList();
            // Six reports and one threshold event make seven: p0 to p3 at 0 to 3, the threshold at
            // 4, then p4 at 5 and p5 at 6.
            Assert.Equal(7, names.Count);
            Assert.Equal("Interstitial_threshold", names[4]);      // right before the fifth report
            Assert.Equal("p4", AnalyticsLog.Entries[5]["placement"]);
            // p5 and these three make four. If the count were carried over, the first report of
            // the next run would be the fifth and would bring a threshold event.
            for (int i = 0; i < 3; i++) LevelEvent.show_interstitial_ads("", hasAds: false); // four counted since the threshold
        }
        using var next = new GameTest();                          // a new run counts from 0
        for (int i = 0; i < 4; i++) LevelEvent.show_interstitial_ads("", hasAds: false);
        Assert.DoesNotContain("Interstitial_threshold", Names());
    }

    [Fact]
    public void A_won_engagement_reports_passed_and_every_third_the_count_a_lost_one_reports_failed()
    {
        using var g = new GameTest();
        // Six wins reach a multiple of three twice, at 3 and 6. The loss that follows must leave
        // the stored count at 6.
        for (int i = 0; i < 6; i++) LevelEvent.level_engage("Moonlight", isWin: true);
        LevelEvent.level_engage("Moonlight", isWin: false);

        var engage = AnalyticsLog.Events("level_engage");
        Assert.Equal(7, engage.Count);
        Assert.Equal("Moonlight", engage[0]["Level"]);
        Assert.Equal("Win", engage[0]["Result"]);
        Assert.Equal("Lose", engage[6]["Result"]);
        Assert.Equal(6, AnalyticsLog.Events("level_passed").Count);
        // The key is lower-case here, while level_engage uses "Level"; the two spellings have to
        // be kept apart.
        Assert.Equal("Moonlight", Assert.Single(AnalyticsLog.Events("level_failed"))["level"]);
        Assert.Equal(new object[] { 3L, 6L }, AnalyticsLog.Events("level_engage_passed").Select(e => e["EngageWithLevel"]!));
        Assert.Equal(6, PlayerPrefs.GetInt("level_engage_passed_key"));
    }

    [Fact]
    public void Managed_show_reports_say_yes_or_no_and_the_pass_counters_advance()
    {
        using var g = new GameTest();
        AnalyticsReady.Wrapper();
        // Has to be set before the reports, as internet_available is checked in an event already
        // recorded.
        g.Engine.Application.InternetReachability = NetworkReachability.NotReachable;
        // The first argument is a number used as a flag: 0 becomes has_ads "No", and 1 in the next
        // call becomes "Yes".
        AnalyticsManager.LogEventShowInterstitial(0, "loading song");
        AnalyticsManager.LogEventShowReward(1, "Revive");
        // Starting from 4 makes the next pass the fifth, the one that sends an event. The reward
        // counter has no seed and reports its first pass at once.
        PlayerPrefs.SetInt("impdau_inter_passed", 4);
        AnalyticsManager.LogEventImpdauInterPassed();
        AnalyticsManager.LogEventImpdauRewardPassed();

        var inter = AnalyticsLog.Entries[0];
        Assert.Equal(("show_interstitial_ads", AnalyticsRoute.Managed), (inter.Name, inter.Route));
        Assert.Equal(new[] { "has_ads=No", "internet_available=No", "placement=loading song" }, inter.Parameters.Select(p => p.ToString()));
        Assert.Equal("Yes", AnalyticsLog.Entries[1]["has_ads"]);
        Assert.Equal(5L, Assert.Single(AnalyticsLog.Events("impdau_inter_passed"))["ImpdauPassed"]);
        Assert.Equal(1L, Assert.Single(AnalyticsLog.Events("impdau_reward_passed"))["ImpdauPassed"]);
        Assert.Equal(5, PlayerPrefs.GetInt("impdau_inter_passed"));
    }

    [Fact]
    public void Days_of_play_count_each_calendar_day_once_including_the_same_date_a_year_later()
    {
        using var g = new GameTest();
        AnalyticsReady.Wrapper();
        AnalyticsManager.SetUserPropertyDayPlaying(new DateTime(2024, 1, 20, 9, 0, 0));
        AnalyticsManager.SetUserPropertyDayPlaying(new DateTime(2024, 1, 20, 23, 0, 0));
        // Looks at the whole log, so the second call on the same date must add neither a user
        // property nor any other event.
        var set = Assert.Single(AnalyticsLog.Entries);
        Assert.True(set.IsUserProperty);
        Assert.Equal(("days_playing", "1"), (set.Name, set["value"]));

        // 20 January is day 20 in both years, so a comparison by day alone would miss this one.
        // The full date differs, and the count goes from 1 to 2.
        AnalyticsManager.SetUserPropertyDayPlaying(new DateTime(2025, 1, 20, 9, 0, 0)); // day 20 again, a year on
        Assert.Equal(2, PlayerPrefs.GetInt("days_played"));
        Assert.Equal(20, PlayerPrefs.GetInt("latest_day"));

        // a store of an older build knows only the day of the year
        PlayerPrefs.DeleteKey(AnalyticsManager.LatestDateKey);
        // With the full date deleted only latest_day = 20 is left to compare. It matches this
        // date's day, so the day counts as played already and the total stays 2.
        AnalyticsManager.SetUserPropertyDayPlaying(new DateTime(2025, 1, 20, 20, 0, 0));
        Assert.Equal(2, PlayerPrefs.GetInt("days_played"));
    }

    [Fact]
    public void Events_are_appended_to_a_json_lines_file_in_the_data_folder()
    {
        using var g = new GameTest();
        AnalyticsReady.Wrapper();
        // The accented title shows that text outside ASCII survives the way into the file and back
        // through the JSON parser.
        LevelEvent.level_start("Tiếng mưa");
        AnalyticsManager.LogEventLevelStart(3, 1200);
        AnalyticsManager.LogEventLevelPassed(3);

        var lines = File.ReadAllLines(Path.Combine(g.DataPath, "analytics.jsonl"));
        // Three calls give four lines, the last of them a user property, so one call may write
        // more than one line.
        Assert.Equal(4, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("direct", root.GetProperty("route").GetString());
        Assert.Equal("event", root.GetProperty("kind").GetString());
        Assert.Equal("level_start", root.GetProperty("name").GetString());
        Assert.Equal("Tiếng mưa", root.GetProperty("params").GetProperty("level").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(1200, second.RootElement.GetProperty("params").GetProperty("current_gold").GetInt64());
        using var property = JsonDocument.Parse(lines[3]);
        Assert.Equal("user_property", property.RootElement.GetProperty("kind").GetString());
        Assert.Equal("level_reach", property.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_direct_report_from_an_ad_service_with_no_network_says_no_ad_is_ready()
    {
        using var g = new GameTest();
        // The service is neither enabled nor initialized, so it has no adapter; the request must
        // still be reported, with has_ads "No".
        var ads = new GameObject("Ads").AddComponent<AdService>();
        Assert.Null(ads.Adapter);
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, _ => { });
        Assert.Equal("No", Assert.Single(AnalyticsLog.Events("show_rewarded_ads"))["has_ads"]);
    }
}
