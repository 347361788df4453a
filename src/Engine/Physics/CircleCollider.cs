namespace Stickbrawl.Engine.Physics;

/// <summary>A sphere, which is a circle in the play plane. Its radius scales with the node's largest scale.</summary>
public sealed class CircleCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = MathF.Abs(value);
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var n = Node;
        var s = n.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        sink.Circle(sink.ToBody(n.TransformPoint(center)), radiusValue * scale);
    }
}
