namespace Stickbrawl.Content.Data;

/// <summary>Everything a designer tunes about the fighter, as read from content/data/fighter.json.</summary>
public sealed class FighterData
{
    /// <summary>World gravity the tuning is made for (y, world units per second squared).</summary>
    public float Gravity { get; set; }

    /// <summary>Physics layer of a fresh copy; the director moves each fighter to its slot's layer.</summary>
    public int Layer { get; set; } = Game.FirstFighterLayer;

    public float Friction { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; }
    public List<BodyPartData>? Parts { get; set; }

    /// <summary>Names of the bodies that check for the ground (the ones that meet it).</summary>
    public List<string>? GroundCheckers { get; set; }
    public StandingData? Standing { get; set; }
    public MovementData? Movement { get; set; }
    public StepData? Step { get; set; }
    public float BalanceForce { get; set; }
    public RecoveryData? Recovery { get; set; }
    public StanceData? Stance { get; set; }
    public float RotationForce { get; set; }
    public LookData? Look { get; set; }
    public HealthBarData? HealthBar { get; set; }
    public ParticleSetData? Particles { get; set; }
    public SoundData? Sounds { get; set; }
    public List<OutfitDecorationData>? Outfits { get; set; }
    public DamageNumbersData? DamageNumbers { get; set; }
}
