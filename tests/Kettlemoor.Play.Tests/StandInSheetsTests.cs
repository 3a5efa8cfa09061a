/*
 * Checks the sheets that stand between the game and its store, adverts and social network. A
 * service opens a sheet in the shared StandInSheets, Describe gives the front one as JSON, and
 * Answer with that sheet's id closes it and settles the outcome for the service. Sheets queue, so
 * a later request shows only after the earlier one is answered. Most tests share _runtime and
 * _sheets and move time by calling Frame, while the timed-level test builds a whole game with its
 * own runtime and sheets.
 */
using System.Text.Json;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>The stand-ins' sheets: the store asks before it sells, the placeholder video decides the reward by how it closed.</summary>
public sealed class StandInSheetsTests
{
    private readonly Runtime _runtime = new();
    private readonly StandInSheets _sheets = new();

    /// <summary>
    /// Runtime.Current is static, so each test's fresh runtime has to replace the one left by the
    /// test before it.
    /// </summary>
    public StandInSheetsTests() => Runtime.Current = _runtime;

    /// <summary>
    /// Needs an open sheet, since Describe gives null without one. The result is a copy of that
    /// moment, so call it again after frames or an answer.
    /// </summary>
    private JsonElement Shown() => JsonDocument.Parse(_sheets.Describe(_runtime)!).RootElement;

    /// <summary>
    /// Confirming is not enough by itself: a refused sheet and a confirmed purchase that the store
    /// does not complete both end in the failure callback.
    /// </summary>
    [Theory]
    [InlineData(true, true, "completed")]
    [InlineData(false, true, "failed")]
    [InlineData(true, false, "failed")]
    public void A_coin_pack_is_bought_only_when_the_player_confirms_it_on_the_sheet(bool buy, bool storeCompletes, string outcome)
    {
        var store = new SheetStore(_sheets, storeCompletes);
        var results = new List<string>();
        store.BindCompletion(CoinPacks.ProductId(4), () => results.Add("completed"));
        store.BindFailure(() => results.Add("failed"));

        store.Purchase(CoinPacks.ProductId(4));
        // Purchase only opens the sheet; neither callback may run before the player answers.
        Assert.Empty(results);
        var sheet = Shown();
        Assert.Equal(("purchase", "200,000 coins", "$19.99"), (sheet.GetProperty("kind").GetString(), sheet.GetProperty("title").GetString(), sheet.GetProperty("price").GetString()));

        // An id that is not the open sheet's is refused and changes nothing, so the right id still
        // works on the next line.
        Assert.False(_sheets.Answer(sheet.GetProperty("id").GetInt32() + 1, buy));
        Assert.True(_sheets.Answer(sheet.GetProperty("id").GetInt32(), buy));
        Assert.Equal([outcome], results);
        Assert.Null(_sheets.Describe(_runtime));
    }

    /// <summary>
    /// With a length of 3 s, a rewarded video closed after 1 s reports Skipped, and after 3 s
    /// Finished. A plain video can't be closed after 1 s, so its row expects a refused answer and
    /// no result.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", 1.0, true, ShowResult.Skipped)]
    [InlineData("rewardedVideo", 3.0, true, ShowResult.Finished)]
    [InlineData("video", 1.0, false, null)]
    [InlineData("video", 3.0, true, ShowResult.Finished)]
    public void The_placeholder_video_counts_down_and_reports_how_it_was_closed(string placement, double watched, bool closes, ShowResult? result)
    {
        var adverts = new SheetAdvertService(_sheets, new AdvertStandInOptions { Seconds = 3 });
        adverts.Initialize("id", false);
        var results = new List<ShowResult>();
        adverts.Show(placement, results.Add);
        Assert.Equal(3, Shown().GetProperty("left").GetInt32());
        Assert.Equal(placement == "rewardedVideo", Shown().GetProperty("rewarded").GetBoolean());
        // Time moves only through Frame: 1.0 gives 60 frames of 1/60 s and 3.0 gives 180.
        for (int frame = 0; frame < watched * 60; frame++) _runtime.Frame(1.0 / 60);
        // For 1 s watched the sheet should show 3 - 1 = 2 left, and for 3 s it shows 0.
        Assert.Equal(Math.Max(0, 3 - (int)watched), Shown().GetProperty("left").GetInt32());

        Assert.Equal(closes, _sheets.Answer(Shown().GetProperty("id").GetInt32(), false));
        // A null result stands for no callback at all, so the expected list is then empty.
        Assert.Equal(result is { } r ? [r] : [], results);
        Assert.Equal(closes, _sheets.Describe(_runtime) is null);
    }

    /// <summary>
    /// A video closed on a screen where nothing else changes (a map at rest) leaves the page's snapshot: the sheet's
    /// closing is itself a change to send.
    /// </summary>
    [Fact]
    public void A_closed_sheet_leaves_the_snapshot_though_nothing_of_the_game_changed()
    {
        // The builder must share the sheets the adverts use, or the open video would not appear in
        // its snapshot.
        var snapshots = new SnapshotBuilder { Sheets = _sheets };
        var adverts = new SheetAdvertService(_sheets, new AdvertStandInOptions { Seconds = 3 });
        adverts.Initialize("id", false);
        adverts.Show("video", _ => { });
        // Runs 181 frames, one more than 3 s needs, because a plain video refuses to close before
        // its time is up.
        for (int frame = 0; frame < 3 * 60 + 1; frame++) _runtime.Frame(1.0 / 60);
        Assert.NotNull(snapshots.Build(_runtime).Scene["sheet"]);

        Assert.True(_sheets.Answer(Shown().GetProperty("id").GetInt32(), false));
        _runtime.Frame(1.0 / 60);
        Assert.Null(snapshots.Build(_runtime).Scene["sheet"]);
    }

    [Fact]
    public void A_video_that_cannot_play_fails_without_a_sheet_and_a_second_sheet_waits_for_the_first()
    {
        var adverts = new SheetAdvertService(_sheets, new AdvertStandInOptions { Outcome = StandInOutcome.Fail });
        adverts.Initialize("id", false);
        var results = new List<ShowResult>();
        adverts.Show("rewardedVideo", results.Add);
        Assert.Null(_sheets.Describe(_runtime));
        // Forty frames are about 0.67 s, by which time the failure must have been reported.
        for (int frame = 0; frame < 40; frame++) _runtime.Frame(1.0 / 60);
        Assert.Equal([ShowResult.Failed], results);

        var store = new SheetStore(_sheets, true);
        store.Purchase(CoinPacks.ProductId(0));
        store.Purchase(CoinPacks.ProductId(1));
        Assert.Equal("5,000 coins", Shown().GetProperty("title").GetString());
        // Refusing the first purchase brings up the second at once, with no frame between.
        _sheets.Answer(Shown().GetProperty("id").GetInt32(), false);
        Assert.Equal("15,000 coins", Shown().GetProperty("title").GetString());
    }

    [Fact]
    public void The_social_network_shows_what_it_was_asked_and_answers_as_offline_only_once_its_sheet_closes()
    {
        var social = new SheetSocialNetwork(_sheets, new OfflineSocialNetwork());
        var answers = new List<string?>();
        // Both requests are made before any answer, so the share's sheet is in front and the
        // log-in's waits behind it.
        social.ShareLink("https://example.com/page", "Hey, I have just completed level 7 on Kettlemoor!", "Come and give it a try!", "https://example.com/p.png", r => answers.Add("share " + r.Error));
        social.LogInWithReadPermissions(["public_profile"], r => answers.Add("log-in " + r.Error));
        var sheet = Shown();
        Assert.Equal(("social", "Share"), (sheet.GetProperty("kind").GetString(), sheet.GetProperty("title").GetString()));
        Assert.Equal(["Hey, I have just completed level 7 on Kettlemoor!", "Come and give it a try!", "https://example.com/page"],
            sheet.GetProperty("lines").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal("The social network is offline here: nothing was shared.", sheet.GetProperty("note").GetString());
        // A passing frame alone must not bring an answer; only closing the sheet does.
        _runtime.Frame(1.0 / 60);
        Assert.Empty(answers);

        Assert.True(_sheets.Answer(sheet.GetProperty("id").GetInt32(), true));
        _runtime.Frame(1.0 / 60);
        Assert.Equal(["share offline"], answers);
        // The log-in's sheet waited for the share's.
        Assert.Equal("Log in", Shown().GetProperty("title").GetString());
        Assert.True(_sheets.Answer(Shown().GetProperty("id").GetInt32(), true));
        _runtime.Frame(1.0 / 60);
        Assert.Equal(["share offline", "log-in offline"], answers);
        // Answering the log-in sheet with true only closes it; the offline network still logs
        // nobody in.
        Assert.False(social.IsLoggedIn);
    }

    /// <summary>
    /// A timed level's Share: while the social network's sheet covers the game its clock and the game's time stand
    /// still; at Close they run on from where they stood.
    /// </summary>
    [Fact]
    public void The_social_sheet_stops_a_timed_levels_clock_and_the_games_time_until_it_closes()
    {
        using var driver = KettlemoorGame.CreateDriver(new Kettlemoor.Engine.Testing.DriverOptions { Seed = 3, Social = new OfflineSocialNetwork() });
        // These sheets belong to the driver's runtime, so the test answers through this local and
        // not through _sheets.
        var sheets = StandInSheets.Install(driver.Runtime, GameSettings.Current);
        // Progress is stored before Boot so that the level starts with it in place.
        Kettlemoor.Tests.Board.BoardBot.StoreProgress(23, 23);
        driver.Boot(GameGrid11org.ServedLevels.Single(l => l.Number == 23).BuildIndex);
        driver.Advance(2);
        var timer = driver.Get("GameGrid").GetComponent<GameGrid11org>()!.Timer;
        var share = driver.Runtime.ActiveScene!.Objects.Select(o => o.GetComponent<FacebookScript>()).First(f => f is not null)!;
        float clock = timer.timerem;
        double time = driver.Runtime.ScaledTime;
        // At least 1 s must remain, so that the clock still has room to run on for a second after
        // the sheet closes.
        Assert.InRange(clock, 1f, 74f);

        share.FacebookShare();
        driver.Advance(3);
        // Compared exactly, with no tolerance: three seconds under the sheet must not move either
        // value at all.
        Assert.Equal((clock, time), (timer.timerem, driver.Runtime.ScaledTime));

        Assert.True(sheets.Answer(JsonDocument.Parse(sheets.Describe(driver.Runtime)!).RootElement.GetProperty("id").GetInt32(), true));
        driver.Advance(1);
        // The clock counts down while game time counts up, so one second lowers the first and
        // raises the second by about 1, within 0.05.
        Assert.InRange(timer.timerem, clock - 1.05f, clock - 0.95f);
        Assert.InRange(driver.Runtime.ScaledTime - time, 0.95, 1.05);
    }

    /// <summary>
    /// Accepted addresses come back in normalised form, so a bare host gains its closing slash.
    /// Other schemes and paths without a host give null.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/kettlemoor/privacy", "https://example.com/kettlemoor/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/kettlemoor", null)]
    [InlineData("", null)]
    public void Only_a_whole_http_or_https_address_is_given_to_the_page_to_open(string url, string? opened)
    {
        Assert.Equal(opened, SnapshotBuilder.WebLink(url));
    }

    [Theory]
    [InlineData(true, true, typeof(SheetStore), typeof(SheetAdvertService))]
    [InlineData(false, false, typeof(OfflineStore), typeof(OfflineAdvertService))]
    public void The_settings_choose_between_the_sheets_and_the_immediate_stand_ins(bool confirm, bool showVideo, Type store, Type adverts)
    {
        var settings = new GameSettings
        {
            StoreStandIn = new StoreStandInSettings { Confirm = confirm },
            AdvertStandIn = new AdvertStandInSettings { ShowVideo = showVideo },
        };
        StandInSheets.Install(_runtime, settings);
        Assert.Equal((store, adverts), (_runtime.Store.GetType(), _runtime.Adverts.GetType()));
        // The offline social network always answers through its sheet.
        Assert.IsType<SheetSocialNetwork>(_runtime.Social);
    }
}
