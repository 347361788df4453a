namespace Stickbrawl.Content.Data;

/// <summary>Melee, crates, hazards and the camera shake, as read from content/data/combat.json.</summary>
public sealed class CombatData
{
    public MeleeData? Melee { get; set; }
    public CrateData? Crate { get; set; }
    public LaserData? LaserTurret { get; set; }
    public LaserData? Laser { get; set; }
    public HazardSurfaceData? Spikes { get; set; }
    public CameraData? Camera { get; set; }
}
