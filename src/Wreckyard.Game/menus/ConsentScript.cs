using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The first-run question about ads. Its answer starts the ad facade with consent given or refused (refused
/// means non-personalised ads) and is kept, so every later start starts the facade with the same answer
/// and never asks again. Then the daily-reward panel is revealed.
/// </summary>
public class ConsentScript : MonoBehaviour
{
    /// <summary>1 once the dialog has been answered, whatever the answer.</summary>
    public const string AnsweredKey = "ConsentAccepted";
    /// <summary>The answer itself: 1 consent given, 0 refused.</summary>
    public const string GivenKey = "ConsentGiven";

    public string PrivacyPolicyLink = "";
    public string TempPrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    /// <summary>The dialog: always this object's first child.</summary>
    public GameObject? dilog;
    public GameObject? DailyReward;

    /// <summary>The stored answer; an answer kept before the answer itself was stored counts as a refusal.</summary>
    public static bool StoredConsent => PlayerPrefs.GetInt(GivenKey, 0) == 1;

    protected override void Start()
    {
        dilog = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (PlayerPrefs.GetInt(AnsweredKey, 0) != 0)
        {
            if (!GoogleAdMobController.IsInitialized) InitilizedSDKs(StoredConsent);
            MainMenuScript.SetShown(dilog, false);
            return;
        }
        if (PrivacyPolicyLink.Length == 0) PrivacyPolicyLink = TempPrivacyPolicyLink;
        MainMenuScript.SetShown(dilog, true);
    }

    /// <summary>
    /// A run that does not pass through the menu (straight into a level) starts the ads with the answer an
    /// earlier run kept; with no answer yet it starts none, since the question is the menu's to ask.
    /// </summary>
    public static void StartAdsWithStoredAnswer()
    {
        if (PlayerPrefs.GetInt(AnsweredKey, 0) == 0 || GoogleAdMobController.IsInitialized) return;
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.Initialize(StoredConsent);
    }

    public void InitilizedSDKs(bool consent)
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.Initialize(consent);
        MainMenuScript.SetShown(DailyReward, true);
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    public void openPrivacyPolicy() => MainMenuScript.Open(PrivacyPolicyLink);

    public void openTermPolicy() => MainMenuScript.Open(TermConditionsLink);

    /// <summary>True while the question is on screen.</summary>
    public bool Asking => MainMenuScript.Shown(dilog);

    private void Answer(bool consent)
    {
        PlayerPrefs.SetInt(AnsweredKey, 1);
        PlayerPrefs.SetInt(GivenKey, consent ? 1 : 0);
        if (!GoogleAdMobController.IsInitialized) InitilizedSDKs(consent);
        MainMenuScript.SetShown(dilog, false);
    }
}
