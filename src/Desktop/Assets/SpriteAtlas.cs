using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Assets;

/// <summary>Where one sprite sits in the atlas: its page, its pixel rectangle and texture coordinates.</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height, float U0, float V0, float U1, float V1);

/// <summary>
/// Every sprite packed into a few pages of at most <see cref="MaxPageSize"/>² pixels (premultiplied RGBA),
/// plus two built-in regions: <see cref="White"/> (lines, panels) and <see cref="Dot"/> (default particle).
/// Built without a GPU; the desktop uploads the pages as textures. It is also what the UI toolkit asks
/// for a sprite's pixel size and slicing border.
/// </summary>
public sealed class SpriteAtlas : ISpriteInfo
{
    public const int MaxPageSize = 4096;

    /// <summary>Padding around every region; its border pixels are repeated into it so filtering never bleeds.</summary>
    public const int Padding = 2;

    public const string White = "#white";
    public const string Dot = "#dot";

    readonly Dictionary<string, AtlasRegion> regions = new(StringComparer.Ordinal);
    readonly Dictionary<string, UIBorder> borders = new(StringComparer.Ordinal);
    readonly List<AtlasPage> pages = new();
    readonly List<string> spriteNames = new();

    public sealed class AtlasPage
    {
        public AtlasPage(int width, int height, byte[]? pixels)
        {
            Width = width;
            Height = height;
            Pixels = pixels;
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>Premultiplied RGBA rows, or null when only the layout was built (headless).</summary>
        public byte[]? Pixels { get; }
    }

    /// <summary>One picture to pack: its pixels (straight RGBA) may be null for a layout-only atlas; <paramref name="Border"/> is its slicing border in pixels.</summary>
    public readonly record struct Source(string Name, int Width, int Height, byte[]? Rgba, UIBorder Border = default);

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>The loaded sprites' names (built-ins excluded), sorted.</summary>
    public IReadOnlyList<string> SpriteNames => spriteNames;

    public bool TryGet(string name, out AtlasRegion region) => regions.TryGetValue(name, out region);

    public AtlasRegion this[string name] => regions[name];

    /// <summary>The slicing border of a sprite (zero when it has none).</summary>
    public UIBorder BorderOf(string name) => borders.TryGetValue(name, out var b) ? b : default;

    public bool TryGetSprite(string spriteName, out UISpriteInfo info)
    {
        if (!regions.TryGetValue(spriteName, out var r))
        {
            info = default;
            return false;
        }
        info = new UISpriteInfo(r.Width, r.Height, BorderOf(spriteName));
        return true;
    }

    /// <summary>Packs the sprites (tallest first, on shelves) into pages; a sprite over the page size throws <see cref="AssetException"/>.</summary>
    public static SpriteAtlas Build(IReadOnlyList<Source> sprites, bool withPixels)
    {
        var all = new List<Source>(sprites.Count + 2);
        all.AddRange(sprites);
        all.Add(new Source(White, 4, 4, withPixels ? Filled(4, 4, (_, _) => 255) : null));
        all.Add(new Source(Dot, 32, 32, withPixels ? Filled(32, 32, SoftDot) : null));

        var atlas = new SpriteAtlas();
        foreach (var s in sprites)
        {
            atlas.spriteNames.Add(s.Name);
            if (!s.Border.IsZero)
                atlas.borders[s.Name] = s.Border;
        }
        atlas.spriteNames.Sort(StringComparer.Ordinal);

        var order = new List<int>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.Width + 2 * Padding > MaxPageSize || s.Height + 2 * Padding > MaxPageSize)
                throw new AssetException($"sprite '{s.Name}' is {s.Width}×{s.Height}, larger than an atlas page of {MaxPageSize}²");
            if (s.Width <= 0 || s.Height <= 0)
                throw new AssetException($"sprite '{s.Name}' has no pixels");
            order.Add(i);
        }
        order.Sort((a, b) => all[b].Height != all[a].Height ? all[b].Height.CompareTo(all[a].Height) : string.CompareOrdinal(all[a].Name, all[b].Name));

        long area = 0;
        foreach (var s in all)
            area += (long)(s.Width + 2 * Padding) * (s.Height + 2 * Padding);
        int pageWidth = 256;
        while (pageWidth < MaxPageSize && (long)pageWidth * pageWidth < area)
            pageWidth *= 2;

        var placed = new (int page, int x, int y)[all.Count];
        var pageHeights = new List<int>();
        int page = 0, x = 0, y = 0, shelf = 0;
        pageHeights.Add(0);
        foreach (int i in order)
        {
            int w = all[i].Width + 2 * Padding, h = all[i].Height + 2 * Padding;
            if (x + w > pageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > MaxPageSize)
            {
                page++;
                pageHeights.Add(0);
                x = 0;
                y = 0;
                shelf = 0;
            }
            placed[i] = (page, x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
            pageHeights[page] = Math.Max(pageHeights[page], y + shelf);
        }

        for (int p = 0; p < pageHeights.Count; p++)
        {
            int ph = 1;
            while (ph < pageHeights[p])
                ph *= 2;
            atlas.pages.Add(new AtlasPage(pageWidth, ph, withPixels ? new byte[pageWidth * ph * 4] : null));
        }

        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            var (pg, px, py) = placed[i];
            var pageInfo = atlas.pages[pg];
            atlas.regions[s.Name] = new AtlasRegion(pg, px, py, s.Width, s.Height,
                px / (float)pageInfo.Width, py / (float)pageInfo.Height,
                (px + s.Width) / (float)pageInfo.Width, (py + s.Height) / (float)pageInfo.Height);
            if (pageInfo.Pixels is not null && s.Rgba is not null)
                Blit(s, pageInfo, px, py);
        }
        return atlas;
    }

    /// <summary>Copies a sprite premultiplied into its page and repeats its edge pixels into the padding.</summary>
    static void Blit(Source s, AtlasPage page, int px, int py)
    {
        var dst = page.Pixels!;
        var src = s.Rgba!;
        for (int yy = -Padding; yy < s.Height + Padding; yy++)
        {
            int sy = Math.Clamp(yy, 0, s.Height - 1);
            for (int xx = -Padding; xx < s.Width + Padding; xx++)
            {
                int sx = Math.Clamp(xx, 0, s.Width - 1);
                int si = (sy * s.Width + sx) * 4;
                int di = ((py + yy) * page.Width + px + xx) * 4;
                int a = src[si + 3];
                dst[di] = (byte)((src[si] * a + 127) / 255);
                dst[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                dst[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                dst[di + 3] = (byte)a;
            }
        }
    }

    static byte[] Filled(int w, int h, Func<int, int, int> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)alpha(x, y);
            }
        }
        return px;
    }

    // A round dot, solid in the middle and soft at the rim.
    static int SoftDot(int x, int y)
    {
        float dx = (x + 0.5f) / 16f - 1f, dy = (y + 0.5f) / 16f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
        return (int)(a * a * (3f - 2f * a) * 255f + 0.5f);
    }
}
