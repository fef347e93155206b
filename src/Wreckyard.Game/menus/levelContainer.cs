using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// One mode's scrolling list of level cards (its children): scrolls to the mode's current level when shown
/// and replays the cards' reveal after a level is opened.
/// </summary>
public class levelContainer : MonoBehaviour
{
    public ScrollRect? scroler;

    /// <summary>The cards in the list; the scroll steps by one card.</summary>
    public int CardCount => transform.childCount;

    protected override void OnEnable()
    {
        // The mode chosen decides, as the list of another mode may be the one shown; some lists keep their own position.
        if (MenuModes.Get(Constant.modeID) is { ScrollsToCurrentLevel: true } row) ScrollTo(row.Mode.CurrentLevel());
    }

    public void RefreshLevelIntractability() => RefreshCards(GameModes.Arena.Id);
    public void RefreshLevelIntractabilityDeadly() => RefreshCards(GameModes.Deadly.Id);
    public void RefreshLevelIntractabilityDeathRace() => RefreshCards(GameModes.DeathRace.Id);
    public void RefreshLevelIntractabilityStuntRace() => RefreshCards(GameModes.StuntRace.Id);

    public void SingleLevelScroller() => ScrollTo(Constant.currentLevel);
    public void DeadlyLevelScroller() => ScrollTo(Constant.currentLevelDeadly);
    public void DeathLevelScroller() => ScrollTo(Constant.currentLevelDeathRace);
    public void StuntLevelScroller() => ScrollTo(Constant.currentLevelStuntRace);

    /// <summary>Replays the reveal of the list's cards of a mode, however many the mode's level file holds.</summary>
    public void RefreshCards(int mode)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<LevelButton>() is { } card && card.Mode == mode && card.isActiveAndEnabled) card.refreshLevel();
    }

    private void ScrollTo(int currentLevel)
    {
        if (scroler.Exists() && CardCount > 0) scroler.horizontalNormalizedPosition = currentLevel / (float)CardCount;
    }
}

/// <summary>A level card's row of stars: the first <c>count</c> are shown.</summary>
public class LevelCardStarsManager : MonoBehaviour
{
    public List<GameObject?> stars = new();

    public void SetStars(int count)
    {
        for (int i = 0; i < stars.Count; i++)
            if (stars[i]) stars[i]!.SetActive(i < count);
    }
}
