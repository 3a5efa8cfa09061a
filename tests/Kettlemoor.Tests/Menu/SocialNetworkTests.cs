/*
 * Plays the menu's social-network features against a fake network: start-up, log-in, the name and
 * picture answers, sharing, the app request and the friends list. A test boots the menu, acts
 * through a button or a FacebookScript method, and then plays the network's part itself with calls
 * such as CompleteLogin, Answer or ShowGame. Answers come only when the test sends them, so it
 * decides whether they arrive in time, damaged or after the scene has gone. The checks read the
 * menu's two buttons, the agent's name and picture, and what the fake recorded.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

public class SocialNetworkTests : MenuTest
{
    /// <summary>
    /// A second call within one test starts the menu scene again on the same fake network, so its
    /// counters carry on. References from the earlier call then belong to the scene that was left.
    /// </summary>
    private FacebookScript BootSocial()
    {
        BootMenu();
        return Game.Get("FacebookScript").GetComponent<FacebookScript>()!;
    }

    /// <summary>
    /// On return the name and picture queries have been sent and wait unanswered, so a test can
    /// answer them, or hand its own result straight to the callback.
    /// </summary>
    private FacebookScript LoggedIn()
    {
        var social = BootSocial();
        Game.Click(Menu.facebookBtn);
        Assert.Equal(["public_profile", "email", "user_friends"], Social.LastPermissions);
        Social.CompleteLogin(loggedIn: true);
        return social;
    }

    /// <summary>
    /// The value is an object so that a test can put a number or null under the key, as a damaged
    /// answer would.
    /// </summary>
    private static SocialResult Name(object? name) => new()
    {
        ResultDictionary = new Dictionary<string, object?> { ["name"] = name },
    };

    [Fact]
    public void The_network_is_initialised_once_and_activated_when_a_scene_starts_again()
    {
        // Forces the first boot through initialisation, which ends in one activation. The second
        // boot finds the network ready and adds one more, giving 2.
        Social.IsInitialized = false;
        BootSocial();
        Assert.NotNull(Social.HideHandler);
        Assert.Equal(1, Social.Activations);
        BootSocial();
        Assert.Equal(2, Social.Activations);
    }

    [Fact]
    public void A_failed_initialisation_writes_one_log_line_and_is_not_retried()
    {
        Social.InitSucceeds = false;
        BootSocial();
        // The text and the level must match on the same line, and exactly one such line may exist.
        Assert.Single(Game.Log, l => l.Message == "Init error" && l.Level == LogLevel.Info);
        Assert.Equal(0, Social.Activations);
    }

    [Fact]
    public void The_game_stands_still_while_the_network_covers_it()
    {
        BootSocial();
        Social.ShowGame(false);
        Assert.Equal(0f, Time.TimeScale);
        double before = Game.Time;
        Game.Advance(1);
        // The doubles are compared without tolerance, so not even one frame's time may be added
        // while the time scale is 0.
        Assert.Equal(before, Game.Time);
        Social.ShowGame(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Logging_in_shows_the_players_name_and_picture_with_the_log_out_button()
    {
        var social = LoggedIn();
        Assert.False(Menu.facebookBtn.GameObject.ActiveSelf);
        Assert.True(Menu.facebookBtnOut.GameObject.ActiveSelf);
        // A true result means that a request with this exact text was waiting. A changed field
        // list or picture size in the query therefore breaks this test and the other one that
        // answers by text.
        Assert.True(Social.Answer("me?fields=name", Name("Ada")));
        Assert.True(Social.Answer("me/picture?type=square&height=75&width=75", new SocialResult { Texture = new SocialPicture(75, 75) }));
        Assert.Equal("Agent Ada", social.agentName!.Value);
        var picture = social.agentPic!.Sprite!;
        // The sprite must cover the whole 75 by 75 picture, with its pivot in the corner and not
        // in the centre.
        Assert.Equal(new Rect(0, 0, 75, 75), picture.Region);
        Assert.Equal(Vector2.Zero, picture.Pivot);
        Assert.True(Menu.facebookBtnOut.GameObject.ActiveSelf);

        // The frame's own check sends the queries once per log-in.
        Game.Frames(3);
        // The two are the name query and the picture query. A frame check that forgot it had
        // already asked would raise the count with each frame.
        Assert.Equal(2, Social.Queries.Count);
    }

    /// <summary>
    /// In order: no result, an error, no dictionary, a dictionary without the key, and a name that
    /// is a number or null.
    /// </summary>
    public static TheoryData<SocialResult?> BadNames => new()
    {
        null,
        new SocialResult { Error = "boom" },
        new SocialResult { ResultDictionary = null },
        new SocialResult { ResultDictionary = new Dictionary<string, object?>() },
        Name(42),
        Name(null),
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void An_unusable_name_answer_gives_the_logged_out_look(SocialResult? answer)
    {
        var social = LoggedIn();
        // The callback is called directly because the null case needs to reach it as it is. Log-in
        // had already swapped the buttons, so the checks below prove that the swap is undone.
        social.GetFacebookName(answer);
        Assert.Equal("Agent #099", social.agentName!.Value);
        Assert.True(Menu.facebookBtn.GameObject.ActiveSelf);
        Assert.False(Menu.facebookBtnOut.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A picture counts only without an error and at exactly 75 by 75. The third case has the right
    /// size but fails on its error, and the last two miss on width (50) and on height (74).
    /// </summary>
    public static TheoryData<SocialResult?> BadPictures => new()
    {
        null,
        new SocialResult(),
        new SocialResult { Error = "no picture", Texture = new SocialPicture(75, 75) },
        new SocialResult { Texture = new SocialPicture(50, 75) },
        new SocialResult { Texture = new SocialPicture(75, 74) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void An_unusable_picture_answer_keeps_the_default_picture(SocialResult? answer)
    {
        var social = LoggedIn();
        social.GetPicture(answer);
        // Assert.Same compares references, so this relies on LoadSprite returning one shared
        // instance for a path.
        Assert.Same(Resources.LoadSprite("Prefabs/facebook-logo-png2"), social.agentPic!.Sprite);
        Assert.True(Menu.facebookBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_log_in_keeps_the_logged_out_look()
    {
        var social = BootSocial();
        Game.Click(Menu.facebookBtn);
        Social.CompleteLogin(loggedIn: false);
        // A refusal must not lead to questions about a player who is not logged in.
        Assert.Empty(Social.Queries);
        Assert.Equal("Agent #099", social.agentName!.Value);
        Assert.True(Menu.facebookBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void Logging_out_brings_the_logged_out_look_back_in_the_next_frame()
    {
        var social = LoggedIn();
        Social.Answer("me?fields=name", Name("Ada"));
        // Lets the menu settle in its logged-in look first, so that the checks after the log-out
        // see a real change back.
        Game.Frame();
        Game.Click(Menu.facebookBtnOut);
        Game.Frame();
        Assert.Equal("Agent #099", social.agentName!.Value);
        Assert.True(Menu.facebookBtn.GameObject.ActiveSelf);
        Assert.False(Menu.facebookBtnOut.GameObject.ActiveSelf);
        Assert.False(social.logingInNOW);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_scene_has_gone_changes_nothing_and_throws_nothing()
    {
        LoggedIn();
        // Leaves the menu while both queries are still open, so their callbacks run against
        // objects of a scene that has gone.
        Game.Runtime.OpenScene(FirstScene.SceneName);
        Assert.True(Social.Answer("me?fields=name", Name("Ada")));
        // 80 by 80 is a size the picture callback rejects, so its fallback path is also run after
        // the scene change.
        Assert.True(Social.Answer("me/picture?type=square&height=75&width=75", new SocialResult { Texture = new SocialPicture(80, 80) }));
    }

    /// <summary>
    /// The number in a scene name is often not the level: GameScene13org is level 24 and
    /// GameScene42norg is level 31. The rows also cover both name endings, org and norg.
    /// </summary>
    [Theory]
    [InlineData("GameScene1org", 1)]
    [InlineData("GameScene2norg", 2)]
    [InlineData("GameScene13org", 24)]
    [InlineData("GameScene42norg", 31)]
    [InlineData("GameScene31norg", 41)]
    [InlineData("GameScene40norg", 50)]
    public void A_level_scene_shares_its_level_with_the_picture_of_that_level(string scene, int level)
    {
        var social = BootSocial();
        // The menu scene stays loaded. Replacing the name after the boot is enough, because
        // sharing works out the level from this field.
        social.sceneName = scene;
        social.FacebookShare();
        var share = Assert.Single(Social.Shares);
        var settings = GameSettings.Current;
        Assert.Equal($"Hey, I have just completed level {level} on Kettlemoor!", share.title);
        Assert.Equal("Come and give it a try!", share.description);
        Assert.Equal(settings.SocialPageLink, share.url);
        // Level 2 is shared with a picture of its own, and the other levels tried here use the
        // common one.
        Assert.Equal(level == 2 ? settings.SharePictureLevel2Link : settings.SharePictureLink, share.photo);
    }

    /// <summary>
    /// The second name has the form of a level scene but no level belongs to it, so the form alone
    /// must not be enough to share.
    /// </summary>
    [Theory]
    [InlineData("MenuScene")]
    [InlineData("GameScene43norg")]
    public void A_scene_that_is_no_level_shares_nothing(string scene)
    {
        var social = BootSocial();
        social.sceneName = scene;
        social.FacebookShare();
        Assert.Empty(Social.Shares);
    }

    [Fact]
    public void In_a_scene_other_than_the_menu_the_display_never_changes()
    {
        var social = BootSocial();
        social.sceneName = "GameScene1org";
        // Sets the state directly, without the button. In the menu the frame check would now send
        // the queries, but under a level's name it must do nothing.
        Social.IsLoggedIn = true;
        Game.Frames(2);
        Assert.Empty(Social.Queries);
        Assert.False(social.logingInNOW);
    }

    [Fact]
    public void The_app_request_carries_its_message_and_title()
    {
        var social = BootSocial();
        social.FacebookGameRequest();
        Assert.Equal(("Hey! Come and play this awesome game!", "", "Kettlemoor"), Assert.Single(Social.Requests));
    }

    [Fact]
    public void The_friends_names_follow_one_another_directly()
    {
        var social = BootSocial();
        // Old text shows whether an answer replaces the list or is added to it.
        social.FriendsText!.Value = "old";
        social.GetFriendsPlayingThisGame();
        Social.Answer(FacebookScript.FriendsQuery, new SocialResult
        {
            RawResult = """{"data":[{"name":"Ada","id":"1"},{"id":"2"},{"name":7},{"name":"Bo"}]}""",
        });
        // Entries without a name or with a number as name are skipped, so Ada and Bo remain. They
        // are joined without a separator, and "old" is gone.
        Assert.Equal("AdaBo", social.FriendsText.Value);
    }

    /// <summary>
    /// Covers no text, empty text, text that is not JSON, a data field that is an object instead of
    /// an array, and an array at the top level. None may throw or clear the list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"data":{"name":"Ada"}}""")]
    [InlineData("""[1,2]""")]
    public void An_unusable_friends_answer_leaves_the_list_as_it_was(string? raw)
    {
        var social = BootSocial();
        social.FriendsText!.Value = "old";
        social.OnFriends(new SocialResult { RawResult = raw });
        Assert.Equal("old", social.FriendsText.Value);
    }

    [Fact]
    public void The_offline_stand_in_works_without_a_network()
    {
        // Game already carries the fake network, so this test needs a driver of its own, which is
        // disposed at the end of the method.
        using var game = KettlemoorGame.CreateDriver(new Engine.Testing.DriverOptions { Now = Now, Social = new OfflineSocialNetwork() });
        game.Boot(LevelCatalogue.MenuIndex);
        var menu = game.Get("TextSmooth").GetComponent<TextSmooth>()!;
        var social = game.Get("FacebookScript").GetComponent<FacebookScript>()!;
        game.Click(menu.facebookBtn);
        game.Frames(2);
        // The friends query and the share are called without a log-in and must simply return. The
        // agent's name and the log-in button must look as they do for a logged-out player.
        social.GetFriendsPlayingThisGame();
        social.FacebookShare();
        game.Frames(2);
        Assert.Equal("Agent #099", social.agentName!.Value);
        Assert.True(menu.facebookBtn.GameObject.ActiveSelf);
        Assert.DoesNotContain(game.Log, l => l.Message == "Init error");
    }
}
