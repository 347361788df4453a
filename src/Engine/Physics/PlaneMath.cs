using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// The play plane as the solver sees it: plane X = −z, plane Y = y, and a counter-clockwise plane angle
/// θ is a turn by θ about world +x. The x part of a linear vector and the y/z parts of an angular one
/// are dropped on the way in.
/// </summary>
internal static class PlaneMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec2 ToPlane(Vector3 v) => new(-v.Z, v.Y);

    public static Vector3 ToWorld(AVec2 p, float x) => new(x, p.Y, -p.X);

    public static Vector3 DirToWorld(AVec2 p) => new(0f, p.Y, -p.X);

    public static Quaternion Rx(float theta)
    {
        var (sin, cos) = MathF.SinCos(theta * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    /// <summary>The turn about world +x contained in <paramref name="q"/> (its twist), in (−π, π].</summary>
    public static float TwistX(Quaternion q) => WrapPi(2f * MathF.Atan2(q.X, q.W));

    public static float WrapPi(float a)
    {
        if (a > MathF.PI || a <= -MathF.PI)
        {
            a %= 2f * MathF.PI;
            if (a > MathF.PI)
                a -= 2f * MathF.PI;
            else if (a <= -MathF.PI)
                a += 2f * MathF.PI;
        }
        return a;
    }

    /// <summary>Splits a node rotation into a plane angle and the out-of-plane basis: q = Rx(θ) · basis.</summary>
    public static void Split(Quaternion q, out float theta, out Quaternion basis)
    {
        q = Quaternion.Normalize(q);
        theta = TwistX(q);
        basis = Quaternion.Normalize(Rx(-theta) * q);
    }

    /// <summary>The angle of <paramref name="q"/> for a fixed basis, taken nearest to <paramref name="near"/> so joint angles never jump by a turn.</summary>
    public static float AngleFor(Quaternion q, Quaternion basis, float near)
    {
        float twist = TwistX(q * Quaternion.Conjugate(basis));
        return near + WrapPi(twist - near);
    }

    public static bool Finite(AVec2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static float Cross(AVec2 a, AVec2 b) => a.X * b.Y - a.Y * b.X;

    public static float Dot(AVec2 a, AVec2 b) => a.X * b.X + a.Y * b.Y;

    public static float LengthSquared(AVec2 a) => a.X * a.X + a.Y * a.Y;

    /// <summary>ω × r in the plane.</summary>
    public static AVec2 Perp(float w, AVec2 r) => new(-w * r.Y, w * r.X);
}
