using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the window library (SDL, under MonoGame) delivers them,
/// handed to a <see cref="PointerFeed"/>. MonoGame only offers the button as it is at each frame, so a
/// touchpad tap shorter than a frame was lost. SDL calls the watch on the main thread while it pumps events.
/// Without the library (another back end), nothing is installed and the feed keeps polling.
/// </summary>
public sealed unsafe class SdlMouseEvents : IDisposable
{
    const uint MouseButtonDown = 0x401;
    const uint MouseButtonUp = 0x402;
    const byte LeftButton = 1;
    const uint TouchMouseId = 0xFFFFFFFF;

    static SdlMouseEvents? current;

    readonly PointerFeed feed;
    readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> removeWatch;
    bool installed;

    SdlMouseEvents(PointerFeed feed, nint remove)
    {
        this.feed = feed;
        removeWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)remove;
    }

    /// <summary>Installs the watch for <paramref name="feed"/>, or returns null when the library cannot be reached.</summary>
    public static SdlMouseEvents? TryInstall(PointerFeed feed)
    {
        if (current is not null || !TryFind(out var add, out var remove))
            return null;
        var events = new SdlMouseEvents(feed, remove);
        current = events;
        var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)add;
        addWatch(&Watch, 0);
        events.installed = true;
        return events;
    }

    static bool TryFind(out nint add, out nint remove)
    {
        remove = 0;
        return SdlLibrary.TryGet("SDL_AddEventWatch", out add) && SdlLibrary.TryGet("SDL_DelEventWatch", out remove);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Watch(nint userdata, nint sdlEvent)
    {
        try
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
            uint type = *(uint*)sdlEvent;
            // A finger's copy as a mouse press is left out: the touch path already has the finger.
            if ((type == MouseButtonDown || type == MouseButtonUp) && *(byte*)(sdlEvent + 16) == LeftButton
                && *(uint*)(sdlEvent + 12) != TouchMouseId)
            {
                int x = *(int*)(sdlEvent + 20), y = *(int*)(sdlEvent + 24);
                current?.feed.ButtonEvent(type == MouseButtonDown, new Vector2(x, y));
            }
        }
#pragma warning disable CA1031 // Nothing may unwind into SDL's C code.
        catch (Exception e)
        {
            Log.Exception(e, "mouse event watch");
        }
#pragma warning restore CA1031
        return 1;
    }

    public void Dispose()
    {
        if (!installed)
            return;
        installed = false;
        removeWatch(&Watch, 0);
        if (current == this)
            current = null;
    }
}
