using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>How far each hinge's two halves have come apart since it was taken (a torn joint shows as a gap).</summary>
public sealed class JointGaps
{
    readonly List<(HingeJoint joint, Vector3 onConnected)> joints = new();

    public static JointGaps Of(CharacterInformation info)
    {
        var gaps = new JointGaps();
        foreach (var j in info.Node.GetAllInChildren<HingeJoint>())
        {
            var world = j.Node.TransformPoint(j.anchor);
            gaps.joints.Add((j, j.connectedBody!.Node.InverseTransformPoint(world)));
        }
        return gaps;
    }

    public float WorstGap()
    {
        float worst = 0f;
        foreach (var (j, local) in joints)
        {
            var a = j.Node.TransformPoint(j.anchor);
            var b = j.connectedBody!.Node.TransformPoint(local);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        return worst;
    }
}
