using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Pins its node to the play plane x = 0 and keeps its facing inside that plane, after every update of the frame.</summary>
public sealed class CharacterStayInDimension : Component
{
    public enum Type
    {
        position = 0,
        rotation = 1,
        positionAndRotation = 2,
    }

    public Type type;

    protected override void OnLateFrame()
    {
        var n = Node;
        if (type is Type.position or Type.positionAndRotation)
        {
            var p = n.Position;
            // Writing an unchanged pose would still mark the subtree as moved by code.
            if (p.X != 0f)
                n.Position = new Vector3(0f, p.Y, p.Z);
        }
        if ((type is Type.rotation or Type.positionAndRotation) && n.Parent is { } parent)
        {
            var f = parent.Forward;
            var flat = new Vector3(0f, f.Y, f.Z);
            if (flat.LengthSquared() > 1e-12f)
                n.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
    }
}
