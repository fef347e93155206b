/*
 * Runs the settings panel and the rate prompt, and opens outside links. The sound and music
 * choices live in PlayerPrefs as "off" flags, where 1 means off and 0 or a missing key means on;
 * the panel's pictures are set from them on opening, and each press flips flag and pictures
 * together. Link buttons all go through Open, which passes the address to the system or, when it
 * is empty, logs a warning and shows a notice on the live menu.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

// The settings panel (sound and music switches), the rate prompt and the links to the maker's pages.
public partial class MainMenuScript
{
    /// <summary>
    /// Setting is the panel the back key looks at; SettingBG is shown and hidden separately, so
    /// closing Setting leaves SettingBG's own state as it was.
    /// </summary>
    public GameObject? Setting, SettingBG;
    /// <summary>
    /// Each pair shows one picture at a time: the one that matches the stored flag.
    /// </summary>
    public GameObject? SoundON, SoundOff, MusicON, MusicOFF;
    /// <summary>The object whose audio source the music switch starts and stops.</summary>
    public GameObject? MenuMusic;
    public GameObject? rateUs;

    /// <summary>The game's page in the store: the store's app-details address with the app's identifier as "id".</summary>
    public static string StorePageAddress => Constant.Store_Page_URL.Length == 0 || Constant.Package_Name.Length == 0
        ? ""
        : Constant.Store_Page_URL + "?id=" + Uri.EscapeDataString(Constant.Package_Name);

    public void OnSettingPresssed()
    {
        CustomAnalytics.logDesignEvent("Setting_Sounds_Music");
        Click();
        SetShown(Setting, true);
        // A player who never touched the switch has no key, reads 0 and so sees sound as on.
        bool soundOff = PlayerPrefs.GetInt(Constant.Sound, 0) == 1;
        SetShown(SoundOff, soundOff);
        SetShown(SoundON, !soundOff);
        bool musicOff = PlayerPrefs.GetInt(Constant.MenuMusic, 0) == 1;
        SetShown(MusicOFF, musicOff);
        SetShown(MusicON, !musicOff);
        OnSettingUpPressed();
    }

    public void OnSettingUpPressed()
    {
        Click();
        SetShown(SettingBG, true);
    }

    public void OnSettingDownPressed()
    {
        Click();
        SetShown(SettingBG, false);
    }

    public void OnSettingBackPressed()
    {
        Click();
        CustomAnalytics.logDesignEvent("Setting_Closed");
        SetShown(Setting, false);
    }

    /// <summary>
    /// Flips the stored flag: a stored 1 becomes 0 and shows SoundON, anything else becomes 1 and
    /// shows SoundOff.
    /// </summary>
    public void OnSoundPressed()
    {
        Click();
        if (PlayerPrefs.GetInt(Constant.Sound, 0) == 1)
        {
            CustomAnalytics.logDesignEvent("Setting_Sounds_ON");
            SetShown(SoundOff, false);
            SetShown(SoundON, true);
            PlayerPrefs.SetInt(Constant.Sound, 0);
        }
        else
        {
            CustomAnalytics.logDesignEvent("Setting_Sounds_OFF");
            SetShown(SoundOff, true);
            SetShown(SoundON, false);
            PlayerPrefs.SetInt(Constant.Sound, 1);
        }
    }

    public void OnMusicPressed()
    {
        // Without the object or its audio source the switch still stores the choice and changes
        // its pictures; only the immediate Play or Stop is skipped.
        var source = MenuMusic.Exists() ? MenuMusic.GetComponent<AudioSource>() : null;
        if (PlayerPrefs.GetInt(Constant.MenuMusic, 0) == 1)
        {
            CustomAnalytics.logDesignEvent("Setting_Music_ON");
            SetShown(MusicOFF, false);
            SetShown(MusicON, true);
            PlayerPrefs.SetInt(Constant.MenuMusic, 0);
            if (source.Exists()) source.Play();
        }
        else
        {
            CustomAnalytics.logDesignEvent("Setting:Music:OFF");
            SetShown(MusicOFF, true);
            SetShown(MusicON, false);
            PlayerPrefs.SetInt(Constant.MenuMusic, 1);
            if (source.Exists()) source.Stop();
        }
    }

    public void OnRateUSButtonPressed()
    {
        SetShown(rateUs, true);
        Click();
    }

    public void RateUsPressed()
    {
        CustomAnalytics.logDesignEvent("RateUS_Button");
        Click();
        SetShown(rateUs, true);
        OnSettingUpPressed();
    }

    public void RateUs()
    {
        CustomAnalytics.logDesignEvent("RateUS_MENU_YES");
        SetShown(rateUs, false);
        Click();
        Open(StorePageAddress);
    }

    /// <summary>
    /// Also the back key's answer while the prompt is shown, so leaving that way is logged as a
    /// "no" too.
    /// </summary>
    public void RateUsLater()
    {
        CustomAnalytics.logDesignEvent("RateUS_MENU_NO");
        Click();
        SetShown(rateUs, false);
    }

    public void MoregamesPressed()
    {
        Click();
        CustomAnalytics.logDesignEvent("MoreGames");
        Open(Constant.More_App_URL);
    }

    public void FBPressed()
    {
        Click();
        CustomAnalytics.logDesignEvent("FaceBookLink_Page");
        Open(Constant.Fb_App_URL);
    }

    /// <summary>Hands an address to the system; an address the settings left empty opens nothing and says so.</summary>
    internal static void Open(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Debug.LogWarning("This link has no address in content/settings.json, so nothing was opened.");
            // Open is static, so the notice needs the current menu instance; without one only the
            // log line remains.
            instance?.SayLinkProblem("This link has no address, so nothing was opened.");
            return;
        }
        Application.OpenURL(address);
    }

    /// <summary>
    /// The notice last started, kept so that a newer one can stop it.
    /// </summary>
    private Coroutine? noticeRoutine;

    /// <summary>A link that could not be opened says so where the player looks, for a while.</summary>
    private void SayLinkProblem(string message)
    {
        // With no notice object or an inactive menu the message is dropped here.
        if (!notice || !isActiveAndEnabled) return;
        // Stops the earlier routine first, so two never work on the same notice at once.
        if (noticeRoutine is not null) StopCoroutine(noticeRoutine);
        noticeRoutine = StartCoroutine(ShowNotice(message));
    }
}
