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
        switch (Constant.modeID)
        {
            case 0: SingleLevelScroller(); break;
            case 1: DeadlyLevelScroller(); break;
            case 2: DeathLevelScroller(); break;
            case 3: StuntLevelScroller(); break;
        }
    }

    public void RefreshLevelIntractability() => Refresh<LevelButtonController>();
    public void RefreshLevelIntractabilityDeadly() => Refresh<DeadlyLevelButtonController>();
    public void RefreshLevelIntractabilityDeathRace() => Refresh<DeathRaceLevelButtonController>();
    public void RefreshLevelIntractabilityStuntRace() => Refresh<StuntRaceLevelButtonController>();

    public void SingleLevelScroller() => ScrollTo(Constant.currentLevel);
    public void DeadlyLevelScroller() => ScrollTo(Constant.currentLevelDeadly);
    public void DeathLevelScroller() => ScrollTo(Constant.currentLevelDeathRace);
    public void StuntLevelScroller() => ScrollTo(Constant.currentLevelStuntRace);

    // Every card of the list, however many the mode's level file holds.
    private void Refresh<T>() where T : LevelButton
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<T>() is { } card && card.isActiveAndEnabled) card.refreshLevel();
    }

    private void ScrollTo(int currentLevel)
    {
        if (scroler && CardCount > 0) scroler!.horizontalNormalizedPosition = currentLevel / (float)CardCount;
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
