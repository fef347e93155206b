/*
 * Measures that a frame of UI work allocates no managed memory once it has warmed up. The scene
 * mixes a panel, a scroll strip, a filled image and an OnGUI painter, and Run changes the fill,
 * the pointer and the button from frame to frame. The allocation counter covers the calling thread
 * only, and the frames are run on that thread.
 */
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class UIAllocationTests : UITestBase
{
    private sealed class Painter : MonoBehaviour
    {
        /// <summary>
        /// Created once with the component, so that OnGUI itself creates no texture.
        /// </summary>
        public Engine.Rendering.Texture2D tex = new(4, 4);
        protected override void OnGUI()
        {
            GUI.color = Color.yellow;
            GUI.BeginGroup(new Rect(0, 0, 200, 200));
            GUIUtility.RotateAroundPivot(Time.frameCount, new Vector2(100, 100));
            GUI.DrawTexture(new Rect(10, 10, 50, 50), tex);
            GUI.EndGroup();
        }
    }

    [Fact]
    public void Routing_pointers_and_building_the_draw_lists_allocate_nothing_per_frame()
    {
        var canvas = NewCanvas();
        canvas.gameObject.With(
            Ui.Panel("Dialog").Centered(600, 400).With(Ui.Title("PAUSED"), Ui.Button("Resume"), Ui.Button("Home")).Column(),
            Ui.ScrollStrip("Strip", 2000, Ui.Button("A"), Ui.Button("B"), Ui.Button("C")).Anchored(Anchor.Bottom, 0, 0, 800, 150));
        var bar = Ui.Image(ProceduralSprites.Circle, "Dial").Centered(50, 50);
        var dial = bar.GetComponent<Image>()!;
        dial.type = Image.Type.Filled;
        canvas.gameObject.With(bar);
        new GameObject("Radar").AddComponent<Painter>();

        void Run(int i)
        {
            dial.fillAmount = (i % 10) / 10f;
            InputFeed.PointerPosition(new Vector2(300 + i % 400, 40 + i % 300));
            // The button goes down when i % 7 is 0 and up when it is 3, so presses and releases
            // keep recurring at shifting positions.
            if (i % 7 == 0) InputFeed.PointerButton(0, true);
            if (i % 7 == 3) InputFeed.PointerButton(0, false);
            PlayerLoop.RunFrame(1.0 / 60);
        }

        for (int i = 0; i < 200; i++) Run(i); // lists grow to size, the JIT warms up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Run(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check a scene that drew nothing would pass the zero-allocation test too.
        Assert.True(UIDrawList.Current.Count > 10 && GUIDrawList.Current.Count == 1);
    }
}
