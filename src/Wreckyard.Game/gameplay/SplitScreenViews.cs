using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The two views of a two-player level: each player's follow camera, rear view, radar and play screen kept in
/// that player's part of the window, side by side or one above the other as the layout (and, on AUTO, the
/// window's shape) says. Player two's camera steps aside while player one's is away (a garage cut-scene
/// plays over the whole screen).
/// </summary>
public sealed class SplitScreenViews : MonoBehaviour
{
    public Camera? cameraOne, cameraTwo;
    /// <summary>Each player's play screen: the HUD's lines for that view.</summary>
    public RectTransform? screenOne, screenTwo;
    /// <summary>Player one's on-screen controls (their key hints stand in its view's corner).</summary>
    public RectTransform? controlsOne;
    /// <summary>Rain over player two's view, shown while the level's rain is.</summary>
    public CameraRain? rainTwo;

    /// <summary>Where a car's rear view stands on the screen (as a camera's rect) with one player.</summary>
    public static readonly Rect RearViewInset = new(0.34f, 0.78f, 0.32f, 0.2f);

    /// <summary>Where it stands in a split screen's view (0-1 of the view): to the right, clear of the player's tag, hits and health bar in a half as narrow.</summary>
    public static readonly Rect SplitRearViewInset = new(0.6f, 0.76f, 0.38f, 0.22f);

    /// <summary>The smallest a play screen is drawn, as a share of its layout at full height: a view one above the other is short.</summary>
    public const float SmallestHudScale = 0.7f;

    public SplitLayout layout { get; private set; } = SplitLayout.Auto;

    protected override void LateUpdate()
    {
        if (!TwoPlayerSession.Active) return;
        layout = TwoPlayerSession.LayoutFor(Screen.width, Screen.height);
        var one = TwoPlayerSession.ViewRect(1, layout);
        var two = TwoPlayerSession.ViewRect(2, layout);
        if (cameraOne.Exists() && cameraOne.rect != one) cameraOne.rect = one;
        // A garage cut-scene takes player one's camera away and plays over the whole window: player two's view steps aside.
        bool oneShown = cameraOne.Exists() && cameraOne.isActiveAndEnabled;
        if (cameraTwo.Exists())
        {
            if (cameraTwo.rect != two) cameraTwo.rect = two;
            if (cameraTwo.enabled != oneShown) cameraTwo.enabled = oneShown;
        }
        KeepRain();
        var loader = LevelLoader.instance;
        if (loader.Exists())
        {
            FitCar(loader.PlayerCar, one, true);
            FitCar(loader.PlayerCarTwo, two, oneShown);
        }
        float scale = HudScale(one);
        FitScreen(screenOne, one, scale);
        FitScreen(controlsOne, one, scale);
        FitScreen(screenTwo, two, scale);
        var hud = GamePlayHud.gph;
        if (hud.Exists())
        {
            hud.playScreenView = one;
            hud.playScreenViewTwo = two;
            hud.playScreenScale = scale;
        }
    }

    private void KeepRain()
    {
        if (!rainTwo.Exists()) return;
        var hud = GamePlayHud.gph;
        var rain = hud.Exists() && hud.rain.Exists() && hud.rain.activeInHierarchy ? hud.rain.GetComponent<CameraRain>() : null;
        bool raining = rain.Exists() && rain.isActiveAndEnabled;
        if (raining && rainTwo.intensity != rain!.intensity) rainTwo.intensity = rain.intensity;
        if (rainTwo.gameObject.activeSelf != raining) rainTwo.gameObject.SetActive(raining);
    }

    /// <summary>A view's rect inside the window, for something laid out as a share of the whole window.</summary>
    public static Rect Within(Rect view, Rect share) =>
        new(view.x + share.x * view.width, view.y + share.y * view.height, share.width * view.width, share.height * view.height);

    private static void FitCar(GameObject? car, Rect view, bool shown)
    {
        if (!car.Exists()) return;
        var radar = car.GetComponent<RadarSystem>();
        if (radar.Exists()) radar.viewRect = view;
        var health = car.GetComponent<HealthScript>();
        var rear = health.Exists() && health.BackCameraObject.Exists() ? health.BackCameraObject.GetComponent<Camera>() : null;
        var inset = Within(view, SplitRearViewInset);
        if (rear.Exists() && rear.rect != inset) rear.rect = inset;
        if (rear.Exists() && rear.enabled != shown) rear.enabled = shown;
    }

    // The HUD is laid out for a view the window's full height; a shorter view draws it smaller, to a point.
    private static float HudScale(Rect view) => Mathf.Clamp(view.height, SmallestHudScale, 1f);

    /// <summary>Stretches a play screen over its view, at the scale given (its own size grows to match, so its corners stay the view's).</summary>
    private static void FitScreen(RectTransform? screen, Rect view, float scale)
    {
        if (!screen.Exists()) return;
        var min = new Vector2(view.x, view.y);
        var max = new Vector2(view.xMax, view.yMax);
        if (screen.anchorMin != min) screen.anchorMin = min;
        if (screen.anchorMax != max) screen.anchorMax = max;
        var pivot = new Vector2(0f, 1f);
        if (screen.pivot != pivot) screen.pivot = pivot;
        if (screen.anchoredPosition != Vector2.zero) screen.anchoredPosition = Vector2.zero;
        // With the anchors spanning the view, the size is what the rect adds to it: scaled down, it needs more room.
        var parent = screen.parent as RectTransform;
        var room = parent.Exists() ? parent.rect.size : Vector2.zero;
        var extra = new Vector2(room.x * view.width, room.y * view.height) * (1f / scale - 1f);
        if (screen.sizeDelta != extra) screen.sizeDelta = extra;
        var size = new Vector3(scale, scale, 1f);
        if (screen.localScale != size) screen.localScale = size;
    }
}
