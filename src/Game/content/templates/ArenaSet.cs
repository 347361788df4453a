using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// The built arenas: the quick-play templates (index = <see cref="Map.id"/>), the menu's demonstration
/// arena, the practice arena and the weapon drop points, with the frame of kill zones they all share.
/// </summary>
public sealed class ArenaSet
{
    public ArenaSet(Map[] arenas, Map demo, Map practice, Vector3[] dropPoints, KillZonesData killZones, float slideDuration)
    {
        this.arenas = arenas;
        this.demo = demo;
        this.practice = practice;
        this.dropPoints = dropPoints;
        LeftZone = killZones.Left;
        RightZone = killZones.Right;
        TopZone = killZones.Top;
        BottomZone = killZones.Bottom;
        ZoneThickness = killZones.Thickness;
        SlideDuration = slideDuration;
    }

    /// <summary>Detached template roots, one per quick-play arena, in id order.</summary>
    public readonly Map[] arenas;

    /// <summary>The arena of the menu's demonstration fight (not in <see cref="arenas"/>).</summary>
    public readonly Map demo;

    /// <summary>The desktop's practice arena (not in <see cref="arenas"/>), built to the same rules.</summary>
    public readonly Map practice;

    /// <summary>Weapon drop points in world space; each lies above walkable ground in every arena.</summary>
    public readonly Vector3[] dropPoints;

    /// <summary>z of the "Left" kill zone's inner face: anything beyond is out (+z is screen left).</summary>
    public float LeftZone { get; }

    /// <summary>z of the "Right" kill zone's inner face.</summary>
    public float RightZone { get; }

    /// <summary>y of the "Top" kill zone's lower face.</summary>
    public float TopZone { get; }

    /// <summary>y of the "Bottom" kill zone's upper face.</summary>
    public float BottomZone { get; }

    /// <summary>How thick each kill zone is.</summary>
    public float ZoneThickness { get; }

    /// <summary>How far past the kill zones' outer faces the world's walls stand.</summary>
    public const float WallMargin = 10f;

    /// <summary>
    /// Stands the world's walls well outside the kill zones: a body knocked through a kill zone between two steps
    /// stops there and counts as having entered it, instead of flying on out of the world.
    /// </summary>
    public void SetWorldWalls(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        float out_ = ZoneThickness + WallMargin;
        world.SetWalls(LeftZone + out_, RightZone - out_, TopZone + out_, BottomZone - out_);
    }

    /// <summary>How long each arena's <see cref="Map.tweener"/> runs, in game time.</summary>
    public float SlideDuration { get; }

    /// <summary>True when a world point lies inside the frame of kill zones.</summary>
    public bool Inside(Vector3 p) => p.Z < LeftZone && p.Z > RightZone && p.Y < TopZone && p.Y > BottomZone;
}
