using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The five-star rating dialog: four or five stars open the game's store page and are remembered, so the
/// rate button stays off from then on; fewer stars only thank the player.
/// </summary>
public class handleRateUs : MonoBehaviour
{
    public const int StarCount = 5;

    /// <summary>Its first five children are the star images.</summary>
    public GameObject? Stars;
    public Sprite? ClickedStar, UnclickedStar;
    public int StarsRatted;
    public GameObject? RateUsBox, ThanksBox;
    public GameObject? SubmitButton;
    public Button? RateUsButton;
    public GameObject? RateUsDialog;

    // The dialog is built shown so that this runs with the scene's start; it hides itself at once.
    protected override void Start()
    {
        if (Constant.GetRateUsStatus() && RateUsButton.Exists()) RateUsButton.interactable = false;
        if (RateUsDialog == gameObject) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        StarsRatted = 0;
        Paint(0);
        MainMenuScript.SetShown(RateUsBox, true);
        MainMenuScript.SetShown(ThanksBox, false);
        MainMenuScript.SetShown(SubmitButton, false);
    }

    public void starCliked(int index)
    {
        MainMenuScript.SetShown(SubmitButton, true);
        StarsRatted = index;
        Paint(index);
    }

    public void RateUsSubmit()
    {
        MainMenuScript.Click();
        if (RateUsButton.Exists()) RateUsButton.interactable = false;
        MainMenuScript.SetShown(RateUsBox, false);
        MainMenuScript.SetShown(ThanksBox, true);
        if (StarsRatted > 3)
        {
            Constant.SetRateUsStatus(true);
            MainMenuScript.Open(MainMenuScript.StorePageAddress);
        }
    }

    public void NotNowClicked()
    {
        MainMenuScript.Click();
        MainMenuScript.SetShown(RateUsDialog, false);
    }

    private void Paint(int lit)
    {
        if (!Stars.Exists()) return;
        int n = Math.Min(StarCount, Stars.transform.childCount);
        for (int i = 0; i < n; i++)
            if (Stars.transform.GetChild(i).GetComponent<Image>() is { } star) star.sprite = i < lit ? ClickedStar : UnclickedStar;
    }
}
