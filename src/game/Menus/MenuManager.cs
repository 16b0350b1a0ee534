using System.Collections;
using System.Globalization;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The controller of the menu, win and loss screens: fills whichever labels its scene provides
/// with localized texts and the stored level, quits on the back key, and offers the navigation,
/// link and share actions the screens' buttons call.
/// </summary>
public class MenuManager : Behaviour
{
    public const string LEVEL_PREFERENCE = "Level";
    public const int FIRST_LEVEL = 1;
    public const string DEFAULT_SHARE_TEXT = "Install this amazing Game";

    public string RateUsUrl = GameLinks.RateUsUrl;
    public string MoreGamesURL = GameLinks.MoreGamesUrl;
    public Text? CurrentLevelText;
    public Text? m_title;
    public Text? m_play;
    public Text? m_continue;
    public Text? m_mainmenu;
    public Text? m_retry;
    public Text? m_needmore;
    public Text? m_awesome;
    private int CurrentLevel;
    public string ShareText = DEFAULT_SHARE_TEXT;
    public string ShareLink = GameLinks.ShareLink;

    protected override void Start()
    {
        CurrentLevel = Platform.Preferences.GetInt(LEVEL_PREFERENCE, FIRST_LEVEL);
        if (Alive(CurrentLevelText))
            CurrentLevelText.text = POMILocalization.getString("level") + " " + CurrentLevel.ToString(CultureInfo.InvariantCulture);
        SetIfPresent(m_title, "appname");
        SetIfPresent(m_play, "play");
        SetIfPresent(m_continue, "continue");
        SetIfPresent(m_mainmenu, "mainmenu");
        SetIfPresent(m_retry, "retry");
        SetIfPresent(m_needmore, "needmoremen");
        SetIfPresent(m_awesome, "awesome");
    }

    /// <summary>The phone's back key leaves the game from any screen this controller serves.</summary>
    protected override void Update()
    {
        if (Input.GetKey(Key.Escape))
            Platform.Quit();
    }

    public void LoadLevel() => Scenes.Load(SceneNames.Game);

    public void Restart() => Scenes.Load(SceneNames.Game);

    public void Home() => Scenes.Load(SceneNames.Menu);

    public const string NO_BROWSER_TEXT = PomiAbout.NO_BROWSER_TEXT;

    public void RateUs() => OpenOrSay(RateUsUrl);

    public void MoreGames() => OpenOrSay(MoreGamesURL);

    public void OnAndroidTextSharingClick() => StartRoutine(ShareTextOnAndroid());

    /// <summary>iOS has no share sheet behind this screen; the button does nothing there.</summary>
    public void OniOSTextSharingClick() { }

    /// <summary>When no browser takes the address, the screen's toast says so instead of nothing happening.</summary>
    private void OpenOrSay(string url)
    {
        if (!Platform.OpenUrl(url)) Toast.Of(gameObject.world)?.Show(POMILocalization.getString(NO_BROWSER_TEXT));
    }

    private static void SetIfPresent(Text? label, string id)
    {
        if (Alive(label))
            label.text = POMILocalization.getString(id);
    }

    /// <summary>Hands the share text to Android's share sheet; the user picks the app and nothing comes back.</summary>
    private IEnumerator ShareTextOnAndroid()
    {
        yield return Wait.EndOfFrame;
        var intentClass = new JavaClass(AndroidIntent.CLASS_NAME);
        var intent = new JavaObject(AndroidIntent.CLASS_NAME);
        intent.Call(AndroidIntent.SET_ACTION, intentClass.GetStatic<string>(AndroidIntent.ACTION_SEND));
        intent.Call(AndroidIntent.SET_TYPE, AndroidIntent.TEXT_TYPE);
        intent.Call(AndroidIntent.PUT_EXTRA, intentClass.GetStatic<string>(AndroidIntent.EXTRA_SUBJECT), ShareText);
        intent.Call(AndroidIntent.PUT_EXTRA, intentClass.GetStatic<string>(AndroidIntent.EXTRA_TEXT), ShareLink);
        var activity = new JavaClass(AndroidIntent.PLAYER_CLASS_NAME).GetStatic<JavaObject>(AndroidIntent.CURRENT_ACTIVITY);
        var chooser = intentClass.CallStatic<JavaObject>(AndroidIntent.CREATE_CHOOSER, intent, AndroidIntent.CHOOSER_TITLE);
        if (activity is null)
        {
            Platform.Log.Warning("Share not started: there is no foreground activity to show the share sheet");
            yield break;
        }
        activity.Call(AndroidIntent.START_ACTIVITY, chooser);
    }
}
