namespace Wreckyard.Engine.Tests.Rendering;

/// <summary>Makes objects the way a scene builder or a template does: whole first, woken afterwards.</summary>
internal static class Built
{
    public static T Whole<T>(Func<T> make)
    {
        using (Lifecycle.SuspendWake()) return make();
    }
}
