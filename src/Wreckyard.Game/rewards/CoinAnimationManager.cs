using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// Flies coins to the coin counter: a coin marker starts where the player tapped and lands on this
/// object's anchor point, where the balance then counts up to what is stored.
/// </summary>
public class CoinAnimationManager : MonoBehaviour
{
    /// <summary>The manager most recently started.</summary>
    public static CoinAnimationManager? instance;

    public const float FlightSeconds = 1f;
    public const float CountUpSeconds = 0.6f;

    /// <summary>The coin marker template (a small UI object).</summary>
#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public Prefab coinPrefab;
    /// <summary>The canvas the markers are created on.</summary>
    public Canvas _canvas;
#pragma warning restore CS8618
    /// <summary>The start point of the last marker.</summary>
    public Vector3 finalPos;
    /// <summary>The balance the coins fly to; counted up when they land. Optional.</summary>
    public Text? balanceText;

    protected override void Start() => instance = this;

    public void SpawnCoins(Vector3 pos)
    {
        // Coins in flight are a reward being paid: no full-screen ad over them.
        HouseAdPacing.QuietFor(FlightSeconds + CountUpSeconds + 0.5f);
        finalPos = pos;
        if (_canvas)
        {
            switch (_canvas.renderMode)
            {
                case RenderMode.ScreenSpaceOverlay:
                    finalPos = Input.mousePosition;
                    break;
                case RenderMode.ScreenSpaceCamera when _canvas.worldCamera != null:
                    var pointer = Input.mousePosition;
                    finalPos = _canvas.worldCamera!.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, _canvas.planeDistance));
                    break;
            }
        }
        if (coinPrefab is null) return;

        var coin = Instantiate(coinPrefab, finalPos, Quaternion.identity, _canvas ? _canvas.transform : transform);
        coin.transform.SetParent(transform, true);
        if (coin.transform is not RectTransform rt) return;
        rt.DOAnchorPos(Vector2.zero, FlightSeconds).OnComplete(() =>
        {
            coin.SetActive(false);
            Landed();
        });
    }

    private void Landed()
    {
        if (SoundManager_Script._instance != null) SoundManager_Script._instance.CoinAddupSound();
        if (!balanceText.Exists()) return;
        int target = PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins);
        var label = balanceText;
        int from = ParseShown(label, target);
        DOTween.Kill(label);
        DOTween.To(() => from, v => { from = v; label.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture); }, target, CountUpSeconds)
            .SetTarget(label);
    }

    // What the label shows now (the balance before the reward), so the count starts there.
    private static int ParseShown(Text label, int target) =>
        int.TryParse(label.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int shown) && shown <= target
            ? shown : target;

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
