using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The root of an arena template: which arena it is, which background goes behind it, where the four
/// fighters start, and the slide that brings it into view between waves.
/// </summary>
public sealed class Map : Component
{
    /// <summary>Bodies whose name holds this keep simulating while the arena slides.</summary>
    public const string KeepSimulatingMark = "Bomb";

    public int id;
    public int backgroundID;
    public Node[] spawnPosition = [];
    public TweenPosition? tweener;

    [NotCopied]
    readonly List<Rigidbody> bodies = new();

    [NotCopied]
    readonly List<LaserTurret> turrets = new();

    [NotCopied]
    readonly List<TouchMeAndTakeDamage> surfaces = new();

    /// <summary>
    /// Turrets and hurting surfaces on or off. The director holds them off until "战斗!": during the
    /// count-down the fighters cannot move out of a beam yet.
    /// </summary>
    public void ArmHazards(bool armed)
    {
        turrets.Clear();
        Node.CollectInChildren(turrets, includeInactive: true);
        foreach (var t in turrets)
            t.armed = armed;
        surfaces.Clear();
        Node.CollectInChildren(surfaces, includeInactive: true);
        foreach (var s in surfaces)
            s.armed = armed;
        turrets.Clear();
        surfaces.Clear();
    }

    /// <summary>Every active body of the arena but the "Bomb" ones rides the slide as a kinematic body.</summary>
    public void PrepareToTween() => SetKinematic(true);

    /// <summary>The same bodies simulate again, those authored kinematic included.</summary>
    public void DoneTween() => SetKinematic(false);

    void SetKinematic(bool kinematic)
    {
        bodies.Clear();
        Node.CollectInChildren(bodies, includeInactive: false);
        foreach (var body in bodies)
        {
            if (!body.Node.Name.Contains(KeepSimulatingMark, StringComparison.Ordinal))
                body.isKinematic = kinematic;
        }
        bodies.Clear();
    }
}
