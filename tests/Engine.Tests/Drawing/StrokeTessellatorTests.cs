/*
 * Checks the triangles that a stroke along a polyline is turned into. Instead of comparing
 * vertices, most tests sample a grid of points and ask the mesh, through Covered or AlphaAt, what
 * lies over each one; DistanceToPolyline gives the independent answer to compare with. That works
 * because a stroke with round caps and joins is exactly the set of points within half its width of
 * the line. The remaining tests cover square caps, degenerate input, the run of width and colour
 * along the length, and the reuse of buffers.
 */
using System.Numerics;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Engine.Tests.Drawing;

public class StrokeTessellatorTests
{
    const float Width = 12f;

    /// <summary>
    /// The shapes aim at joins: bends that nearly fold back, a line that retraces itself, turns to
    /// both sides, and repeated points whose segments have no direction.
    /// </summary>
    public static TheoryData<string, Vector2[]> Lines => new()
    {
        { "one segment", [new(10, 10), new(60, 30)] },
        { "a zigzag", [new(0, 0), new(30, 40), new(60, 0), new(90, 40)] },
        { "a sharp bend", [new(0, 0), new(60, 0), new(5, 8)] },
        { "a reversal", [new(0, 0), new(50, 0), new(20, 0)] },
        { "right-angle turns both ways", [new(0, 0), new(40, 0), new(40, 40), new(80, 40), new(80, 0)] },
        { "duplicate and zero-length points", [new(0, 0), new(0, 0), new(30, 30), new(30, 30), new(30, 30), new(60, 0)] },
        { "a limb of three joints", [new(100, 100), new(104, 140), new(90, 175)] },
        { "nearly straight", [new(0, 0), new(40, 0.2f), new(80, 0)] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_stroke_covers_the_points_within_half_the_width_and_nothing_else(string because, Vector2[] points)
    {
        var mesh = Stroke(points, Width);
        float h = Width / 2f;
        var (min, max) = Bounds(points);
        int inside = 0;
        for (float y = min.Y - h - 3; y <= max.Y + h + 3; y += 0.7f)
        {
            for (float x = min.X - h - 3; x <= max.X + h + 3; x += 0.7f)
            {
                var p = new Vector2(x, y);
                float d = DistanceToPolyline(p, points);
                bool covered = Covered(mesh, p);
                // Round parts are built from straight edges, which may cut inside the true circle
                // by up to ArcTolerance. Points in the narrow band between the two limits are not
                // judged.
                if (d < h - StrokeTessellator.ArcTolerance - 0.05f)
                {
                    Assert.True(covered, $"{because}: gap at {p}, {d:0.00} from the line");
                    inside++;
                }
                else if (d > h + 0.05f)
                {
                    Assert.False(covered, $"{because}: ink at {p}, {d:0.00} from the line");
                }
            }
        }
        // Guards against passing without having tested anything, should the grid miss the stroke.
        Assert.True(inside > 50);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_feathered_stroke_is_solid_inside_soft_at_its_edge_and_clear_outside(string because, Vector2[] points)
    {
        var mesh = new Mesh2D();
        var widths = Enumerable.Repeat(Width, points.Length).ToArray();
        new StrokeTessellator().Stroke(points, widths, Color.White, Color.White, roundCaps: true, mesh, featherWidth: 1f);
        float h = Width / 2f;
        var (min, max) = Bounds(points);
        int edge = 0;
        for (float y = min.Y - h - 3; y <= max.Y + h + 3; y += 0.7f)
        {
            for (float x = min.X - h - 3; x <= max.X + h + 3; x += 0.7f)
            {
                var p = new Vector2(x, y);
                float d = DistanceToPolyline(p, points);
                float a = AlphaAt(mesh, p);
                // The feather is centred on the edge: with a width of 1, alpha falls from full at
                // h - 0.5 to nothing at h + 0.5. The small extra margins allow for rounding and
                // the flattened arcs.
                if (d < h - 0.5f - StrokeTessellator.ArcTolerance - 0.05f)
                    Assert.True(a > 0.99f, $"{because}: alpha {a} at {p}, {d:0.00} inside");
                else if (d > h + 0.55f)
                    Assert.True(a == 0f, $"{because}: alpha {a} at {p}, {d:0.00} from the line");
                else if (MathF.Abs(d - h) < 0.2f)
                {
                    // On the edge itself alpha must be partial. The range is wide because arcs and
                    // joins shift the ramp a little.
                    Assert.InRange(a, 0.05f, 0.95f);
                    edge++;
                }
            }
        }
        Assert.True(edge > 10);
    }

    [Fact]
    public void A_line_thinner_than_the_feather_fades_instead_of_vanishing()
    {
        var mesh = new Mesh2D();
        new StrokeTessellator().Stroke([new(0, 0), new(20, 0)], [0.5f, 0.5f], Color.White, Color.White, true, mesh, featherWidth: 1f);
        float a = AlphaAt(mesh, new Vector2(10f, 0f));
        // The line is half as wide as the feather, so even its middle must be neither solid nor
        // empty.
        Assert.InRange(a, 0.2f, 0.6f);
    }

    [Fact]
    public void Without_round_caps_the_ends_are_cut_square()
    {
        var mesh = new Mesh2D();
        new StrokeTessellator().Stroke([new(0, 0), new(40, 0)], [10f, 10f], Color.White, Color.White, roundCaps: false, mesh);
        Assert.True(Covered(mesh, new Vector2(1f, 4f)));
        // A round cap of radius 5 would reach this point, 2 units before the start; a square cut
        // does not.
        Assert.False(Covered(mesh, new Vector2(-2f, 0f)));
        Assert.True(Covered(mesh, new Vector2(20f, -4.5f)));
    }

    public static TheoryData<string, Vector2[], int> Degenerate => new()
    {
        { "one point is a dot", [new(5, 5)], 1 },
        { "all points the same is a dot", [new(5, 5), new(5, 5), new(5, 5)], 1 },
        { "no points", [], 0 },
        { "non-finite points are dropped", [new(float.NaN, 0), new(0, 0), new(float.PositiveInfinity, 3), new(20, 0)], 2 },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_input_never_produces_NaN(string because, Vector2[] points, int expectedDistinct)
    {
        var mesh = Stroke(points, Width);
        foreach (var v in mesh.Positions)
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{because}: vertex {v}");
        foreach (var i in mesh.Indices)
            Assert.InRange(i, 0, mesh.VertexCount - 1);
        // The expected count matters only as zero or not: with no usable point there must be no
        // triangles, and the search for a finite point below would throw.
        if (expectedDistinct == 0)
        {
            Assert.Equal(0, mesh.IndexCount);
            return;
        }
        // The first finite point stands on the stroke in each case. With radius 6, a point 4.8
        // above it must be covered and one 12 to its left must be clear.
        var centre = points.First(p => float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.True(Covered(mesh, centre + new Vector2(0f, Width * 0.4f)), because);
        Assert.False(Covered(mesh, centre + new Vector2(-Width, 0f)), because);
    }

    [Fact]
    public void A_stroke_of_zero_width_draws_nothing()
    {
        var mesh = new Mesh2D();
        new StrokeTessellator().Stroke([new(0, 0), new(10, 10)], [0f, 0f], Color.White, Color.White, true, mesh);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_by_length()
    {
        var points = new Vector2[] { new(0, 0), new(30, 0), new(100, 0) };
        var widths = new float[3];
        // Width follows distance, not point number: the middle point is 30 of 100 units along, so
        // it gets 2 + 0.3 × 10 = 5, where counting points would give 7.
        StrokeTessellator.WidthsAlong(points, 2f, 12f, widths);
        Assert.Equal([2f, 5f, 12f], widths);

        var mesh = new Mesh2D();
        new StrokeTessellator().Stroke(points, widths, Color.Black, Color.White, false, mesh);
        // The vertices at x = 30 are 30 % of the way: grey 0.3.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (MathF.Abs(mesh.Positions[i].X - 30f) < 1e-3f)
                Assert.Equal(Color.Lerp(Color.Black, Color.White, 0.3f).ToPremultipliedRgba32(), mesh.Colors[i]);
        }
    }

    [Fact]
    public void Restroking_into_a_grown_mesh_allocates_nothing()
    {
        var t = new StrokeTessellator();
        var mesh = new Mesh2D();
        Vector2[] points = [new(0, 0), new(30, 40), new(60, 0), new(90, 40)];
        float[] widths = [8f, 8f, 8f, 8f];
        // The first stroke grows the buffers of both the tessellator and the mesh. Later rounds
        // must fit in them, so Clear has to keep the mesh's capacity.
        t.Stroke(points, widths, Color.White, Color.Red, true, mesh);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mesh.Clear();
            t.Stroke(points, widths, Color.White, Color.Red, true, mesh);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static Mesh2D Stroke(Vector2[] points, float width)
    {
        var mesh = new Mesh2D();
        var widths = Enumerable.Repeat(width, points.Length).ToArray();
        new StrokeTessellator().Stroke(points, widths, Color.White, Color.White, roundCaps: true, mesh);
        return mesh;
    }

    /// <summary>
    /// Non-finite points are left out. At least one finite point is needed, since Min and Max throw
    /// on an empty array.
    /// </summary>
    static (Vector2 min, Vector2 max) Bounds(Vector2[] points)
    {
        var f = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToArray();
        return (new Vector2(f.Min(p => p.X), f.Min(p => p.Y)), new Vector2(f.Max(p => p.X), f.Max(p => p.Y)));
    }

    static float DistanceToPolyline(Vector2 p, Vector2[] points)
    {
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The last point is paired with itself, so a single point still has a distance.
            var b = i + 1 < points.Length ? points[i + 1] : a;
            var ab = b - a;
            // Projects p onto the segment and clamps to its ends: for (0,0) to (50,0) and p =
            // (60,0), t is 1.2, clamped to 1, and the distance is 10. A segment without length
            // uses t = 0, which avoids 0 / 0.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>The most opaque interpolated alpha of the triangles over a point (0 where none is).</summary>
    static float AlphaAt(Mesh2D mesh, Vector2 p)
    {
        var pos = mesh.Positions;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        float best = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector2 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            if (!InTriangle(p, a, b, c))
                continue;
            // Twice the signed area. The weights below are ratios of such areas, so the winding
            // cancels out. Triangles close to zero area are skipped because the division would
            // blow up.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-9f)
                continue;
            float wb = ((p.X - a.X) * (c.Y - a.Y) - (p.Y - a.Y) * (c.X - a.X)) / area;
            float wc = ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X)) / area;
            float wa = 1f - wb - wc;
            float alpha = (wa * (col[idx[i]] >> 24) + wb * (col[idx[i + 1]] >> 24) + wc * (col[idx[i + 2]] >> 24)) / 255f;
            // Triangles overlap at joins, so the strongest one counts; adding them up would give
            // too much.
            best = MathF.Max(best, alpha);
        }
        return best;
    }

    static bool Covered(Mesh2D mesh, Vector2 p)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (InTriangle(p, pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The point is inside when it is not to the left of one edge and to the right of another, so
    /// either winding works. The tolerance counts a point on an edge as inside; otherwise a sample
    /// on the seam between two triangles would look like a gap.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        const float e = 1e-4f;
        bool neg = d1 < -e || d2 < -e || d3 < -e;
        bool pos = d1 > e || d2 > e || d3 > e;
        return !(neg && pos);
    }
}
