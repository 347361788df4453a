using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Gallery;

/// <summary>
/// A stick figure posed by code (no physics): joints as child nodes, one line renderer per limb through
/// them, and a round head, walking on the spot and punching now and then.
/// </summary>
public sealed class StickFigure : Component
{
    public Color color = Color.White;
    public float phase;
    public float lineWidth = 0.14f;

    // Joint nodes in the figure's frame: +y up, −z is the way it faces (screen right).
    Node hip = null!, neck = null!, head = null!;
    Node shoulderL = null!, elbowL = null!, handL = null!, shoulderR = null!, elbowR = null!, handR = null!;
    Node kneeL = null!, footL = null!, kneeR = null!, footR = null!;
    readonly List<(LineRenderer line, Node[] joints)> limbs = new();
    float t;

    protected override void OnCreate()
    {
        hip = Joint("hip");
        neck = Joint("neck");
        head = Joint("head");
        shoulderL = Joint("shoulder L");
        elbowL = Joint("elbow L");
        handL = Joint("hand L");
        shoulderR = Joint("shoulder R");
        elbowR = Joint("elbow R");
        handR = Joint("hand R");
        kneeL = Joint("knee L");
        footL = Joint("foot L");
        kneeR = Joint("knee R");
        footR = Joint("foot R");
        Limb("back leg", 0, hip, kneeL, footL);
        Limb("back arm", 0, shoulderL, elbowL, handL);
        Limb("torso", 1, hip, neck);
        Limb("front leg", 2, hip, kneeR, footR);
        Limb("front arm", 2, shoulderR, elbowR, handR);
        Limb("head", 3, head);
        Pose(0f);
    }

    Node Joint(string name) => LiveScene.CreateNode(name, Node);

    void Limb(string name, int order, params Node[] joints)
    {
        var n = LiveScene.CreateNode(name, Node);
        var line = n.AddComponent<LineRenderer>();
        line.positionCount = joints.Length;
        line.width = joints.Length == 1 ? 0.52f : lineWidth;
        line.startColor = color;
        line.endColor = color;
        line.sortingOrder = order;
        limbs.Add((line, joints));
    }

    // The fields are set after the component is added (and created): colour the lines before the first frame.
    protected override void OnStart()
    {
        foreach (var (line, joints) in limbs)
        {
            line.width = joints.Length == 1 ? 0.52f : lineWidth;
            line.startColor = color;
            line.endColor = color;
        }
    }

    protected override void OnFrame()
    {
        t += Time.deltaTime;
        Pose(t + phase);
    }

    static Vector3 P(float forward, float up) => new(0f, up, -forward);

    static Vector3 Polar(Vector3 from, float length, float degreesFromDown)
    {
        float a = degreesFromDown * MathF.PI / 180f;
        return from + P(MathF.Sin(a) * length, -MathF.Cos(a) * length);
    }

    void Pose(float time)
    {
        float walk = time * 4f;
        float bob = MathF.Abs(MathF.Sin(walk)) * 0.06f;
        var hipP = P(0f, 1.45f + bob);
        var neckP = hipP + P(0.08f, 0.85f);
        hip.LocalPosition = hipP;
        neck.LocalPosition = neckP;
        head.LocalPosition = neckP + P(0.04f, 0.34f);

        float swing = MathF.Sin(walk) * 30f;
        float thighL = swing, thighR = -swing;
        var kL = Polar(hipP, 0.72f, thighL);
        var kR = Polar(hipP, 0.72f, thighR);
        kneeL.LocalPosition = kL;
        kneeR.LocalPosition = kR;
        footL.LocalPosition = Polar(kL, 0.72f, thighL - 25f - Math.Max(0f, MathF.Sin(walk + 1.6f)) * 35f);
        footR.LocalPosition = Polar(kR, 0.72f, thighR - 25f - Math.Max(0f, MathF.Sin(walk + 1.6f + MathF.PI)) * 35f);

        var sh = neckP + P(0f, -0.1f);
        shoulderL.LocalPosition = sh;
        shoulderR.LocalPosition = sh;
        var eL = Polar(sh, 0.48f, -swing * 0.8f);
        elbowL.LocalPosition = eL;
        handL.LocalPosition = Polar(eL, 0.46f, -swing * 0.8f + 60f);

        // Every 2.5 s the front arm throws a punch.
        float punch = MathF.Max(0f, MathF.Sin(time * 2.5f));
        punch = punch * punch * punch;
        var eR = Polar(sh, 0.48f, swing * 0.8f + punch * 70f);
        elbowR.LocalPosition = eR;
        handR.LocalPosition = Polar(eR, 0.46f, swing * 0.8f + 60f + punch * 30f);

        foreach (var (line, joints) in limbs)
        {
            for (int i = 0; i < joints.Length; i++)
            {
                var p = joints[i].Position;
                // Flattened onto the play plane, as the fighters' limbs are.
                line.SetPosition(i, new Vector3(0f, p.Y, p.Z));
            }
        }
    }
}
