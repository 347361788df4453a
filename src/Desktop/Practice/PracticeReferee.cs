using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Practice;

/// <summary>
/// Keeps the practice bout going: drops a weapon at one of a few points every so often, lets an exploding
/// crate fall now and then, and brings a dead fighter back at its home after a short wait.
/// </summary>
public sealed class PracticeReferee : Component
{
    /// <summary>Weapons drop as often as in a quick-play fight.</summary>
    public const float DropPeriod = Game.WeaponDropPeriod;
    public const float RespawnDelay = 3f;

    /// <summary>A crate falls every 8 to 12 s (a slower rain than a fight's), from the height and over the stretch the game's crate rain uses.</summary>
    public const float CrateEveryMin = 8f;
    public const float CrateEveryMax = 12f;
    public const float CrateHeight = Game.CrateHeight;
    public const int CrateZMin = Game.CrateMinZ;
    public const int CrateZMaxExclusive = Game.CrateMaxZ + 1;

    /// <summary>Crates nobody set off: beyond this many the oldest goes, so a long bout does not fill up with them.</summary>
    public const int MaxCrates = 6;

    public CharacterInformation[] fighters = [];
    public float[] homes = [];
    public Weapon[] weapons = [];
    public Vector3[] dropPoints = [];

    /// <summary>The exploding crate that falls during the bout (one that waits to be set off); none for no crates.</summary>
    public Node? crate;

    /// <summary>Seconds to the next crate.</summary>
    public float untilCrate = CrateEveryMin;

    /// <summary>Seconds to the next drop; the first comes early so there is something to fight with.</summary>
    public float untilDrop = 3f;

    [NotCopied]
    float[] deadFor = [];

    [NotCopied]
    readonly Queue<Node> crates = new();

    protected override void OnStart() => deadFor = new float[fighters.Length];

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        untilDrop -= dt;
        if (untilDrop <= 0f)
        {
            untilDrop = DropPeriod;
            Drop();
        }
        untilCrate -= dt;
        if (untilCrate <= 0f)
        {
            untilCrate = Random.Range(CrateEveryMin, CrateEveryMax);
            DropCrate();
        }
        for (int i = 0; i < fighters.Length; i++)
        {
            var f = fighters[i];
            if (!f.IsPresent() || f.isAlive)
            {
                deadFor[i] = 0f;
                continue;
            }
            deadFor[i] += dt;
            if (deadFor[i] >= RespawnDelay)
            {
                deadFor[i] = 0f;
                Respawn(f, i < homes.Length ? homes[i] : 0f);
            }
        }
    }

    void Drop()
    {
        if (weapons.Length == 0 || dropPoints.Length == 0)
            return;
        var template = weapons[Random.Range(0, weapons.Length)];
        var at = dropPoints[Random.Range(0, dropPoints.Length)];
        LiveScene.Instantiate(template, at, Weapon.Upright);
    }

    void DropCrate()
    {
        if (crate is null)
            return;
        while (crates.Count > 0 && !crates.Peek().IsPresent())
            crates.Dequeue();
        if (crates.Count >= MaxCrates)
            LiveScene.Destroy(crates.Dequeue());
        float z = Random.Range(CrateZMin, CrateZMaxExclusive);
        crates.Enqueue(LiveScene.Instantiate(crate, new Vector3(0f, CrateHeight, z), Quaternion.Identity));
    }

    static void Respawn(CharacterInformation f, float home)
    {
        if (!f.mainRig.IsPresent())
            return;
        // Back home and at rest first: a fighter that died off the floor would stand up in the kill zone.
        var at = f.mainRig.position;
        var shift = new Vector3(0f, 1.5f - at.Y + 1f, home - at.Z);
        foreach (var rb in f.rigidbodies)
        {
            rb.position += shift;
            rb.velocity = Vector3.Zero;
        }
        f.Node.Get<CharacterHealth>()?.Respawn(100f);
    }
}
