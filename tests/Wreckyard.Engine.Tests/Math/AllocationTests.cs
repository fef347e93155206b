using Xunit;

namespace Wreckyard.Engine.Tests.Math;

public class AllocationTests
{
    [Fact]
    public void Per_frame_math_allocates_nothing()
    {
        var v = new Vector3(1f, 2f, 3f);
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        float sink = 0f;
        // The runtime's own work can land on this thread now and then (a method moving up a compilation tier
        // during a busy full run once showed 5 KB); code that allocates does so in every batch, so the quietest
        // of a few batches is the figure that belongs to the math.
        for (int i = 0; i < 200; i++) Run(ref v, ref q, ref sink); // past the point where the JIT recompiles
        long quietest = long.MaxValue;
        for (int batch = 0; batch < 5 && quietest > 0; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Run(ref v, ref q, ref sink);
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        Assert.True(float.IsFinite(sink));
    }

    private static void Run(ref Vector3 v, ref Quaternion q, ref float sink)
    {
        Vector3 e = q.eulerAngles;
        q = Quaternion.Slerp(q, Quaternion.LookRotation(v.normalized + Vector3.up), 0.1f) * Quaternion.Euler(e * 0.001f);
        v = Vector3.ClampMagnitude(q * v + Vector3.Cross(v, Vector3.up) * 0.01f, 10f);
        Matrix4x4 m = Matrix4x4.TRS(v, q, Vector3.one).inverse;
        Color.RGBToHSV(Color.Lerp(Color.red, Color.yellow, 0.3f), out float h, out _, out _);
        sink += m.MultiplyPoint3x4(v).x + h + Mathf.SmoothDamp(sink, 1f, ref h, 0.2f, 5f, 0.02f)
            + Random.Range(0, 10) + Random.onUnitSphere.x + Mathf.Max(1f, 2f, 3f) + (v == Vector3.zero ? 1f : 0f)
            + new Bounds(v, Vector3.one).SqrDistance(Vector3.zero);
        sink = Mathf.Repeat(sink, 100f);
    }
}
