using System.Runtime.InteropServices;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>The SDL library MonoGame runs on, found the way the runtime finds MonoGame's own native files.</summary>
public static class SdlLibrary
{
    static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];

    /// <summary>The address of an SDL function, or false when the library or the function cannot be found.</summary>
    public static bool TryGet(string function, out nint address)
    {
        address = 0;
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && !NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeFolder(), "native", name), out lib))
            {
                continue;
            }
            if (NativeLibrary.TryGetExport(lib, function, out address))
                return true;
        }
        return false;
    }

    static string RuntimeFolder() => OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
}
