using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// Turns a 2D polyline into triangles for one clean stroke: a quad per segment, a round fan on the outer
/// side of every bend (sharing the quads' corner vertices, so nothing gaps) and round caps. The result
/// covers the points within half the width of the line, like a pen drawn along it. With a feather, the
/// solid core stops half a feather inside that edge and a ring fading to transparent runs half a feather
/// outside it, which smooths the edge without multisampling. Duplicate points, zero-length segments and
/// non-finite points are skipped; one point with round caps is a dot.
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

    Mesh2D mesh = null!;
    float feather;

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

    /// <summary>
    /// Appends the stroke of <paramref name="points"/> (full widths per point) to <paramref name="target"/>;
    /// <paramref name="featherWidth"/> pixels of soft edge (0 for a hard edge).
    /// </summary>
    public void Stroke(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color startColor, Color endColor, bool roundCaps, Mesh2D target, float featherWidth = 0f)
    {
        if (widths.Length < points.Length)
            throw new ArgumentException("one width per point", nameof(widths));
        int n = Clean(points, widths);
        if (n == 0)
            return;
        mesh = target;
        feather = float.IsFinite(featherWidth) ? Math.Max(0f, featherWidth) : 0f;

        float total = along[n - 1];
        // A line thinner than the feather keeps no solid core; it fades by how much of a pixel it covers.
        float thin = 1f;
        if (feather > 0f)
        {
            float widest = 0f;
            for (int i = 0; i < n; i++)
            {
                widest = MathF.Max(widest, half[i]);
                half[i] = MathF.Max(0f, half[i] - feather * 0.5f);
            }
            thin = Math.Clamp(2f * widest / feather, 0f, 1f);
        }
        uint ColorAt(int i)
        {
            var c = Color.Lerp(startColor, endColor, total > 0f ? along[i] / total : 0f);
            c.a *= thin;
            return c.ToPremultipliedRgba32();
        }

        if (n == 1)
        {
            if (roundCaps)
                Disc(pts[0], half[0], ColorAt(0));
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
            Arc(pts[0], nrm, MathF.PI, half[0], c0, left, right);
        else
            SquareEnd(pts[0], -dirs[0], nrm, half[0], left, right);

        for (int i = 0; i < n - 1; i++)
        {
            int j = i + 1;
            uint cj = ColorAt(j);
            nrm = Normal(dirs[i]);
            int endLeft = mesh.AddVertex(pts[j] + nrm * half[j], cj);
            int endRight = mesh.AddVertex(pts[j] - nrm * half[j], cj);
            mesh.AddTriangle(left, right, endLeft);
            mesh.AddTriangle(right, endRight, endLeft);
            Side(left, endLeft, pts[i] + nrm * (half[i] + feather), pts[j] + nrm * (half[j] + feather));
            Side(right, endRight, pts[i] - nrm * (half[i] + feather), pts[j] - nrm * (half[j] + feather));

            if (j == n - 1)
            {
                if (roundCaps)
                    Arc(pts[j], -nrm, MathF.PI, half[j], cj, endRight, endLeft);
                else
                    SquareEnd(pts[j], dirs[i], -nrm, half[j], endRight, endLeft);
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
                Arc(pts[j], -nrm, turn, half[j], cj, endRight, nextRight);
            }
            else
            {
                Arc(pts[j], nrm, -turn, half[j], cj, endLeft, nextLeft);
            }
            left = nextLeft;
            right = nextRight;
        }
    }

    static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);

    static Vector2 Turn(Vector2 v, float angle)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }

    /// <summary>The soft strip outside one solid edge (a, b), out to the two feather points.</summary>
    void Side(int a, int b, Vector2 aOut, Vector2 bOut)
    {
        if (feather <= 0f)
            return;
        int ao = mesh.AddVertex(aOut, 0u);
        int bo = mesh.AddVertex(bOut, 0u);
        mesh.AddTriangle(a, ao, bo);
        mesh.AddTriangle(a, bo, b);
    }

    /// <summary>
    /// Fills the wedge at <paramref name="centre"/> from the unit direction <paramref name="from"/> turned by
    /// <paramref name="sweep"/> radians, between two existing vertices, with its soft rim outside.
    /// </summary>
    void Arc(Vector2 centre, Vector2 from, float sweep, float radius, uint color, int first, int last)
    {
        int steps = ArcSteps(radius + feather, MathF.Abs(sweep));
        int c = mesh.AddVertex(centre, color);
        int prev = first;
        int prevOut = feather > 0f ? mesh.AddVertex(centre + from * (radius + feather), 0u) : -1;
        for (int k = 1; k <= steps; k++)
        {
            var v = k == steps ? Turn(from, sweep) : Turn(from, sweep * k / steps);
            int cur = k == steps ? last : mesh.AddVertex(centre + v * radius, color);
            if (radius > 0f)
                mesh.AddTriangle(c, prev, cur);
            if (feather > 0f)
            {
                int curOut = mesh.AddVertex(centre + v * (radius + feather), 0u);
                mesh.AddTriangle(prev, prevOut, curOut);
                mesh.AddTriangle(prev, curOut, cur);
                prevOut = curOut;
            }
            prev = cur;
        }
    }

    /// <summary>A square-cut end: only its soft strip, from one corner to the other, pushed out along <paramref name="outward"/>.</summary>
    void SquareEnd(Vector2 centre, Vector2 outward, Vector2 side, float radius, int a, int b)
    {
        if (feather <= 0f)
            return;
        var pa = centre + side * radius;
        var pb = centre - side * radius;
        Side(a, b, pa + outward * feather, pb + outward * feather);
        // The corners, between the end's strip and the sides' strips.
        int ca = mesh.AddVertex(pa + (outward + side) * feather, 0u);
        int sa = mesh.AddVertex(pa + side * feather, 0u);
        int ea = mesh.AddVertex(pa + outward * feather, 0u);
        mesh.AddTriangle(a, sa, ca);
        mesh.AddTriangle(a, ca, ea);
        int cb = mesh.AddVertex(pb + (outward - side) * feather, 0u);
        int sb = mesh.AddVertex(pb - side * feather, 0u);
        int eb = mesh.AddVertex(pb + outward * feather, 0u);
        mesh.AddTriangle(b, sb, cb);
        mesh.AddTriangle(b, cb, eb);
    }

    void Disc(Vector2 centre, float radius, uint color)
    {
        if (radius + feather <= 0f)
            return;
        int steps = Math.Max(6, ArcSteps(radius + feather, 2f * MathF.PI));
        int c = mesh.AddVertex(centre, color);
        int first = mesh.AddVertex(centre + new Vector2(radius, 0f), color);
        int firstOut = feather > 0f ? mesh.AddVertex(centre + new Vector2(radius + feather, 0f), 0u) : -1;
        int prev = first, prevOut = firstOut;
        for (int k = 1; k <= steps; k++)
        {
            var v = new Vector2(MathF.Cos(2f * MathF.PI * k / steps), MathF.Sin(2f * MathF.PI * k / steps));
            int cur = k == steps ? first : mesh.AddVertex(centre + v * radius, color);
            if (radius > 0f)
                mesh.AddTriangle(c, prev, cur);
            if (feather > 0f)
            {
                int curOut = k == steps ? firstOut : mesh.AddVertex(centre + v * (radius + feather), 0u);
                mesh.AddTriangle(prev, prevOut, curOut);
                mesh.AddTriangle(prev, curOut, cur);
                prevOut = curOut;
            }
            prev = cur;
        }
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
