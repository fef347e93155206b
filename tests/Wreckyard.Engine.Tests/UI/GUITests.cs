/*
 * Checks what immediate-mode GUI calls leave in GUIDrawList: quad corners, colour, clipping and
 * how long the transform state lasts. Each test puts its drawing into a Painter's paint delegate,
 * runs Frame so that OnGUI invokes it, then reads the recorded commands through Corners or
 * VerticesOf. Commands are indexed in the order they were drawn. Positions are screen pixels with
 * y running down from the top-left corner.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class GUITests : UITestBase
{
    /// <summary>
    /// Lets a test supply the body of OnGUI as a delegate; with none set, OnGUI does nothing.
    /// </summary>
    private sealed class Painter : MonoBehaviour
    {
        public Action? paint;
        protected override void OnGUI() => paint?.Invoke();
    }

    private static readonly Texture2D Tex = new(8, 8);

    /// <summary>
    /// Returns the corners in the order top-left, top-right, bottom-right, bottom-left of the
    /// unrotated rectangle. A turn moves the points but not their indices, which is how the
    /// rotation tests follow one corner.
    /// </summary>
    private static Vector2[] Corners(int command)
    {
        var list = GUIDrawList.Current;
        var v = list.VerticesOf(list[command]);
        return new[] { Round(v[0].position), Round(v[1].position), Round(v[2].position), Round(v[3].position) };
    }

    /// <summary>
    /// Sine and cosine leave tiny errors in rotated points; three decimals let them be compared
    /// exactly.
    /// </summary>
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.x, 3), MathF.Round(p.y, 3));

    [Fact]
    public void DrawTexture_records_a_quad_in_top_left_pixels_with_the_current_colour()
    {
        var painter = new GameObject("Radar").AddComponent<Painter>();
        painter.paint = () =>
        {
            GUI.color = new Color(1, 0, 0, 0.5f);
            GUI.DrawTexture(new Rect(10, 20, 100, 50), Tex);
        };
        Frame();
        var list = GUIDrawList.Current;
        Assert.Equal(1, list.Count);
        Assert.Same(Tex, list[0].texture);
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(110, 20), new Vector2(110, 70), new Vector2(10, 70) }, Corners(0));
        Assert.Equal(new Color(1, 0, 0, 0.5f), list.VerticesOf(list[0])[0].color);
        Assert.Equal(new Vector2(0, 1), list.VerticesOf(list[0])[0].uv); // the top of the rectangle shows the top of the texture
        Frame();
        Assert.Equal(1, GUIDrawList.Current.Count); // a new frame starts a new list
    }

    [Fact]
    public void RotateAroundPivot_accumulates_within_a_paint_and_starts_afresh_in_the_next()
    {
        var centre = new Vector2(200, 200);
        var painter = new GameObject("Radar").AddComponent<Painter>();
        painter.paint = () =>
        {
            GUIUtility.RotateAroundPivot(45, centre);
            GUIUtility.RotateAroundPivot(45, centre);
            GUI.DrawTexture(new Rect(200, 150, 10, 10), Tex); // just above the pivot
            // The two 45 degree turns add up to 90, and this one takes the total back to 0, so the
            // second quad lands unrotated at (200, 150).
            GUIUtility.RotateAroundPivot(-90, centre);
            GUI.DrawTexture(new Rect(200, 150, 10, 10), Tex);
        };
        Frame();
        // A quarter turn clockwise on screen takes "above" to "right of" the pivot.
        Assert.Equal(new Vector2(250, 200), Corners(0)[0]);
        Assert.Equal(new Vector2(200, 150), Corners(1)[0]);
        Frame();
        Assert.Equal(new Vector2(250, 200), Corners(0)[0]); // not 180: each paint starts with no turn
    }

    [Fact]
    public void Groups_offset_and_clip_what_is_drawn_inside_them_and_the_pivot_follows_the_group()
    {
        var painter = new GameObject("Radar").AddComponent<Painter>();
        painter.paint = () =>
        {
            GUI.BeginGroup(new Rect(100, 50, 200, 200));
            GUI.DrawTexture(new Rect(10, 10, 20, 20), Tex);
            GUIUtility.RotateAroundPivot(180, new Vector2(20, 20)); // the group's (20, 20) is the screen's (120, 70)
            // The corner at screen (110, 60) lies (-10, -10) from the pivot (120, 70), so half a
            // turn puts it at (130, 80).
            GUI.DrawTexture(new Rect(10, 10, 20, 20), Tex);
            GUI.EndGroup();
            GUI.DrawTexture(new Rect(0, 0, 5, 5), Tex);
        };
        Frame();
        var list = GUIDrawList.Current;
        Assert.Equal(new Vector2(110, 60), Corners(0)[0]);
        Assert.True(list[0].clipped);
        Assert.Equal(new Rect(100, 50, 200, 200), list[0].clipRect);
        Assert.Equal(new Vector2(130, 80), Corners(1)[0]); // turned half round about the pivot: corners swap
        Assert.False(list[2].clipped);
        // The origin lies (-120, -70) from the pivot (120, 70), and the half turn still in force
        // sends it to (240, 140).
        Assert.Equal(new Vector2(240, 140), Corners(2)[0]); // closing a group keeps the turn
    }

    [Fact]
    public void Each_script_paints_with_fresh_colour_and_matrix_and_an_unmatched_EndGroup_is_logged()
    {
        var first = new GameObject("First").AddComponent<Painter>();
        var second = new GameObject("Second").AddComponent<Painter>();
        first.paint = () =>
        {
            // This script draws nothing and leaves its colour and turn behind, so command 0
            // belongs to the second script and would show any leak.
            GUI.color = Color.red;
            GUIUtility.RotateAroundPivot(90, Vector2.zero);
            GUI.EndGroup();
        };
        second.paint = () => GUI.DrawTexture(new Rect(0, 0, 10, 10), Tex);
        Frame();
        var list = GUIDrawList.Current;
        Assert.Equal(Color.white, list.VerticesOf(list[0])[0].color);
        // A leaked quarter turn about the origin would have put this top-right corner at (0, 10).
        Assert.Equal(new Vector2(10, 0), Corners(0)[1]);
        Assert.Contains(log, l => l.Contains("EndGroup"));
    }
}
