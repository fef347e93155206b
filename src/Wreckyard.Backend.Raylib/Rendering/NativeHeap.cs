using System.Runtime.InteropServices;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// Hands memory that native code freed (meshes and textures of a scene left behind) back to the system.
/// glibc keeps freed blocks for reuse, so without this a level's freed meshes would stay in the working set;
/// other systems' allocators give memory back by themselves, and there this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();
    private static int trimming;

    /// <summary>Trims on a worker thread, so the frame never waits for the walk over the heap.</summary>
    public static void TrimSoon()
    {
        if (unavailable || Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
            finally { Volatile.Write(ref trimming, 0); }
        }, null);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
