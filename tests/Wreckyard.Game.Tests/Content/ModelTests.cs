/*
 * Checks the geometry that code builds for the cars, with no game running. One test builds each
 * car body and compares its vertex counts, size and wheel layout; the other builds a split box and
 * frustum and tests the direction of each triangle.
 */
using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game.Tests.Content;

public class ModelTests
{
    [Fact]
    public void Every_car_body_has_enough_vertices_to_dent_and_its_own_proportions()
    {
        var seen = new HashSet<(int, int, int)>();
        foreach (var body in CarModels.Bodies)
        {
            var model = CarModels.Build(body);
            Assert.True(model.Paint.vertexCount >= 2000, $"{body}: {model.Paint.vertexCount} vertices");
            Assert.True(model.Paint.vertexCount < 65535, $"{body}: too many vertices for 16-bit indices");
            Assert.Equal(model.Paint.vertexCount, model.Wreck.vertexCount);
            var size = model.Paint.bounds.size;
            // Sizes are cut to tenths before they are compared, so 4.23 and 4.28 count as equal.
            // Add returns false for a size already seen, which only the taxi and the sedan are
            // allowed.
            Assert.True(seen.Add(((int)(size.x * 10), (int)(size.y * 10), (int)(size.z * 10))) || body is "taxi" or "sedan", $"{body} looks like another car");
            Assert.Equal(4, model.WheelPositions.Length);
            Assert.True(model.WheelPositions[0].x < 0 && model.WheelPositions[0].z > 0, "the first wheel is front-left");
        }
    }

    [Fact]
    public void Split_faces_stay_wound_so_they_point_outward()
    {
        var mesh = new MeshBuilder().Split(3)
            .Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2))
            .Frustum(new Vector3(0, 0.2f, 0), new Vector2(1.6f, 1.6f), new Vector2(1f, 0.8f), 1.4f, -0.2f)
            .ToMesh("probe");
        var v = mesh.vertices;
        var t = mesh.triangles;
        var centre = new Vector3(0, 1, 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the triangle faces, which depends on
            // the order of its corners. Both shapes surround the centre point, so an outward face
            // has a positive dot product with the direction from there to its middle.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, mid - centre) > 0, $"triangle {i / 3} faces inward");
        }
    }
}
