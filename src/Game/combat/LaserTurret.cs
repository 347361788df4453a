using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A turret's beam from its pivot through <see cref="startRaycastPoint"/>: it burns any fighter part it
/// touches, every frame, in the name of no one (the hit lock lets one burn in every 0.1 s through).
/// </summary>
public sealed class LaserTurret : Component
{
    public const float BurnDamage = 3f;

    /// <summary>Drawn length of a beam that meets nothing, from the pivot, whatever the reach.</summary>
    public const float MissLength = 50f;

    public LineRenderer? laserbeam;
    public Node? startRaycastPoint;
    public Node? endLaser;
    public RaycastHit hit;
    public float maxLaserDistance = 20f;
    public Ray ray;

    /// <summary>Off until the fight starts: the director disarms an arena's hazards for the count-down.</summary>
    public bool armed = true;

    protected override void OnFrame()
    {
        if (!startRaycastPoint.IsPresent() || !endLaser.IsPresent())
            return;
        // A disarmed turret shows no beam, so the player sees it is off.
        if (laserbeam.IsPresent())
            laserbeam.Enabled = armed;
        if (!armed)
            return;
        var start = startRaycastPoint.Position;
        var dir = start - Node.Position;
        float len = dir.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len))
            return;
        var unit = dir / len;
        ray = new Ray(start, dir);
        bool struck = PhysicsWorld.Install(LiveScene).Raycast(start, dir, maxLaserDistance, Physics.DefaultRaycastLayers, out hit);
        endLaser.Position = struck ? hit.point : Node.Position + unit * MissLength;
        if (laserbeam.IsPresent())
        {
            laserbeam.SetPosition(0, start);
            laserbeam.SetPosition(1, endLaser.Position);
        }
        if (struck && hit.node is { } touched && touched.Get<CharacterPart>() is { } part)
            part.TakeDamage(BurnDamage, null, unit, DamageCause.Laser);
    }
}
