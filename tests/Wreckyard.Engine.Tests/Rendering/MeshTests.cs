/*
 * Checks how meshes share, copy, validate and track their data, and that the mesh builder makes
 * correctly facing shapes. Most facts start from the small quad made by Quad, whose four vertices
 * and six indices are the numbers that the later expectations count on. Array properties hand out
 * copies, so a change reaches a mesh only when the array is assigned back. Writes gather in a set
 * of dirty channels that TakeDirty returns and empties, and the version rises along with them.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Rendering;

public class MeshTests : EngineTestBase
{
    /// <summary>
    /// Both triangles share the diagonal from vertex 0 to vertex 2 and wind clockwise seen from -Z,
    /// which the normals fact relies on.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("Quad");
        // Vertices have to go in before triangles, because an index beyond the current vertex
        // count is refused.
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    [Fact]
    public void Filter_mesh_copies_the_shared_mesh_once_and_leaves_the_original_alone()
    {
        var shared = Quad();
        var a = new GameObject("A").AddComponent<MeshFilter>();
        var b = new GameObject("B").AddComponent<MeshFilter>();
        a.sharedMesh = shared;
        b.sharedMesh = shared;

        var own = a.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.sharedMesh);
        Assert.Equal("Quad Instance", own.name);

        var v = own.vertices;
        v[0] = new Vector3(5, 5, 5);
        // Writing the array back is the step that edits the copy; without it the check on the
        // shared mesh would pass without testing anything.
        own.vertices = v;
        Assert.Equal(Vector3.zero, shared.vertices[0]);
        Assert.Same(shared, b.sharedMesh);
        Assert.Equal(shared.triangles, own.triangles);

        // Assigning a mesh that is not this filter's copy copies again on the next access.
        a.sharedMesh = shared;
        Assert.NotSame(shared, a.mesh);
    }

    [Fact]
    public void Array_properties_copy_so_editing_the_returned_array_changes_nothing()
    {
        var m = Quad();
        var v = m.vertices;
        v[1] = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(0, 1, 0), m.vertices[1]);
    }

    [Fact]
    public void Each_change_marks_only_its_channel_and_a_count_change_marks_the_layout()
    {
        var m = Quad();
        m.normals = new Vector3[4];
        m.colors = new Color[4];
        m.uv = new Vector2[4];
        // Clears what the setup above marked, so that the first case sees only its own change.
        m.TakeDirty();

        // The cases run in order on one mesh, so each starts from what the last one left.
        // Reordering six indices marks Indices alone, going from six to three adds Layout, and
        // growing from four vertices to five marks everything. Moving a case can change what it
        // should expect.
        var cases = new (Action change, MeshChannel expected)[]
        {
            (() => m.SetVertices(m.vertices), MeshChannel.Positions),
            (() => m.RecalculateNormals(), MeshChannel.Normals),
            (() => m.colors32 = new Color32[4], MeshChannel.Colors),
            (() => m.uv = new Vector2[4], MeshChannel.Uv),
            (() => m.triangles = new[] { 0, 2, 3, 0, 1, 2 }, MeshChannel.Indices),
            (() => m.triangles = new[] { 0, 1, 2 }, MeshChannel.Indices | MeshChannel.Layout),
            (() => m.vertices = new Vector3[5], MeshChannel.All),
        };
        foreach (var (change, expected) in cases)
        {
            int before = m.version;
            change();
            Assert.Equal(expected, m.TakeDirty());
            Assert.True(m.version > before);
            Assert.Equal(MeshChannel.None, m.dirtyChannels);
        }
    }

    [Fact]
    public void List_and_span_vertex_access_allocates_nothing_once_the_list_is_sized()
    {
        var m = Quad();
        var list = new List<Vector3>();
        // Sized for the quad's four vertices; a larger mesh would make CopyTo throw.
        Span<Vector3> buffer = stackalloc Vector3[4];

        long before = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            if (frame == 1) before = GC.GetAllocatedBytesForCurrentThread(); // the first pass sizes the list and warms up
            m.GetVertices(list);
            for (int i = 0; i < list.Count; i++) list[i] += new Vector3(0, 0.01f, 0);
            m.SetVertices(list);
            m.VertexSpan.CopyTo(buffer);
            buffer[0].x += 1;
            // The cast picks the span overload, so one pass measures both the list path and the
            // span path.
            m.SetVertices((ReadOnlySpan<Vector3>)buffer);
            m.RecalculateBounds();
            m.RecalculateNormals();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Normals_face_out_of_clockwise_fronts_and_bounds_follow_the_vertices()
    {
        var m = Quad(); // clockwise as seen from -Z looking toward +Z
        m.RecalculateNormals();
        // For triangle 0, 1, 2 the edges from vertex 0 are (0, 1, 0) and (1, 1, 0), and their
        // cross product is (0, 0, -1), toward the viewer at -Z.
        foreach (var n in m.normals) Assert.Equal(new Vector3(0, 0, -1), n);

        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), m.bounds); // set with the triangles
        // Over these four points x runs from -2 to 1, y from 0 to 3 and z from 0 to 4, which gives
        // the min and max below.
        m.vertices = new[] { new Vector3(-2, 0, 0), new Vector3(0, 3, 0), new Vector3(1, 1, 4), new Vector3(1, 0, 0) };
        m.RecalculateBounds();
        Assert.Equal(new Vector3(-2, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(1, 3, 4), m.bounds.max);
    }

    [Fact]
    public void Bad_channel_data_is_refused_with_an_error_and_leaves_the_mesh_as_it_was()
    {
        var m = Quad();
        // Index 7 points past the four vertices, and three normals do not match them. Each refusal
        // logs one line naming the mesh, hence the two lines expected.
        m.triangles = new[] { 0, 1, 7 };
        m.normals = new Vector3[3];
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.triangles);
        Assert.Empty(m.normals);
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.Contains("Quad", line));

        // Shrinking below what the triangles use drops them rather than leave them dangling.
        m.vertices = new Vector3[2];
        Assert.Empty(m.triangles);
    }

    [Fact]
    public void Builder_faces_point_outward_from_the_shapes_they_make()
    {
        var center = new Vector3(1, 2, 3);
        var shapes = new (string name, Func<MeshBuilder, MeshBuilder> build)[]
        {
            ("box", b => b.Box(center, new Vector3(2, 1, 3))),
            ("cylinder", b => b.Cylinder(center, Vector3.right, 0.5f, 0.3f, 8)),
            ("wheel", b => b.Wheel(center, 0.4f, 0.3f, Color.black, Color.gray)),
            ("frustum", b => b.Frustum(center - new Vector3(0, 0.5f, 0), new Vector2(2, 3), new Vector2(1, 1.5f), 1f)),
            ("ramp", b => b.Ramp(center, new Vector3(2, 1, 4))),
            ("sphere", b => b.Sphere(center, 1f)),
        };
        foreach (var (name, build) in shapes)
        {
            var mesh = build(new MeshBuilder()).ToMesh(name);
            var v = mesh.vertices; var t = mesh.triangles; var n = mesh.normals;
            Assert.True(t.Length > 0, name);
            // The middle of the bounds serves as the inside point, so a new shape fits this table
            // only if its faces all point away from that middle.
            var mid = mesh.bounds.center;
            for (int i = 0; i < t.Length; i += 3)
            {
                var faceCentre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // The length does not matter here, only the direction: the cross product points to
                // the side from which the triangle looks clockwise, as with the quad above.
                var winding = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(Vector3.Dot(winding, faceCentre - mid) > 0, $"{name}: triangle {i / 3} faces inward");
                // Looks at the normal of the first corner only, which is enough to catch a face
                // whose normals are flipped as a whole.
                Assert.True(Vector3.Dot(n[t[i]], winding) > 0, $"{name}: normal of triangle {i / 3} disagrees with its winding");
            }
        }
    }

    [Fact]
    public void Builder_colours_each_shape_with_the_colour_current_when_it_was_added()
    {
        var mesh = new MeshBuilder().Color(Color.red).Box(Vector3.zero, Vector3.one)
            .Color(Color.blue).Plane(new Vector3(0, 2, 0), 1, 1).ToMesh("Two");
        var c = mesh.colors32;
        // The box brings 24 vertices and the plane 4, stored in the order they were added, so the
        // slices at 24 separate the two colours.
        Assert.Equal(28, c.Length);
        Assert.All(c[..24], x => Assert.Equal((Color32)Color.red, x));
        Assert.All(c[24..], x => Assert.Equal((Color32)Color.blue, x));
    }
}
