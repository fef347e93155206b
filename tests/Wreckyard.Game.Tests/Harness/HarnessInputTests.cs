/*
 * Checks that the harness finds UI elements by name, refuses those a player could not press, and
 * delivers clicks, holds and keys to the scene. One registered scene holds an example of each
 * case, and its handlers append to the Recorder's list, which the tests read back through Seen.
 * Start loads that scene and steps once before a test acts on it.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Harness;

/// <summary>The harness presses UI elements by name the way a player's pointer would.</summary>
public sealed class HarnessInputTests
{
    private const string SceneName = "HarnessInputScene";

    /// <summary>Counts what happens in the scene: clicks, presses, releases and back-key presses.</summary>
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Polls the key edges once per frame, so a press or release is noted only if a frame runs
        /// while it is current.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) seen.Add("back down");
            if (Input.GetKeyUp(KeyCode.Escape)) seen.Add("back up");
        }
    }

    private sealed class Pedal : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Recorder recorder = null!;
        public void OnPointerDown(PointerEventData eventData) => recorder.seen.Add("gas down");
        public void OnPointerUp(PointerEventData eventData) => recorder.seen.Add("gas up");
    }

    /// <summary>
    /// Runs once, before the first test of the class, so the scene is registered by the time Start
    /// loads it.
    /// </summary>
    static HarnessInputTests()
    {
        SceneCatalog.Register(SceneName, () =>
        {
            var recorder = new GameObject("Recorder").AddComponent<Recorder>();
            var gas = Ui.Block("Gas", Color.gray).Clickable().Anchored(Anchor.BottomRight, -40, 40, 200, 200);
            gas.AddComponent<Pedal>().recorder = recorder;
            var locked = Ui.Button("Locked").Anchored(Anchor.Center, 0, 0, 420, 112);
            locked.GetComponent<Button>()!.interactable = false;
            // Later children are drawn over earlier ones. Blocker follows Behind at the same
            // centre, and its 600 x 200 area covers the 420 x 112 button, so a pointer there hits
            // Blocker first.
            Ui.Canvas("Menu").Scaled(1920, 1080).With(
                Ui.Button("Play", () => recorder.seen.Add("play")).Anchored(Anchor.Center, 0, 200, 420, 112),
                locked,
                Ui.Button("Behind").Anchored(Anchor.Center, 0, -200, 420, 112),
                Ui.Block("Blocker", new Color(0, 0, 0, 0.5f)).Clickable().Anchored(Anchor.Center, 0, -200, 600, 200),
                Ui.Button("Secret").Anchored(Anchor.Left, 100, 0, 200, 100).Hidden(),
                Ui.Group("Faded").Faded(0f).With(Ui.Button("Ghost").Anchored(Anchor.Right, -100, 0, 200, 100)),
                gas);
        });
    }

    private static List<string> Seen() => GameObject.Find("Recorder")!.GetComponent<Recorder>()!.seen;

    private static GameHarness Start()
    {
        // The window is smaller than the canvas's 1920 x 1080 reference size, so a click lands
        // only if the harness takes the canvas scaling into account.
        var game = GameHarness.Start(new HarnessOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        game.LoadScene(SceneName);
        game.Step();
        return game;
    }

    [Fact]
    public void Click_presses_a_button_by_name_and_pointer_and_keys_reach_the_scene()
    {
        using var game = Start();
        game.Click("Play");
        game.PointerDown("Gas");
        // Holds the pedal for three frames; the expected list has a single "gas down", so a hold
        // must not repeat the press.
        game.Step(3);
        game.PointerUp("Gas");
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.Equal(new[] { "play", "gas down", "gas up", "back down", "back up" }, Seen());
    }

    [Theory]
    [InlineData("Nowhere", "no element with that name")]
    [InlineData("Secret", "hidden (it is switched off)")]
    [InlineData("Ghost", "hidden (alpha 0 through canvas group on 'Faded')")]
    [InlineData("Locked", "not interactable (interactable is off)")]
    [InlineData("Behind", "covered by 'Menu/Blocker'")]
    public void Click_fails_with_a_message_naming_the_element_and_why(string name, string reason)
    {
        using var game = Start();
        var e = Assert.Throws<UIInteractionException>(() => game.Click(name));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(reason, e.Message);
        // A refused click must not reach a handler on its way to the exception.
        Assert.Empty(Seen());
    }

    [Fact]
    public void A_click_follows_the_layout_after_the_window_is_resized()
    {
        using var game = Start();
        // Turns the landscape window into a tall one, which changes the canvas scale and moves
        // Play on the screen, so a position worked out before the resize would miss it.
        game.Resize(800, 1200);
        game.Click("Play");
        Assert.Equal(new[] { "play" }, Seen());
    }
}
