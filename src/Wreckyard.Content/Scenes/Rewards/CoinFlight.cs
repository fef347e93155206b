using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>
/// The flying coins: a canvas of their own above every panel, with the landing point laid over the coin
/// counter, so a coin is seen all the way from the tap to the balance.
/// </summary>
public static class CoinFlight
{
    public const string CanvasName = "CoinFlightCanvas";
    public const string ManagerName = "CoinAnimationManager";
    public const string CoinName = "FlyingCoin";

    /// <summary>
    /// Adds the coin flight. <paramref name="counter"/> is the coin counter (a box on a full-screen canvas
    /// laid out for 1920 × 1080); <paramref name="balance"/> is the label that counts up when coins land.
    /// </summary>
    public static CoinAnimationManager Add(RectTransform counter, Text? balance, int sortingOrder = 50)
    {
        var canvas = Ui.Canvas(CanvasName, sortingOrder).Scaled(1920, 1080);
        var landing = Ui.Group(ManagerName);
        landing.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)landing.transform;
        rt.anchorMin = counter.anchorMin;
        rt.anchorMax = counter.anchorMax;
        rt.pivot = counter.pivot;
        rt.anchoredPosition = counter.anchoredPosition;
        rt.sizeDelta = counter.sizeDelta;

        var manager = landing.AddComponent<CoinAnimationManager>();
        manager._canvas = canvas.GetComponent<Canvas>()!;
        manager.balanceText = balance;
        manager.coinPrefab = CoinPrefab();
        return manager;
    }

    /// <summary>A little pile of three coins that flies as one marker.</summary>
    private static Prefab CoinPrefab() => new(CoinName, name => GameObject.WithTransform<RectTransform>(name), root =>
    {
        root.Size(120, 120);
        root.With(
            Ui.Image(ProceduralSprites.Coin, "Coin0").Centered(72, 72).At(-26, -10),
            Ui.Image(ProceduralSprites.Coin, "Coin1").Centered(72, 72).At(24, -16),
            Ui.Image(ProceduralSprites.Coin, "Coin2").Centered(72, 72).At(0, 18));
    });
}
