/*
 * Checks how Rect, Bounds and Ray derive their edges and distances, what their setters hold fixed,
 * and on which side of a border a point or neighbour counts. The border rules differ: Rect
 * includes its min edges but not its max edges, and touching Rects do not overlap, while Bounds
 * includes its faces and touching boxes intersect. A Rect is built from its corner and size, a
 * Bounds from its centre and full size.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class ShapeTests
{
    [Fact]
    public void Rect_edges_and_derived_values()
    {
        var r = new Rect(10f, 20f, 30f, 40f);
        Assert.Equal(40f, r.xMax);
        Assert.Equal(60f, r.yMax);
        Assert.Equal(new Vector2(25f, 40f), r.center);
        Assert.Equal(new Vector2(30f, 40f), r.size);

        Assert.True(r.Contains(new Vector2(10f, 20f)));    // min edges inside
        Assert.False(r.Contains(new Vector2(40f, 30f)));   // max edges outside
        Assert.False(r.Contains(new Vector2(20f, 60f)));
        Assert.True(r.Contains(new Vector2(39.9f, 59.9f)));

        r.xMin = 0f; // keeps xMax
        Assert.Equal(40f, r.width);
        Assert.Equal(40f, r.xMax);
        // Moving the centre keeps the size, now 40 by 40 because xMin was lowered to 0 above, so
        // the corner lands at -20 on both axes.
        r.center = Vector2.zero;
        Assert.Equal(new Vector2(-20f, -20f), r.position);
        Assert.Equal(Rect.MinMaxRect(1f, 2f, 4f, 8f), new Rect(1f, 2f, 3f, 6f));
    }

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 10f, 10f, false)]  // touching edges do not overlap
    [InlineData(-5f, -5f, 20f, 20f, true)]  // contains
    [InlineData(20f, 20f, 1f, 1f, false)]
    public void Rect_Overlaps(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Rect_Overlaps_with_inverse_rectangles()
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        // Taken as they stand, the edges run from 15 down to 5, so 15 fails to lie below the
        // other's max of 10. Passing true allows for the negative size, and 5..15 does meet 0..10.
        var flipped = new Rect(15f, 15f, -10f, -10f); // covers 5..15
        Assert.False(a.Overlaps(flipped));
        Assert.True(a.Overlaps(flipped, true));
    }

    [Fact]
    public void Bounds_min_max_and_Encapsulate()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);

        // Only the faces the point lies beyond move: x min goes to -2 and z max to 10, while y = 1
        // is already within 0..4.
        b.Encapsulate(new Vector3(-2f, 1f, 10f));
        Assert.Equal(new Vector3(-2f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 4f, 10f), b.max);

        // A box of zero size still holds its centre point, so min stays at the origin instead of
        // jumping to the added box's 4.
        var c = new Bounds(Vector3.zero, Vector3.zero);
        c.Encapsulate(new Bounds(new Vector3(5f, 5f, 5f), Vector3.one * 2f));
        Assert.Equal(Vector3.zero, c.min);
        Assert.Equal(new Vector3(6f, 6f, 6f), c.max);

        b.min = new Vector3(-1f, -1f, -1f);
        Assert.Equal(new Vector3(2f, 4f, 10f), b.max);
        // The amount is added to the full size, so each face moves by half of it: 2 takes max.x
        // from 2 to 3.
        b.Expand(2f);
        Assert.Equal(new Vector3(3f, 5f, 11f), b.max);
    }

    [Fact]
    public void Bounds_Contains_and_Intersects_include_the_faces()
    {
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        Assert.True(b.Contains(new Vector3(1f, -1f, 0f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), Vector3.one * 2f)));  // touching
        Assert.False(b.Intersects(new Bounds(new Vector3(2.1f, 0f, 0f), Vector3.one * 2f)));
        Assert.False(b.Intersects(new Bounds(new Vector3(0f, 0f, 3f), Vector3.one * 2f)));
        Near(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(5f, 0.5f, -3f)));
        Near(4f, b.SqrDistance(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void Ray_keeps_a_unit_direction_and_hits_boxes()
    {
        var ray = new Ray(new Vector3(0f, 1f, -10f), new Vector3(0f, 0f, 5f));
        Near(Vector3.forward, ray.direction);
        Near(new Vector3(0f, 1f, -7f), ray.GetPoint(3f));

        var box = new Bounds(Vector3.zero, Vector3.one * 4f);
        Assert.True(box.IntersectRay(ray, out float d));
        // The box reaches from -2 to 2, so a ray from z = -10 enters after 8. With the direction
        // left at length 5 the answer would be 1.6.
        Near(8f, d);
        Assert.False(box.IntersectRay(new Ray(new Vector3(0f, 3f, -10f), Vector3.forward)));
        Assert.False(box.IntersectRay(new Ray(new Vector3(0f, 0f, -10f), Vector3.back)));
        // A ray starting inside reports 0, not the 2 to where it leaves.
        Assert.True(box.IntersectRay(new Ray(Vector3.zero, Vector3.up), out float inside));
        Assert.Equal(0f, inside);
    }
}
