using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>One game shown on the cross-promotion banner.</summary>
public class CrossGame
{
    /// <summary>The game's page.</summary>
    public string gameLink = "";
    /// <summary>The event a tap sends.</summary>
    public string analytics = "";
    public Sprite? sprite;
    /// <summary>The game's name, written under the picture where the banner has a caption.</summary>
    public string title = "";
}

/// <summary>A banner that shows another game, a fresh pick every 7 s, and opens its page when tapped.</summary>
public class CrossPromotion : MonoBehaviour
{
    public const float RotationSeconds = 7f;
    private static readonly WaitForSecondsRealtime rotationWait = new(RotationSeconds);

    public List<CrossGame> crossGames = new();
    public int currentGame;
    public Image? imageComponent;
    /// <summary>Optional caption for the shown game's name.</summary>
    public Text? caption;

    private Coroutine? rotation;

    protected override void OnEnable() => rotation = StartCoroutine(Rotate());

    protected override void OnDisable()
    {
        if (rotation is not null) StopCoroutine(rotation);
        rotation = null;
    }

    private IEnumerator Rotate()
    {
        while (crossGames.Count > 0)
        {
            SetupCrossPromotion(Random.Range(0, crossGames.Count));
            yield return rotationWait;
        }
    }

    public void SetupCrossPromotion(int currentCP)
    {
        currentGame = currentCP;
        imageComponent = GetComponent<Image>();
        if (currentCP < 0 || currentCP >= crossGames.Count || !imageComponent) return;
        imageComponent!.sprite = crossGames[currentCP].sprite;
        imageComponent.SetNativeSize();
        if (caption.Exists()) caption.text = crossGames[currentCP].title;
    }

    public void GenerateImpression()
    {
        if (currentGame < 0 || currentGame >= crossGames.Count) return;
        var game = crossGames[currentGame];
        CustomAnalytics.logDesignEvent(game.analytics);
        MainMenuScript.Open(game.gameLink);
    }
}
