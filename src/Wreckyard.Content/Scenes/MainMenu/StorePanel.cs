using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The coin store: the balance, a rewarded video worth 1000 coins, and the coins' arrival.</summary>
internal static class StorePanel
{
    public static GameObject Build(MenuContext context)
    {
        var menu = context.Menu;
        var store = Ui.Group("Store");
        var panel = Ui.Panel("StorePanel").Centered(900, 620);
        MenuUi.PopIn(panel);
        var title = MenuUi.Label("StoreTitle", "COIN STORE", UiStyle.TitleSize, Anchor.Top, 0, -36, 860, 100, UiStyle.Accent);
        var coin = MenuUi.Icon("StoreCoin", ProceduralSprites.Coin, Color.white, 110).Anchored(Anchor.Center, -170, 90, 110, 110);
        var cash = MenuUi.Label("StoreCash", "0", 84, Anchor.Center, 110, 90, 420, 120);
        cash.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        menu.StoreCash = cash.GetComponent<TextComponent>();
        var video = MenuUi.Button("StoreVideo", $"WATCH A VIDEO  +{MainMenuScript.VideoCoins}", menu.showRewardedVideo, MenuUi.Good, 640, 110, UiStyle.HeadingSize)
            .Anchored(Anchor.Center, 0, -70, 640, 110);
        MenuUi.Pulse(video, 1.05f);
        var back = MenuUi.Button("StoreBack", "BACK", () => menu.ShowStore(false), MenuUi.Quiet, 300, 90).Anchored(Anchor.Bottom, 0, 36, 300, 90);

        var gain = Ui.Panel("cashAnimation", new Color(0.1f, 0.45f, 0.15f, 0.95f)).Anchored(Anchor.Center, 0, 230, 420, 110)
            .With(MenuUi.Icon("GainCoin", ProceduralSprites.Coin, Color.white, 72).Anchored(Anchor.Left, 24, 0, 72, 72),
                  MenuUi.Label("GainText", "+" + MainMenuScript.VideoCoins, UiStyle.TitleSize, Anchor.Right, -30, 0, 280, 100, MenuUi.Gold));
        var rise = gain.AddComponent<TweenManager>();
        rise.isScale = true;
        rise.startScale = 0.6f;
        rise.startY = 180;
        rise.endY = 250;
        rise.duration = 0.6f;
        rise.ease = Engine.Tweening.Ease.OutBack;
        // Coins burst from the gain and fly into the store's coin, under the gain while they wait.
        var burst = Ui.Group("CoinBurst").Anchored(Anchor.Center, 0, 230, 0, 0);
        var coins = burst.AddComponent<CurrencyTweener>();
        coins.targetTransform = (RectTransform)coin.transform;
        coins.currencyPrefab = BurstCoin();
        coins.currencyAmount = BurstCoins;
        gain.AddComponent<BurstWhenShown>().burst = coins;
        menu.cashAnimation = gain.Hidden();
        menu.store = store;
        return store.With(panel.With(title, coin, cash, video, back, burst), gain).Hidden();
    }

    /// <summary>How many coins fly into the balance for a store video.</summary>
    public const int BurstCoins = 24;

    private static Prefab BurstCoin() => new("BurstCoin", name => GameObject.WithTransform<RectTransform>(name), root =>
    {
        root.Size(56, 56);
        root.AddComponent<Image>().sprite = ProceduralSprites.Coin;
        root.GetComponent<Image>()!.raycastTarget = false;
    });
}

/// <summary>
/// Sends a currency burst off each time its object is switched on (the store's +1000 when a video pays);
/// the store shown again while the gain is still up sends none.
/// </summary>
public sealed class BurstWhenShown : MonoBehaviour
{
    public CurrencyTweener? burst;
    private bool hiddenWithItsParent;

    protected override void OnEnable()
    {
        bool again = hiddenWithItsParent;
        hiddenWithItsParent = false;
        if (!again && burst is not null && burst && burst.isActiveAndEnabled) burst.AddCurrency();
    }

    protected override void OnDisable() => hiddenWithItsParent = gameObject.activeSelf;
}
