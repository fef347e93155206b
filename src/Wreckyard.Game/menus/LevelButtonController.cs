using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// A level card of a mode's list: shows the stars earned on its level and whether it is played, newest open
/// or locked, turns pressable after a short reveal, and when pressed records the level and opens the garage.
/// The modes differ only in their keys, event and current level (the subclasses) and in the lock's look
/// (<see cref="FourObjectLevelButton"/> or <see cref="AnimatedLockLevelButton"/>).
/// </summary>
public abstract class LevelButton : MonoBehaviour
{
    public const float RevealSeconds = 1f, UnlockLookSeconds = 1.2f;
    private static readonly WaitForSecondsRealtime revealWait = new(RevealSeconds);
    private static readonly WaitForSecondsRealtime unlockLookWait = new(UnlockLookSeconds);

    /// <summary>The level this card starts, from 1.</summary>
    public int level = 1;
    public MainMenuScript? menu;
    public LevelCardStarsManager? starsManager;
    /// <summary>The stars last read from the store.</summary>
    public int stars;

    /// <summary>The mode's id, for a card that reads its mode from the menu's row of it.</summary>
    public int mode = -1;

    /// <summary>The mode's id.</summary>
    public virtual int Mode => mode;
    protected virtual string ShownEvent => MenuModes.Get(Mode)?.LevelsShownEvent ?? "";
    private GameMode Table => GameModes.Get(Mode)!;
    /// <summary>"STARS_" + mode digit + "_".</summary>
    private string StarsPrefix => Constant.StarsKeyPrefix + Table.StarsDigit.ToString(CultureInfo.InvariantCulture) + "_";
    /// <summary>U: the mode's stored unlocked count, the newest open level.</summary>
    protected int Unlocked => PlayerPrefs.GetInt(Table.ProgressKey, 1);
    /// <summary>C: the mode's current level in the game-wide state.</summary>
    protected int Current => Table.CurrentLevel();

    public string StarsKey => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        stars = PlayerPrefs.GetInt(StarsKey, 0);
        if (starsManager.Exists()) starsManager.SetStars(stars);
        CustomAnalytics.logDesignEvent(ShownEvent);
        if (level == Unlocked) ShowNewestLook();
        // The list opens on the mode's current level: the keyboard's focus starts there too.
        if (GetComponent<FirstFocus>() is { } first) first.enabled = level == Current;
        StartCoroutine(Reveal());
    }

    /// <summary>Plays the reveal again (after a level was opened), without the newest-level look.</summary>
    public void refreshLevel() => StartCoroutine(Reveal());

    public void OnPlayPressed()
    {
        MainMenuScript.Click();
        MainMenuScript.Interstitial();
        Constant.Selected_Level = level;
        if (menu.Exists()) menu.activeCarSelection();
    }

    private IEnumerator Reveal()
    {
        int unlocked = Unlocked;
        if (level < unlocked) ShowPlayed();
        yield return revealWait;
        var button = GetComponent<Button>();
        if (Current < level)
        {
            if (button.Exists()) button.interactable = false;
            yield break;
        }
        if (level >= Unlocked) ShowUnlocking();
        yield return unlockLookWait;
        if (starsManager.Exists()) starsManager.gameObject.SetActive(true);
        FinishUnlock();
        if (button.Exists()) button.interactable = true;
    }

    protected virtual void ShowNewestLook() { }
    /// <summary>At once, for a level below the newest open one.</summary>
    protected virtual void ShowPlayed() { }
    /// <summary>After the first wait, for the newest open level.</summary>
    protected virtual void ShowUnlocking() { }
    /// <summary>When the card becomes pressable.</summary>
    protected virtual void FinishUnlock() { }
}

/// <summary>The card look with an open mark, a lock icon in its container, and a played mark.</summary>
public class FourObjectLevelButton : LevelButton
{
    public GameObject? OpenObject, lockObject, PlayedObject, lockParent;

    protected override void ShowNewestLook()
    {
        MainMenuScript.SetShown(OpenObject, true);
        MainMenuScript.SetShown(lockParent, false);
    }

    protected override void ShowPlayed()
    {
        MainMenuScript.SetShown(lockObject, false);
        MainMenuScript.SetShown(PlayedObject, true);
    }

    protected override void ShowUnlocking()
    {
        MainMenuScript.SetShown(lockObject, true);
        MainMenuScript.SetShown(PlayedObject, false);
    }
}

/// <summary>The card look with a highlight border and a lock that springs open with a picture sequence.</summary>
public class AnimatedLockLevelButton : LevelButton
{
    public GameObject? BorderImage;
    public SpriteAnimation? locked;

    protected override void ShowNewestLook() => MainMenuScript.SetShown(BorderImage, true);

    protected override void ShowPlayed()
    {
        if (!locked.Exists()) return;
        locked.enabled = false;
        locked.gameObject.SetActive(false);
    }

    protected override void ShowUnlocking()
    {
        if (locked.Exists()) locked.enabled = true;
    }

    protected override void FinishUnlock()
    {
        var container = locked.Exists() ? locked.transform.parent : null;
        if (container is not null) container.gameObject.SetActive(false);
    }
}

/// <summary>An arena level card; it alone can also start its level straight away.</summary>
public class LevelButtonController : FourObjectLevelButton
{
    public override int Mode => GameModes.Arena.Id;

    /// <summary>Starts the level without the garage.</summary>
    public void LoadGamePlay()
    {
        if (menu.Exists()) menu.loadGameplayScene();
    }
}

public class DeadlyLevelButtonController : FourObjectLevelButton
{
    public override int Mode => GameModes.Deadly.Id;
}

public class DeathRaceLevelButtonController : FourObjectLevelButton
{
    public override int Mode => GameModes.DeathRace.Id;
}

public class StuntRaceLevelButtonController : FourObjectLevelButton
{
    public override int Mode => GameModes.StuntRace.Id;
}

public class MudRaceLevelButtonController : AnimatedLockLevelButton
{
    public override int Mode => GameModes.MudRace.Id;
}

public class FreeStyleLevelButtonController1 : AnimatedLockLevelButton
{
    public override int Mode => GameModes.FreeStyle.Id;
}
