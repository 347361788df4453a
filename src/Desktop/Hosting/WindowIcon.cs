using StbImageSharp;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>The window's icon: the attack button's fist from the game's own sprites, handed to SDL.</summary>
public static unsafe class WindowIcon
{
    public const string Sprite = "btn_attack.png";

    // SDL_PIXELFORMAT_ABGR8888: the bytes R, G, B, A in memory on a little-endian machine.
    const uint Rgba32 = 0x16762004;

    /// <summary>The icon's picture, or null (said once) when it cannot be read; safe on any thread.</summary>
    public static ImageResult? Read(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, AssetFolder.SpritesDir, Sprite);
        try
        {
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"no window icon: {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Sets <paramref name="image"/> (from <see cref="Read"/>) as the icon of the SDL window <paramref name="window"/>; no picture or no SDL leaves the default.</summary>
    public static void Set(nint window, ImageResult? image)
    {
        if (image is null || window == 0 || !SdlLibrary.TryGet("SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !SdlLibrary.TryGet("SDL_SetWindowIcon", out var setIcon) || !SdlLibrary.TryGet("SDL_FreeSurface", out var free))
        {
            return;
        }
        fixed (byte* pixels = image.Data)
        {
            var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, nint>)create)(pixels, image.Width, image.Height, 32, image.Width * 4, Rgba32);
            if (surface == 0)
                return;
            // SDL keeps its own copy of the picture.
            ((delegate* unmanaged[Cdecl]<nint, nint, void>)setIcon)(window, surface);
            ((delegate* unmanaged[Cdecl]<nint, void>)free)(surface);
        }
    }
}
