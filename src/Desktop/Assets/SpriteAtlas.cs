using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Assets;

/// <summary>
/// Where one sprite sits in the atlas: its page, its pixel rectangle and texture coordinates, and its density
/// (pixels per virtual pixel: 2 for a picture drawn at twice its size, which still covers its 1× size).
/// </summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height, float U0, float V0, float U1, float V1, int Density = 1)
{
    /// <summary>The size the sprite is laid out at, in virtual pixels.</summary>
    public int VirtualWidth => Width / Density;

    public int VirtualHeight => Height / Density;
}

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

        /// <summary>Premultiplied RGBA rows, or null when only the layout was built (headless) or they were released.</summary>
        public byte[]? Pixels { get; private set; }

        internal void DropPixels() => Pixels = null;
    }

    /// <summary>
    /// One picture to pack: its pixels (straight RGBA) may be null for a layout-only atlas; <paramref name="Border"/>
    /// is its slicing border in virtual pixels; <paramref name="Density"/> its pixels per virtual pixel.
    /// </summary>
    public readonly record struct Source(string Name, int Width, int Height, byte[]? Rgba, UIBorder Border = default, int Density = 1);

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>The loaded sprites' names (built-ins excluded), sorted.</summary>
    public IReadOnlyList<string> SpriteNames => spriteNames;

    public bool TryGet(string name, out AtlasRegion region) => regions.TryGetValue(name, out region);

    /// <summary>
    /// Lets the pages' pixels go once they are on the GPU (64 MB a page): the layout stays, so sizes, borders
    /// and regions still answer, but the atlas can no longer be uploaded or cached.
    /// </summary>
    public void ReleasePixels()
    {
        foreach (var p in pages)
            p.DropPixels();
    }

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
        // The toolkit lays out in virtual pixels, whatever density the picture was loaded at.
        info = new UISpriteInfo(r.VirtualWidth, r.VirtualHeight, BorderOf(spriteName));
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
            if (s.Density < 1 || s.Width % s.Density != 0 || s.Height % s.Density != 0)
                throw new AssetException($"sprite '{s.Name}' is {s.Width}×{s.Height}, not a whole {s.Density}× picture");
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
            atlas.regions[s.Name] = Region(atlas.pages[pg], pg, px, py, s.Width, s.Height, s.Density);
        }
        // Regions never overlap, padding included: the sprites are copied in side by side.
        Parallel.For(0, all.Count, i =>
        {
            var (pg, px, py) = placed[i];
            var pageInfo = atlas.pages[pg];
            if (pageInfo.Pixels is not null && all[i].Rgba is not null)
                Blit(all[i], pageInfo, px, py);
        });
        return atlas;
    }

    static AtlasRegion Region(AtlasPage page, int pg, int px, int py, int w, int h, int density)
        => new(pg, px, py, w, h, px / (float)page.Width, py / (float)page.Height,
            (px + w) / (float)page.Width, (py + h) / (float)page.Height, density);

    /// <summary>Copies a sprite premultiplied into its page and repeats its edge pixels into the padding.</summary>
    static void Blit(Source s, AtlasPage page, int px, int py)
    {
        var dst = page.Pixels!;
        var src = s.Rgba!;
        int rowBytes = page.Width * 4;
        for (int yy = 0; yy < s.Height; yy++)
        {
            int si = yy * s.Width * 4;
            int di = ((py + yy) * page.Width + px) * 4;
            for (int xx = 0; xx < s.Width; xx++, si += 4, di += 4)
            {
                int a = src[si + 3];
                dst[di] = (byte)((src[si] * a + 127) / 255);
                dst[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                dst[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                dst[di + 3] = (byte)a;
            }
            // The row's end pixels, repeated left and right into the padding.
            int left = ((py + yy) * page.Width + px) * 4, right = left + (s.Width - 1) * 4;
            for (int k = 1; k <= Padding; k++)
            {
                dst.AsSpan(left, 4).CopyTo(dst.AsSpan(left - k * 4, 4));
                dst.AsSpan(right, 4).CopyTo(dst.AsSpan(right + k * 4, 4));
            }
        }
        // The first and last rows (with their padding), repeated up and down.
        int span = (s.Width + 2 * Padding) * 4;
        int first = (py * page.Width + px - Padding) * 4, last = first + (s.Height - 1) * rowBytes;
        for (int k = 1; k <= Padding; k++)
        {
            dst.AsSpan(first, span).CopyTo(dst.AsSpan(first - k * rowBytes, span));
            dst.AsSpan(last, span).CopyTo(dst.AsSpan(last + k * rowBytes, span));
        }
    }

    const uint FormatVersion = 2;

    /// <summary>
    /// Writes the packed atlas to be read back by <see cref="Read"/>: pages, regions and borders, then each
    /// region's pixels (padding included) compressed on its own, so reading can inflate them side by side
    /// and the empty parts of a page cost nothing.
    /// </summary>
    public void Write(Stream stream)
    {
        var names = new List<string>(regions.Keys);
        names.Sort(StringComparer.Ordinal);
        var blobs = new byte[names.Count][];
        bool pixels = pages.TrueForAll(p => p.Pixels is not null);
        if (pixels)
        {
            // One core: this runs beside the game's start-up, which needs the others.
            for (int i = 0; i < names.Count; i++)
            {
                var r = regions[names[i]];
                var page = pages[r.Page];
                var packed = new MemoryStream();
                using (var zip = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                {
                    int rowBytes = (r.Width + 2 * Padding) * 4;
                    for (int y = r.Y - Padding; y < r.Y + r.Height + Padding; y++)
                        zip.Write(page.Pixels!, (y * page.Width + r.X - Padding) * 4, rowBytes);
                }
                blobs[i] = packed.ToArray();
            }
        }
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(FormatVersion);
        w.Write(pixels);
        w.Write(pages.Count);
        foreach (var p in pages)
        {
            w.Write(p.Width);
            w.Write(p.Height);
        }
        w.Write(names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            var r = regions[names[i]];
            w.Write(names[i]);
            w.Write(r.Page);
            w.Write(r.X);
            w.Write(r.Y);
            w.Write(r.Width);
            w.Write(r.Height);
            w.Write(r.Density);
            var b = BorderOf(names[i]);
            w.Write(b.left);
            w.Write(b.bottom);
            w.Write(b.right);
            w.Write(b.top);
            w.Write(pixels ? blobs[i].Length : 0);
        }
        w.Write(spriteNames.Count);
        foreach (var n in spriteNames)
            w.Write(n);
        if (pixels)
        {
            foreach (var blob in blobs)
                w.Write(blob);
        }
    }

    /// <summary>An atlas written by <see cref="Write"/>; bytes that are not one throw <see cref="InvalidDataException"/>.</summary>
    public static SpriteAtlas Read(byte[] data, int offset, int count)
    {
        using var input = new MemoryStream(data, offset, count, writable: false);
        using var r = new BinaryReader(input, System.Text.Encoding.UTF8, leaveOpen: true);
        if (r.ReadUInt32() != FormatVersion)
            throw new InvalidDataException("another version of the atlas format");
        bool pixels = r.ReadBoolean();
        var atlas = new SpriteAtlas();
        int pageCount = Count(r.ReadInt32(), 64);
        for (int i = 0; i < pageCount; i++)
        {
            int w = Count(r.ReadInt32(), MaxPageSize), h = Count(r.ReadInt32(), MaxPageSize);
            atlas.pages.Add(new AtlasPage(w, h, pixels ? new byte[w * h * 4] : null));
        }
        int regionCount = Count(r.ReadInt32(), 1 << 20);
        var blobs = new (AtlasRegion region, int length)[regionCount];
        for (int i = 0; i < regionCount; i++)
        {
            string name = r.ReadString();
            int pg = r.ReadInt32(), x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32(), density = r.ReadInt32();
            var b = new UIBorder(left: r.ReadSingle(), bottom: r.ReadSingle(), right: r.ReadSingle(), top: r.ReadSingle());
            int length = Count(r.ReadInt32(), count);
            if ((uint)pg >= (uint)atlas.pages.Count || density < 1 || w < 1 || h < 1 || x < Padding || y < Padding
                || x + w + Padding > atlas.pages[pg].Width || y + h + Padding > atlas.pages[pg].Height)
                throw new InvalidDataException($"region '{name}' does not fit its page");
            var region = Region(atlas.pages[pg], pg, x, y, w, h, density);
            atlas.regions[name] = region;
            blobs[i] = (region, length);
            if (!b.IsZero)
                atlas.borders[name] = b;
        }
        int names = Count(r.ReadInt32(), regionCount);
        for (int i = 0; i < names; i++)
            atlas.spriteNames.Add(r.ReadString());
        if (!atlas.regions.ContainsKey(White) || !atlas.regions.ContainsKey(Dot))
            throw new InvalidDataException("no built-in regions");
        if (!pixels)
            return atlas;

        var starts = new int[regionCount];
        long at = offset + input.Position;
        for (int i = 0; i < regionCount; i++)
        {
            starts[i] = (int)at;
            at += blobs[i].length;
        }
        if (at != offset + count)
            throw new InvalidDataException("the pixels do not add up to the file");
        Parallel.For(0, regionCount, i =>
        {
            var (reg, length) = blobs[i];
            var page = atlas.pages[reg.Page];
            using var zip = new System.IO.Compression.DeflateStream(new MemoryStream(data, starts[i], length, writable: false), System.IO.Compression.CompressionMode.Decompress);
            int rowBytes = (reg.Width + 2 * Padding) * 4;
            for (int y = reg.Y - Padding; y < reg.Y + reg.Height + Padding; y++)
                zip.ReadExactly(page.Pixels!, (y * page.Width + reg.X - Padding) * 4, rowBytes);
        });
        return atlas;
    }

    static int Count(int n, int max) => n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n} is out of range");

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
