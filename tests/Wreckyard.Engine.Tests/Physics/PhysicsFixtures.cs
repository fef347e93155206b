/*
 * Builds small physics scenes and records the messages they produce. A test derived from
 * PhysicsTestBase places boxes, spheres or a mesh floor, attaches a ContactLog to the objects it
 * watches, then advances time with Steps. While those frames run, the engine calls the log's
 * handlers, which append strings such as "enter:Floor" in order of arrival, so a test can compare
 * the whole sequence afterwards.
 */
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Physics;

/// <summary>Records every contact and trigger message its object receives.</summary>
public sealed class ContactLog : MonoBehaviour
{
    public readonly List<string> events = new();
    public readonly List<float> enterSpeeds = new();
    public int staysThisStep;
    public int maxContactMessagesPerStep;
    private int lastStayFrame = -1, staysInFrame;

    protected override void OnCollisionEnter(Collision c)
    {
        events.Add("enter:" + c.gameObject.name);
        enterSpeeds.Add(c.relativeVelocity.magnitude);
    }

    protected override void OnCollisionStay(Collision c)
    {
        // The first stay message of a new frame restarts the count, so the maximum is the most
        // stays seen within one frame.
        if (lastStayFrame != Time.frameCount) { lastStayFrame = Time.frameCount; staysInFrame = 0; }
        staysInFrame++;
        maxContactMessagesPerStep = System.Math.Max(maxContactMessagesPerStep, staysInFrame);
        staysThisStep++;
    }

    protected override void OnCollisionExit(Collision c) => events.Add("exit:" + c.gameObject.name);
    protected override void OnTriggerEnter(Collider other) => events.Add("tenter:" + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => events.Add("texit:" + other.gameObject.name);
    public int Count(string e) => events.FindAll(x => x == e).Count;
}

public abstract class PhysicsTestBase : EngineTestBase
{
    protected static GameObject Box(string name, Vector3 position, Vector3 size, float? mass = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        // A null mass adds no Rigidbody, which leaves a static collider for floors, walls and
        // gates.
        if (mass is { } m) go.AddComponent<Rigidbody>().mass = m;
        return go;
    }

    protected static GameObject Sphere(string name, Vector3 position, float radius, float? mass = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (mass is { } m) go.AddComponent<Rigidbody>().mass = m;
        return go;
    }

    /// <summary>A flat square of (2n)² triangles at height 0, clockwise seen from above.</summary>
    protected static GameObject MeshGround(string name, int n, float cell)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Centres the grid on the object's origin: n = 4 with cell 1 spans -4 to 4, as 64 cells of
        // two triangles each.
        float half = n * cell;
        for (int z = 0; z <= 2 * n; z++)
            for (int x = 0; x <= 2 * n; x++)
                verts.Add(new Vector3(x * cell - half, 0f, z * cell - half));
        int row = 2 * n + 1;
        for (int z = 0; z < 2 * n; z++)
            for (int x = 0; x < 2 * n; x++)
            {
                // Vertices are stored row by row with x running fastest. With n = 1, row is 3, and
                // the cell at x = 1, z = 0 gets a = 1, b = 4, c = 2, d = 5.
                int a = z * row + x, b = a + row, c = a + 1, d = b + 1;
                tris.AddRange(new[] { a, b, c, c, b, d }); // a→b→c: +Z then +X, clockwise from above
            }
        var go = new GameObject(name);
        go.AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
        return go;
    }

    protected static void Steps(int n)
    {
        // Each pass is one frame of 0.02 s, so Steps(60) covers 1.2 s.
        for (int i = 0; i < n; i++) Frame(0.02);
    }
}
