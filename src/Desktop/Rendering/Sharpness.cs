using StbImageSharp;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// How sharp a frame is: the variance of the Laplacian of its grey image (edges and fine detail raise it,
/// blur lowers it). Compares a frame drawn at a window's real size with a smaller one scaled up, as a
/// window showed the fixed-size screen before.
/// </summary>
public static class Sharpness
{
    /// <summary>Grey levels (0…255) of RGBA rows.</summary>
    public static float[] Grey(byte[] rgba, int width, int height)
    {
        var g = new float[width * height];
        for (int i = 0; i < g.Length; i++)
            g[i] = 0.299f * rgba[i * 4] + 0.587f * rgba[i * 4 + 1] + 0.114f * rgba[i * 4 + 2];
        return g;
    }

    /// <summary>The variance of the four-neighbour Laplacian over the inner pixels.</summary>
    public static double LaplacianVariance(float[] grey, int width, int height)
    {
        double sum = 0, sumSq = 0;
        long n = 0;
        for (int y = 1; y < height - 1; y++)
        {
            for (int x = 1; x < width - 1; x++)
            {
                int i = y * width + x;
                double l = grey[i - 1] + grey[i + 1] + grey[i - width] + grey[i + width] - 4.0 * grey[i];
                sum += l;
                sumSq += l * l;
                n++;
            }
        }
        if (n == 0)
            return 0;
        double mean = sum / n;
        return sumSq / n - mean * mean;
    }

    /// <summary>A grey image scaled up by a whole factor with bilinear filtering, sampled at pixel centres as a GPU does.</summary>
    public static float[] ScaleUp(float[] grey, int width, int height, int factor)
    {
        int w = width * factor, h = height * factor;
        var o = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            float sy = Math.Clamp((y + 0.5f) / factor - 0.5f, 0f, height - 1);
            int y0 = (int)sy, y1 = Math.Min(y0 + 1, height - 1);
            float fy = sy - y0;
            for (int x = 0; x < w; x++)
            {
                float sx = Math.Clamp((x + 0.5f) / factor - 0.5f, 0f, width - 1);
                int x0 = (int)sx, x1 = Math.Min(x0 + 1, width - 1);
                float fx = sx - x0;
                float top = grey[y0 * width + x0] + (grey[y0 * width + x1] - grey[y0 * width + x0]) * fx;
                float bottom = grey[y1 * width + x0] + (grey[y1 * width + x1] - grey[y1 * width + x0]) * fx;
                o[y * w + x] = top + (bottom - top) * fy;
            }
        }
        return o;
    }

    /// <summary>
    /// The sharpness of <paramref name="large"/> over that of <paramref name="small"/> scaled up to its size
    /// (PNG files; the large one must be a whole multiple of the small one).
    /// </summary>
    public static double Ratio(string large, string small)
    {
        var a = ImageResult.FromMemory(File.ReadAllBytes(large), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(small), ColorComponents.RedGreenBlueAlpha);
        int factor = a.Width / b.Width;
        if (factor < 1 || a.Width != b.Width * factor || a.Height != b.Height * factor)
            throw new ArgumentException($"{a.Width}×{a.Height} is not a whole multiple of {b.Width}×{b.Height}");
        double sharp = LaplacianVariance(Grey(a.Data, a.Width, a.Height), a.Width, a.Height);
        double soft = LaplacianVariance(ScaleUp(Grey(b.Data, b.Width, b.Height), b.Width, b.Height, factor), a.Width, a.Height);
        return soft > 0 ? sharp / soft : double.PositiveInfinity;
    }
}
