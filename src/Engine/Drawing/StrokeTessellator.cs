using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// Turns a 2D polyline into triangles for one clean stroke: a quad per segment, a round fan on the outer
/// side of every bend (sharing the quads' corner vertices, so nothing gaps) and round caps. The result
/// covers the points within half the width of the line, like a pen drawn along it. Duplicate points,
/// zero-length segments and non-finite points are skipped; one point with round caps is a dot.
/// </summary>
public sealed class StrokeTessellator
{
    /// <summary>Most distance in pixels between a round arc and its chords.</summary>
    public const float ArcTolerance = 0.25f;

    const float MergeDistance = 1e-3f;

    Vector2[] pts = new Vector2[16];
    float[] half = new float[16];
    float[] along = new float[16];
    Vector2[] dirs = new Vector2[16];

    /// <summary>Widths that run from <paramref name="startWidth"/> to <paramref name="endWidth"/> by length along the points.</summary>
    public static void WidthsAlong(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Span<float> widths)
    {
        float total = 0f;
        for (int i = 1; i < points.Length; i++)
            total += Finite(Vector2.Distance(points[i - 1], points[i]));
        float run = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0)
                run += Finite(Vector2.Distance(points[i - 1], points[i]));
            float t = total > 0f ? run / total : 0f;
            widths[i] = startWidth + (endWidth - startWidth) * t;
        }
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Appends the stroke of <paramref name="points"/> (full widths per point) to <paramref name="mesh"/>.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color startColor, Color endColor, bool roundCaps, Mesh2D mesh)
    {
        if (widths.Length < points.Length)
            throw new ArgumentException("one width per point", nameof(widths));
        int n = Clean(points, widths);
        if (n == 0)
            return;

        float total = along[n - 1];
        uint ColorAt(int i) => Color.Lerp(startColor, endColor, total > 0f ? along[i] / total : 0f).ToPremultipliedRgba32();

        if (n == 1)
        {
            if (roundCaps && half[0] > 0f)
                Disc(pts[0], half[0], ColorAt(0), mesh);
            return;
        }

        for (int i = 0; i < n - 1; i++)
            dirs[i] = Vector2.Normalize(pts[i + 1] - pts[i]);

        // Start of the first segment.
        uint c0 = ColorAt(0);
        var nrm = Normal(dirs[0]);
        int left = mesh.AddVertex(pts[0] + nrm * half[0], c0);
        int right = mesh.AddVertex(pts[0] - nrm * half[0], c0);
        if (roundCaps)
            Arc(pts[0], nrm * half[0], MathF.PI, half[0], c0, left, right, mesh);

        for (int i = 0; i < n - 1; i++)
        {
            int j = i + 1;
            uint cj = ColorAt(j);
            nrm = Normal(dirs[i]);
            int endLeft = mesh.AddVertex(pts[j] + nrm * half[j], cj);
            int endRight = mesh.AddVertex(pts[j] - nrm * half[j], cj);
            mesh.AddTriangle(left, right, endLeft);
            mesh.AddTriangle(right, endRight, endLeft);

            if (j == n - 1)
            {
                if (roundCaps)
                    Arc(pts[j], -nrm * half[j], MathF.PI, half[j], cj, endRight, endLeft, mesh);
                break;
            }

            var next = dirs[j];
            float cross = dirs[i].X * next.Y - dirs[i].Y * next.X;
            float dot = Vector2.Dot(dirs[i], next);
            if (MathF.Abs(cross) < 1e-5f && dot > 0f)
            {
                // Straight on: the next quad starts on this one's end edge.
                left = endLeft;
                right = endRight;
                continue;
            }

            var nextNrm = Normal(next);
            int nextLeft = mesh.AddVertex(pts[j] + nextNrm * half[j], cj);
            int nextRight = mesh.AddVertex(pts[j] - nextNrm * half[j], cj);
            float turn = MathF.Acos(Math.Clamp(dot, -1f, 1f));
            if (cross >= 0f)
            {
                // Turning left: the outer side is the right one; the fan turns counter-clockwise.
                Arc(pts[j], -nrm * half[j], turn, half[j], cj, endRight, nextRight, mesh);
            }
            else
            {
                Arc(pts[j], nrm * half[j], -turn, half[j], cj, endLeft, nextLeft, mesh);
            }
            left = nextLeft;
            right = nextRight;
        }
    }

    static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);

    /// <summary>Fills the wedge at <paramref name="centre"/> from <paramref name="from"/> turned by <paramref name="sweep"/> radians, between two existing vertices.</summary>
    static void Arc(Vector2 centre, Vector2 from, float sweep, float radius, uint color, int first, int last, Mesh2D mesh)
    {
        int steps = ArcSteps(radius, MathF.Abs(sweep));
        int c = mesh.AddVertex(centre, color);
        int prev = first;
        for (int k = 1; k < steps; k++)
        {
            float a = sweep * k / steps;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var v = new Vector2(from.X * cs - from.Y * sn, from.X * sn + from.Y * cs);
            int cur = mesh.AddVertex(centre + v, color);
            mesh.AddTriangle(c, prev, cur);
            prev = cur;
        }
        mesh.AddTriangle(c, prev, last);
    }

    static void Disc(Vector2 centre, float radius, uint color, Mesh2D mesh)
    {
        int steps = Math.Max(6, ArcSteps(radius, 2f * MathF.PI));
        int c = mesh.AddVertex(centre, color);
        int first = mesh.AddVertex(centre + new Vector2(radius, 0f), color);
        int prev = first;
        for (int k = 1; k < steps; k++)
        {
            float a = 2f * MathF.PI * k / steps;
            int cur = mesh.AddVertex(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, color);
            mesh.AddTriangle(c, prev, cur);
            prev = cur;
        }
        mesh.AddTriangle(c, prev, first);
    }

    /// <summary>Chords needed so that an arc of <paramref name="sweep"/> radians strays at most <see cref="ArcTolerance"/> from the circle.</summary>
    public static int ArcSteps(float radius, float sweep)
    {
        if (!(sweep > 1e-4f) || !(radius > 0f))
            return 1;
        float step = radius <= ArcTolerance * 2f ? MathF.PI / 2f : 2f * MathF.Acos(1f - ArcTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(sweep / step), 1, 64);
    }

    /// <summary>Copies the usable points into the scratch arrays and returns their count.</summary>
    int Clean(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths)
    {
        if (pts.Length < points.Length)
        {
            int size = Math.Max(points.Length, pts.Length * 2);
            pts = new Vector2[size];
            half = new float[size];
            along = new float[size];
            dirs = new Vector2[size];
        }
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                continue;
            float h = widths[i] * 0.5f;
            if (!float.IsFinite(h) || h < 0f)
                h = 0f;
            if (n > 0 && Vector2.DistanceSquared(pts[n - 1], p) <= MergeDistance * MergeDistance)
            {
                half[n - 1] = MathF.Max(half[n - 1], h);
                continue;
            }
            pts[n] = p;
            half[n] = h;
            along[n] = n == 0 ? 0f : along[n - 1] + Vector2.Distance(pts[n - 1], p);
            n++;
        }
        // A stroke with no width anywhere draws nothing.
        for (int i = 0; i < n; i++)
        {
            if (half[i] > 0f)
                return n;
        }
        return 0;
    }
}
