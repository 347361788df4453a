using System.Runtime.InteropServices;

namespace Stickbrawl.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library quiet: on a machine without a sound card it writes eight lines to standard error
/// while OpenAL looks for a device, before the game's own single "no sound" line. Its error handler is
/// replaced by one that drops them; the game's log says what matters.
/// </summary>
public static unsafe class QuietAlsa
{
    static readonly string[] Names = ["libasound.so.2", "libasound.so"];

    /// <summary>Installs the silent handler; does nothing where there is no ALSA.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            {
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Drop);
                return;
            }
        }
    }

    // ALSA's handler is variadic; the fixed arguments are all it needs to be given back nothing.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Drop(nint file, int line, nint function, int err, nint format)
    {
    }
}
