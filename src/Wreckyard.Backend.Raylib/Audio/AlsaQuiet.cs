using System.Runtime.InteropServices;

namespace Wreckyard.Backend.Raylib.Audio;

/// <summary>
/// Linux's sound library prints a few dozen lines of its own errors straight to the console when it finds
/// no sound card. The game says that in one line of its own, so the library's are silenced.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
        // The library stays loaded: the sound device opened next uses this same copy, with its handler.
    }

    // The library's handler takes a printf-style format and its arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
