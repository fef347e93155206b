/*
 * Builds HUD screens with the Ui builder calls and checks where the pieces land, in what order
 * they are drawn and which of them react to clicks. Two tests share PauseScreen, whose button
 * handlers count into resumed and home; the others build small canvases of their own. Elements are
 * looked up by name afterwards, so a name that is measured has to be unique on its screen. The
 * draw list and the click counts are read only after Frame or ClickAt has run a frame.
 */
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class FluentScreenTests : UITestBase
{
    private int resumed, home;

    private GameObject PauseScreen() =>
        Ui.Canvas("HUD", sortingOrder: 10).Scaled(1920, 1080).With(
            Ui.Panel("PauseDialog").Centered(640, 420).With(
                Ui.Title("PAUSED"),
                Ui.Button("Resume", () => resumed++),
                Ui.Button("Home", () => home++)).Column(),
            Ui.Image(ProceduralSprites.Coin, "CoinIcon").Anchored(Anchor.TopRight, -40, -40, 96, 96),
            Ui.Text("Coins", "1250", UiStyle.HeadingSize, TextAnchor.MiddleRight).Anchored(Anchor.TopRight, -150, -40, 300, 96));

    /// <summary>
    /// Corner 0 is taken as bottom-left and corner 2 as top-right, so the result is only right for
    /// an element that is not rotated.
    /// </summary>
    private static Rect WorldRect(string name)
    {
        var rt = (RectTransform)GameObject.Find(name)!.transform;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// The 0.01 slack absorbs float rounding from the scaled layout, so an edge that coincides with
    /// the outer one still counts as inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.yMax <= outer.yMax + 0.01f;

    [Fact]
    public void A_stretched_group_built_on_its_own_lays_out_its_corner_pieces_once_it_is_added()
    {
        Screen.SetSize(1920, 1080);
        var group = Ui.Group("Controls").With(
            Ui.Button("Pause", null, "PauseButton").Anchored(Anchor.TopRight, -30, -40, 110, 110),
            Ui.Group("Inner").With(Ui.Image(ProceduralSprites.Circle, "Gas").Anchored(Anchor.BottomRight, -60, 130, 190, 190)));
        // The group gets its parent only here, after its children were anchored, so their places
        // must be worked out again from the canvas size.
        Ui.Canvas("HUD").Scaled(1920, 1080).With(group);

        // Offsets count inwards from the anchored corner: the right edge is 1920 - 30 = 1890 and
        // the left 1890 - 110 = 1780.
        Assert.Equal(Rect.MinMaxRect(1920 - 140, 1080 - 150, 1920 - 30, 1080 - 40), WorldRect("PauseButton"));
        Assert.Equal(Rect.MinMaxRect(1920 - 250, 130, 1920 - 60, 320), WorldRect("Gas"));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_pause_screen_built_with_the_vocabulary_lands_where_its_builder_says(int width, int height)
    {
        Screen.SetSize(width, height);
        PauseScreen();
        // Both test sizes are 16:9, so the width ratio alone gives the scale: 1280 / 1920 is about
        // 0.667, and 720 / 1080 is the same.
        float s = width / 1920f;

        var dialog = WorldRect("PauseDialog");
        Assert.Equal(Rect.MinMaxRect(width / 2f - 320 * s, height / 2f - 210 * s, width / 2f + 320 * s, height / 2f + 210 * s), dialog);
        // Title, then the buttons, top to bottom inside the dialog, none overlapping.
        var title = WorldRect("Title");
        var resume = WorldRect("Resume");
        var homeButton = WorldRect("Home");
        Assert.All(new[] { title, resume, homeButton }, r => Assert.True(Inside(r, dialog), $"{r} is outside the dialog {dialog}"));
        Assert.True(title.yMin >= resume.yMax && resume.yMin >= homeButton.yMax);
        Assert.Equal(dialog.center.x, resume.center.x, 2);
        Assert.Equal(dialog.yMax - UiStyle.Padding * s, title.yMax, 2);
        // The coin sits in the top-right corner with the count to its left.
        var coin = WorldRect("CoinIcon");
        Assert.Equal(width - 40 * s, coin.xMax, 2);
        Assert.Equal(height - 40 * s, coin.yMax, 2);
        Assert.True(WorldRect("Coins").xMax <= coin.xMin);

        ClickAt(resume.center.x, resume.center.y);
        ClickAt(homeButton.center.x, homeButton.center.y);
        // Any handler set off by this third click would break the (1, 1) below.
        ClickAt(dialog.center.x, title.center.y); // the title takes no clicks and the panel has no handler
        Assert.Equal((1, 1), (resumed, home));
    }

    [Fact]
    public void The_style_draws_panels_as_nine_slices_and_labels_over_their_buttons()
    {
        PauseScreen();
        Frame();
        var order = new List<string>();
        foreach (var c in UIDrawList.Current.Commands)
        {
            var n = c.source!.name;
            // Runs of commands from one source collapse into one entry, so the panel's nine quads
            // give a single "PauseDialog". "Text" appears twice because each button's label
            // follows its button.
            if (order.Count == 0 || order[^1] != n) order.Add(n);
        }
        Assert.Equal(new[] { "PauseDialog", "Title", "Resume", "Text", "Home", "Text", "CoinIcon", "Coins" }, order);
        int panelQuads = 0;
        foreach (var c in UIDrawList.Current.Commands) if (c.source!.name == "PauseDialog") panelQuads++;
        Assert.Equal(9, panelQuads);
        Assert.False(GameObject.Find("HUD")!.GetComponent<Canvas>()!.worldCamera);
    }

    [Fact]
    public void Hidden_elements_neither_draw_nor_take_clicks_until_shown()
    {
        Ui.Canvas("HUD").With(Ui.Button("Retry", () => resumed++).Centered(200, 100).Hidden());
        Screen.SetSize(1000, 500);
        ClickAt(500, 250);
        Assert.Equal(0, resumed);
        Assert.Equal(0, UIDrawList.Current.Count);
        // The hidden button is inactive, so the lookup has to include inactive objects.
        GameObject.Find("Retry", includeInactive: true)!.SetActive(true);
        ClickAt(500, 250);
        Assert.Equal(1, resumed);
    }
}
