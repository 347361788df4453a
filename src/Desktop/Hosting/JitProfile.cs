using System.Runtime;
using System.Security.Cryptography;
using System.Text;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The runtime's multi-core JIT: each launch records which methods start-up compiled, and the next one
/// compiles them on other cores ahead of the main thread, which otherwise spends much of its way to the
/// first frame compiling. The profile sits in the cache folder; without one (first launch, no folder, an
/// unreadable or stale file) the runtime just compiles as it goes. Each install has a profile of its own:
/// a precompiled build compiles far fewer methods, and one shared profile would undo the other's.
/// </summary>
public static class JitProfile
{
    public static string FileName { get; } = "window-" + Convert.ToHexStringLower(
        SHA256.HashData(Encoding.UTF8.GetBytes(AppContext.BaseDirectory)).AsSpan(0, 4)) + ".jitprofile";

    public static void Start(string? folder)
    {
        if (folder is null)
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
