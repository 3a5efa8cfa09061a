/*
 * Keeps the menu's name, picture and log-in buttons in step with the social network, and sends the
 * share, request and friends calls. Start initialises or reactivates the network and records the
 * scene name, which decides whether the menu work runs and which level is shared. Update polls the
 * log-in state and reacts only when it changes, remembering in two flags what it has already
 * handled. Name and picture are asked for separately, and their answers come back through
 * callbacks. The callbacks that touch the scene check first that its object still exists.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The game's client of the social network: log-in and log-out with the player's name and picture in the menu,
/// sharing a finished level from a level scene, an app request and the friends list. Nothing in the game depends
/// on its results; whatever the network answers is checked, and anything unusable gives the logged-out look.
/// </summary>
public class FacebookScript : Script
{
    public const string LoggedOutName = "Agent #099";
    public const string DefaultPicturePath = "Prefabs/facebook-logo-png2";
    /// <summary>
    /// Both the smallest usable side of a picture and the side of the square cut from it.
    /// PictureQuery repeats the number in its text, so change the two together.
    /// </summary>
    public const int PictureSize = 75;
    public const string NameQuery = "me?fields=name";
    public const string PictureQuery = "me/picture?type=square&height=75&width=75";
    public const string FriendsQuery = "/me/friends";

    /// <summary>
    /// The friends query relies on user_friends; the name and picture come under public_profile.
    /// </summary>
    private static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    public Text? FriendsText;
    public Button? facebookBtnLogin;
    public Button? facebookBtnLogout;
    public Text? agentName;
    public Image? agentPic;
    public Sprite? fbdefPic;
    /// <summary>
    /// True once Update has handled the current log-in. Without it, Update would send the name and
    /// picture requests again on every frame.
    /// </summary>
    public bool logingInNOW;
    /// <summary>
    /// True while a handled log-in still has to be undone on log-out. It starts false, so a menu
    /// opened while logged out is left as the scene set it up.
    /// </summary>
    public bool logingOutNOW;
    public string sceneName = "";

    private static ISocialNetwork Network => Services.Social;
    private bool InMenu => sceneName == TextSmooth.MenuSceneName;

    public override void Start()
    {
        // The network can already be initialised by the time a scene starts; then only the
        // activation is repeated. Otherwise OnInitComplete activates it once Init has finished.
        if (Network.IsInitialized)
        {
            Network.ActivateApp();
        }
        else
        {
            Network.Init(OnInitComplete, OnHideUnity);
        }
        sceneName = SceneManager.ActiveScene.Name;
        fbdefPic = Resources.LoadSprite(DefaultPicturePath);
    }

    public override void Update()
    {
        if (!InMenu)
        {
            return;
        }
        // Read once so that both branches judge the same state. Log-in runs the first branch for
        // one frame and sets both flags; log-out runs the second for one frame and clears both,
        // which readies the first for the next log-in.
        bool loggedIn = Network.IsLoggedIn;
        if (loggedIn && !logingInNOW)
        {
            ShowLoginButtons(loggedIn: true);
            AskNameAndPicture();
            logingInNOW = true;
            logingOutNOW = true;
        }
        else if (!loggedIn && logingOutNOW)
        {
            ShowLoggedOut();
            logingInNOW = false;
            logingOutNOW = false;
        }
    }

    private static void OnInitComplete()
    {
        if (Network.IsInitialized)
        {
            Network.ActivateApp();
        }
        else
        {
            Log.Info("Init error");
        }
    }

    // The game stands still while the network covers it.
    private static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void FacebookLogin() => Network.LogInWithReadPermissions(ReadPermissions, AuthCallback);

    /// <summary>
    /// No callback is passed: the menu changes when Update next finds IsLoggedIn false.
    /// </summary>
    public void FacebookLogout() => Network.LogOut();

    public void FacebookInvite()
    {
    }

    /// <summary>
    /// Goes by the network's own log-in state and ignores the result, so a cancelled attempt by a
    /// player who is still logged in keeps the logged-in look. It leaves the flags alone; Update
    /// does its own refresh for a new log-in.
    /// </summary>
    public void AuthCallback(SocialResult? result)
    {
        if (Gone || !InMenu)
        {
            return;
        }
        if (Network.IsLoggedIn)
        {
            ShowLoginButtons(loggedIn: true);
            AskNameAndPicture();
        }
        else
        {
            ShowLoggedOut();
        }
    }

    /// <summary>
    /// The two answers may come in either order. Each sets the buttons by its own outcome, so the
    /// later one decides which button stays visible.
    /// </summary>
    private void AskNameAndPicture()
    {
        Network.GraphGet(NameQuery, GetFacebookName);
        Network.GraphGet(PictureQuery, GetPicture);
    }

    public void GetFacebookName(SocialResult? result)
    {
        if (Gone)
        {
            return;
        }
        // Failed must come first: it rules out a null result, which the following "!" relies on. A
        // missing name or one that is not a string counts as a failed answer.
        if (Failed(result) || result!.ResultDictionary is not { } dict
            || !dict.TryGetValue("name", out var value) || value is not string name)
        {
            ShowLoginButtons(loggedIn: false);
            if (agentName is not null) agentName.Value = LoggedOutName;
            return;
        }
        ShowLoginButtons(loggedIn: true);
        if (agentName is not null) agentName.Value = "Agent " + name;
    }

    public void GetPicture(SocialResult? result)
    {
        if (Gone)
        {
            return;
        }
        // The sprite is cut as a 75 by 75 square from the texture's origin, so both sides must
        // reach 75. A 100 by 100 picture is cropped, not scaled; a 74 by 75 one gives the default
        // picture.
        if (Failed(result) || result!.Texture is not { Width: >= PictureSize, Height: >= PictureSize } texture)
        {
            if (agentPic is not null) agentPic.Sprite = fbdefPic;
            ShowLoginButtons(loggedIn: false);
            return;
        }
        if (agentPic is not null) agentPic.Sprite = Sprite.Create(texture, new Rect(0, 0, PictureSize, PictureSize), Vector2.Zero);
        ShowLoginButtons(loggedIn: true);
    }

    /// <summary>Shares the finished level of this scene; a scene that is no level shares nothing.</summary>
    public void FacebookShare()
    {
        // The level comes from the scene name that Start stored, so sharing has no level to work
        // with before Start has run.
        if (LevelCatalogue.LevelOfScene(sceneName) is not { } level)
        {
            return;
        }
        var settings = GameSettings.Current;
        Network.ShareLink(
            settings.SocialPageLink,
            ShareTitle(level),
            "Come and give it a try!",
            level == 2 ? settings.SharePictureLevel2Link : settings.SharePictureLink,
            OnShare);
    }

    public static string ShareTitle(int level) =>
        "Hey, I have just completed level " + level.ToString(CultureInfo.InvariantCulture) + " on Kettlemoor!";

    public void OnShare(SocialResult? result)
    {
    }

    public void FacebookGameRequest() =>
        Network.AppRequest("Hey! Come and play this awesome game!", "", "Kettlemoor", null);

    public void GetFriendsPlayingThisGame() => Network.GraphGet(FriendsQuery, OnFriends);

    /// <summary>The friends' names, one after another, from the answer's "data" list; an unusable answer changes nothing.</summary>
    public void OnFriends(SocialResult? result)
    {
        // Only null stops the update here. A valid but empty list gives an empty string, which
        // clears the text.
        if (Gone || Failed(result) || FriendsText is null || FriendNames(result!.RawResult) is not { } names)
        {
            return;
        }
        FriendsText.Value = names;
    }

    /// <summary>The names under "data" joined with nothing between them; null when the text is no such list.</summary>
    public static string? FriendNames(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The kinds are checked before each lookup because TryGetProperty and EnumerateArray
            // throw InvalidOperationException on the wrong kind, which the catch below does not
            // cover.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var names = new StringBuilder();
            foreach (var friend in data.EnumerateArray())
            {
                // Entries without a string name are skipped and the rest kept:
                // {"data":[{"name":"Ann"},{"id":5},{"name":"Bo"}]} gives "AnnBo".
                if (friend.ValueKind == JsonValueKind.Object && friend.TryGetProperty("name", out var name)
                    && name.ValueKind == JsonValueKind.String)
                {
                    names.Append(name.GetString());
                }
            }
            return names.ToString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Failed(SocialResult? result) => result is null || !string.IsNullOrEmpty(result.Error) || result.Cancelled;

    // An answer may arrive after the scene has gone.
    private bool Gone => GameObject.IsDestroyed;

    /// <summary>
    /// Shows exactly one of the two buttons. Either may be unassigned, as in a scene without them,
    /// and is then passed over.
    /// </summary>
    private void ShowLoginButtons(bool loggedIn)
    {
        facebookBtnLogin?.GameObject.SetActive(!loggedIn);
        facebookBtnLogout?.GameObject.SetActive(loggedIn);
    }

    private void ShowLoggedOut()
    {
        ShowLoginButtons(loggedIn: false);
        if (agentName is not null) agentName.Value = LoggedOutName;
        if (agentPic is not null) agentPic.Sprite = fbdefPic;
    }
}
