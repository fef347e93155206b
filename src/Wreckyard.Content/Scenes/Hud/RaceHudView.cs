using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Hud;

/// <summary>
/// The race readout's panel: time and best time on the left, place and gap on the right, the speed under
/// them. Put one on a play screen for each car a view follows (the player's own goes under the health bar).
/// </summary>
public static class RaceHudView
{
    // Laid out for the larger HUD text: a grown line that does not fit its box is cut whole, and the readout
    // showed an empty panel. The clock and the place take a heading line each, the rest a body line.
    private const float Heading = UiStyle.HeadingSize * AccessibilitySettings.LargeTextFactor * LineHeight,
        Body = UiStyle.BodySize * AccessibilitySettings.LargeTextFactor * LineHeight;
    private const float LineHeight = 1.22f;
    public const float Width = 560, Height = 8 + Heading + Body * 2 + 12;

    /// <summary>Builds the panel under <paramref name="parent"/> at the given top-left offset, wired to a new <see cref="RaceHud"/>.</summary>
    public static RaceHud Build(Transform parent, float x = 40, float y = -170, GameObject? followed = null)
    {
        var panel = Ui.Panel("RaceHud").Anchored(Anchor.TopLeft, x, y, Width, Height);
        var time = Line("RaceTime", "0:00.0", UiStyle.HeadingSize, TextAnchor.MiddleLeft).Anchored(Anchor.TopLeft, 20, -6, 270, Heading);
        var place = Line("RacePlace", "POS 1/2", UiStyle.HeadingSize, TextAnchor.MiddleRight).Anchored(Anchor.TopRight, -20, -6, 240, Heading);
        var best = Line("RaceBest", "BEST -:--.-", UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.TopLeft, 20, -6 - Heading, 300, Body).Tinted(UiStyle.TextDim);
        var gap = Line("RaceGap", "", UiStyle.BodySize, TextAnchor.MiddleRight).Anchored(Anchor.TopRight, -20, -6 - Heading, 200, Body);
        var speed = Line("RaceSpeed", "0 km/h", UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.TopLeft, 20, -6 - Heading - Body, Width - 40, Body);
        panel.With(time, place, best, gap, speed);
        panel.transform.SetParent(parent, false);

        var hud = panel.AddComponent<RaceHud>();
        hud.timeText = time.GetComponent<TextComponent>();
        hud.placeText = place.GetComponent<TextComponent>();
        hud.bestText = best.GetComponent<TextComponent>();
        hud.gapText = gap.GetComponent<TextComponent>();
        hud.speedText = speed.GetComponent<TextComponent>();
        hud.followed = followed;
        // The play screen's large-text handler looked before this panel was there.
        LargeHudText.Follow(panel);
        return hud;
    }

    private static GameObject Line(string name, string text, int size, TextAnchor alignment) => Ui.Text(name, text, size, alignment);
}
