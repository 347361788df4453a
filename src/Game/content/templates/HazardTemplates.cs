using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// The arena hazards from combat.json: a laser turret (its beam leaves from the pivot through the muzzle,
/// toward screen right, where its head points, until the arena turns it), a harmless laser (along its start point's right axis,
/// screen right until turned) and a spiked surface that hurts fighters touching it.
/// </summary>
public static class HazardTemplates
{
    public const string StartName = "start";
    public const string EndName = "end";
    public const string BeamName = "beam";

    public static Node LaserTurret() => LaserTurret(CombatDataLoader.LoadCombat().LaserTurret!);

    public static Node LaserTurret(LaserData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var root = new Node("laserTurret");
        var body = new Node("sprite", root) { LocalRotation = Weapon.Upright };
        body.AddComponent(new SpriteRenderer { sprite = d.Sprite, size = new Vector2(d.Size![0], d.Size[1]), sortingOrder = 3 });
        var start = new Node(StartName, root) { LocalPosition = new Vector3(0f, 0f, -d.Muzzle) };
        var end = new Node(EndName, root);
        root.AddComponent(new LaserTurret
        {
            laserbeam = Beam(root, d),
            startRaycastPoint = start,
            endLaser = end,
            maxLaserDistance = d.MaxLaserDistance,
        });
        return root;
    }

    public static Node Laser() => Laser(CombatDataLoader.LoadCombat().Laser!);

    public static Node Laser(LaserData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var root = new Node("laser");
        var start = new Node(StartName, root) { LocalRotation = Weapon.Upright };
        // Under the start point, so that a miss lies along its right axis.
        var end = new Node(EndName, start);
        root.AddComponent(new Laser
        {
            laserbeam = Beam(root, d),
            startRaycastPoint = start,
            endLaser = end,
            maxLaserDistance = d.MaxLaserDistance,
        });
        return root;
    }

    public static Node Spikes() => Spikes(CombatDataLoader.LoadCombat().Spikes!);

    /// <summary>A static surface that fighters can stand on (it is ground) and that hurts them.</summary>
    public static Node Spikes(HazardSurfaceData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var root = new Node("spikes") { Tag = "Ground" };
        float w = d.Size![0], h = d.Size[1];
        root.AddComponent(new BoxCollider { size = new Vector3(1f, h, w), friction = d.Friction });
        root.AddComponent(new TouchMeAndTakeDamage { damage = d.Damage });
        var sprite = new Node("sprite", root) { LocalRotation = Weapon.Upright };
        sprite.AddComponent(new SpriteRenderer { sprite = d.Sprite, size = new Vector2(w, h), sortingOrder = 2 });
        return root;
    }

    static LineRenderer Beam(Node root, LaserData d)
    {
        var n = new Node(BeamName, root);
        var c = Color.ParseHex(d.Color!);
        var line = n.AddComponent(new LineRenderer
        {
            useWorldSpace = true,
            width = d.Width,
            startColor = c,
            endColor = c,
            sortingLayerName = SortingLayer.Effects,
        });
        line.positionCount = 2;
        return line;
    }
}
