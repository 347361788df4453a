using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Drives a computer fighter: fetches a loose weapon while unarmed, fights a random living fighter until it
/// dies (or turns on whoever has hurt it most), keeps its preferred distance, jumps now and then and at walls,
/// aims and attacks in range.
/// </summary>
public sealed class AIController : Component
{
    public const float StartDelay = 2f;
    public const float DamageCheckPeriod = 2f;

    /// <summary>Weapons that fell this far have left the map.</summary>
    public const float LostWeaponHeight = -6.5f;

    /// <summary>The least time between two of the opponent's jumps.</summary>
    public const float JumpLock = 0.2f;

    /// <summary>How far ahead of its main body the edge guard looks at rest, and how much further per unit of speed.</summary>
    public const float EdgeLook = 0.7f;

    public const float EdgeLookPerSpeed = 0.3f;

    /// <summary>In the air the look reaches further: the fighter keeps its speed until it lands.</summary>
    public const float EdgeLookPerSpeedAirborne = 0.9f;

    /// <summary>How far below the look-ahead point the edge guard searches for something to land on.</summary>
    public const float EdgeDepth = 40f;

    /// <summary>How much further than its look-ahead the guard keeps from a side kill zone: a swung arm reaches that far.</summary>
    public const float ZoneReach = 1.2f;

    // Scenery and loose things only: the fighters' own layers would make a body below count as floor.
    const int SceneryLayers = 1 << 0;

    // The fighter's own parts, found when it is created; a pooled fighter keeps them from use to use.
    [NotCopied] public CharacterInformation? info;
    [NotCopied] public AimHelper? aimHelper;
    [NotCopied] public CharacterFighting? fighting;
    [NotCopied] public CharacterHealth? health;
    [NotCopied] public CharacterRotation? rotation;
    [NotCopied] public CharacterMovement? movement;
    [NotCopied] public CharacterStep? step;
    public CharacterInformation?[] listEnemy = [];
    public AIController?[] otherAIs = [];
    public float punchRange = 2f;
    public float gunRange = 8f;
    public float sinceCheckDamage;
    public float rangeDelta = 0.3f;
    public float startDelay = StartDelay;
    public float delayCheck = 3f;
    public bool canAttack;
    public DamageInfomation[] damageInfos = [];
    public CharacterInformation? targetEnemy;
    public Weapon? targetWeapon;
    public Node? specialTarget;

    // Reused by the random pick so a frame allocates nothing; each copy makes its own.
    [NotCopied] readonly List<CharacterInformation> candidates = new(8);

    public float playingRange => fighting.IsPresent() && fighting.hasWeapon ? gunRange : punchRange;

    protected override void OnCreate()
    {
        info ??= Get<CharacterInformation>();
        fighting ??= Get<CharacterFighting>();
        aimHelper ??= fighting?.aimHelper ?? GetInChildren<AimHelper>(true);
        health ??= Get<CharacterHealth>();
        rotation ??= Get<CharacterRotation>();
        movement ??= Get<CharacterMovement>();
        step ??= Get<CharacterStep>();
    }

    // Counted while the brain is on: a pool hands a fighter out again with its health's listeners cleared.
    protected override void OnEnabled()
    {
        if (health.IsPresent())
            health.OnStickmanTakeDamage += OnStickmanTakeDamage;
    }

    protected override void OnDisabled()
    {
        if (health.IsPresent())
            health.OnStickmanTakeDamage -= OnStickmanTakeDamage;
    }

    public void RegisterEnemies(CharacterInformation?[] list)
    {
        listEnemy = list;
        damageInfos = new DamageInfomation[list.Length];
        for (int i = 0; i < list.Length; i++)
            damageInfos[i] = new DamageInfomation(list[i]!);
        rangeDelta = Random.Range(0.2f, 0.5f);
    }

    public void ResetDelay() => startDelay = StartDelay;

    public void ResetTarget()
    {
        targetEnemy = null;
        foreach (var d in damageInfos)
            d.Reset();
    }

    public void OnStickmanTakeDamage(CharacterInformation? attacker, float damage)
    {
        if (attacker is null)
            return;
        foreach (var d in damageInfos)
        {
            if (d.attacker == attacker)
            {
                d.totalDamage += damage;
                return;
            }
        }
    }

    /// <summary>A random living fighter other than this one, or none.</summary>
    public CharacterInformation? GetNearestTargetEnemy()
    {
        candidates.Clear();
        foreach (var e in listEnemy)
        {
            if (e.IsPresent() && e != info && e.isAlive)
                candidates.Add(e);
        }
        return candidates.Count == 0 ? null : candidates[Random.Range(0, candidates.Count)];
    }

    /// <summary>The nearest loose weapon still on the map, or none.</summary>
    public Weapon? GetTargetWeapon()
    {
        if (!info.IsPresent() || !info.mainRig.IsPresent())
            return null;
        var me = info.mainRig.position;
        var all = LiveScene.FindAll<Weapon>();
        Weapon? best = null;
        float bestD = 1000f;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (!w.IsPresent() || w.owner is not null)
                continue;
            var p = w.Node.Position;
            if (p.Y <= LostWeaponHeight)
                continue;
            float d = Vector3.Distance(me, p);
            if (d < bestD)
            {
                bestD = d;
                best = w;
            }
        }
        return best;
    }

    /// <summary>
    /// The fighter other than this one that hurt it most since the last check (the first on ties), or none;
    /// the tallies start again from zero, so only recent damage counts.
    /// </summary>
    public CharacterInformation? GetMostDamageEnemy()
    {
        CharacterInformation? most = null;
        float best = 0f;
        foreach (var d in damageInfos)
        {
            if (d.attacker == info)
                continue;
            if (d.totalDamage > best)
            {
                best = d.totalDamage;
                most = d.attacker;
            }
            d.totalDamage = 0f;
        }
        sinceCheckDamage = 0f;
        return most;
    }

    protected override void OnFrame()
    {
        if (!info.IsPresent() || info.freeze)
            return;
        float dt = Time.deltaTime;
        if (startDelay > 0f)
        {
            startDelay -= dt;
            return;
        }
        if (!info.isAlive || !fighting.IsPresent() || !step.IsPresent() || !info.mainRig.IsPresent())
            return;
        sinceCheckDamage += dt;
        bool armed = fighting.hasWeapon;
        if (!armed)
            targetWeapon = GetTargetWeapon();
        if (!targetEnemy.IsPresent() || !targetEnemy.isAlive)
            targetEnemy = GetNearestTargetEnemy();
        delayCheck -= dt;
        if (delayCheck <= 0f)
        {
            delayCheck = DamageCheckPeriod;
            if (!info.isDemo)
            {
                // Whoever hurt this fighter most lately becomes its target.
                var avenger = GetMostDamageEnemy();
                if (avenger.IsPresent() && avenger.isAlive)
                    targetEnemy = avenger;
            }
        }
        if (!targetEnemy.IsPresent() || !targetEnemy.isAlive || !targetEnemy.mainRig.IsPresent())
        {
            step.StopRunAnimation();
            return;
        }
        if (Random.Range(0, 1000) < 3 || info.wallNormal != Vector3.Zero)
            AIJump();
        if (info.isDemo && Random.Range(0, 1000) <= 5)
            AIJump();

        var me = info.mainRig.position;
        if (!specialTarget.IsPresent())
        {
            if (!armed && targetWeapon.IsPresent())
            {
                var wp = targetWeapon.Node.Position;
                RunTo(wp.Z);
                if (wp.Y > me.Y && MathF.Abs(wp.Z - me.Z) < punchRange)
                    AIJump();
            }
            else
            {
                KeepRange();
            }
        }

        var target = targetEnemy.mainRig.position;
        aimHelper?.TargetAim(target);
        if ((fighting.hasWeapon && canAttack) || Vector3.Distance(me, target) < punchRange)
        {
            if (Random.Range(0, 1000) <= 2)
                AIJump();
            fighting.Attack();
        }
    }

    void RunTo(float z)
    {
        if (!movement.IsPresent() || !step.IsPresent() || !info.IsPresent())
            return;
        float s = Guarded(z - info.mainRig!.position.Z >= 0f ? 1f : -1f);
        if (s == 0f)
        {
            step.StopRunAnimation();
            return;
        }
        step.PlayRunAnimation();
        movement.Move(s);
        if (info.sinceWall < 0.4f)
            AIJump();
    }

    /// <summary>
    /// Holds the preferred distance band to the target along the floor, twice as far just after a punch;
    /// returns the run direction it chose (0 inside the band, where an armed opponent may shoot).
    /// </summary>
    public float KeepRange()
    {
        if (!info.IsPresent() || !targetEnemy.IsPresent() || !info.mainRig.IsPresent() || !targetEnemy.mainRig.IsPresent())
            return 0f;
        float own = info.mainRig.position.Z;
        float other = targetEnemy.mainRig.position.Z;
        float dz = MathF.Abs(other - own);
        bool armed = fighting.IsPresent() && fighting.hasWeapon;
        float m = !armed && fighting.IsPresent() && fighting.sincePunch < 0.5f ? 2f : 1f;
        float low = m * playingRange * (1f - rangeDelta);
        float high = m * playingRange * (1f + rangeDelta);
        float dir = dz < low ? -1f : dz > high ? 1f : 0f;
        float v = dir * (other - own >= 0f ? 1f : -1f);
        // Cornered at an edge it holds its ground and fights from there, or steps back onto the floor.
        v = Guarded(v);
        if (v == 0f)
        {
            step?.StopRunAnimation();
            canAttack = true;
        }
        else
        {
            step?.PlayRunAnimation();
            movement?.Move(v);
            if (info.sinceWall < 0.4f)
                AIJump();
            canAttack = false;
        }
        return v;
    }

    /// <summary>
    /// The edge guard: true when running toward the sign of <paramref name="direction"/> would take the
    /// fighter off the ground it has under it and into a kill zone or the void — the point a little ahead
    /// (further the faster it goes) has nothing below it but a kill zone, or a side kill zone lies within
    /// reach of its arms. Over a drop already in the air (knocked off, or mid-jump) it never holds the
    /// fighter back.
    /// </summary>
    public bool DropAhead(float direction)
    {
        if (!info.IsPresent() || !info.mainRig.IsPresent())
            return false;
        var at = info.mainRig.position;
        bool standing = Standing;
        // Standing with the body leaning out past the edge is no fall yet: the feet are still on the floor.
        if (!standing && Drop(at))
            return false;
        float s = direction >= 0f ? 1f : -1f;
        float perSpeed = standing ? EdgeLookPerSpeed : EdgeLookPerSpeedAirborne;
        float ahead = EdgeLook + perSpeed * MathF.Max(0f, info.mainRig.velocity.Z * s);
        var way = new Vector3(0f, 0f, s);
        // A wall in the way is no edge, whatever lies behind it; a side kill zone is one, at arm's length.
        if (PhysicsWorld.Install(LiveScene).Raycast(at, way, ahead + ZoneReach, SceneryLayers, out var wall) && wall.node is { } n)
        {
            if (n.Tag == CharacterPart.KillZoneTag)
                return true;
            if (n.Tag == PartCheckCollision.GroundTag && wall.distance <= ahead)
                return false;
        }
        return Drop(at + way * ahead);
    }

    /// <summary>
    /// The way the fighter may run when it wants to go <paramref name="v"/>: that way if the edge guard lets
    /// it, the other way if it already stands over the drop (one more step and it falls), else not at all.
    /// </summary>
    public float Guarded(float v)
    {
        if (v == 0f || !DropAhead(v))
            return v;
        return Standing && info!.mainRig.IsPresent() && Drop(info.mainRig.position) ? -v : 0f;
    }

    // On its feet, or only just off them: a stride's lift or a stumble is still standing.
    bool Standing => info.IsPresent() && (info.isGrounded || info.sinceGrounded < 0.1f);

    bool Drop(Vector3 from)
    {
        var world = PhysicsWorld.Install(LiveScene);
        if (!world.Raycast(from, Down, EdgeDepth, SceneryLayers, out var hit) || hit.node is not { } n)
            return true;
        return n.Tag == CharacterPart.KillZoneTag;
    }

    static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>The opponent's jump: at most one per 0.2 s, and always straight up, even off a wall.</summary>
    public void AIJump()
    {
        if (!info.IsPresent() || !movement.IsPresent() || info.sinceJumped < JumpLock)
            return;
        if (info.sinceWall > info.sinceGrounded)
            info.wallNormal = Vector3.Zero;
        if (info.isGrounded || info.sinceGrounded < Controller.GroundGrace || info.wallNormal != Vector3.Zero)
        {
            info.wallNormal = Vector3.Zero;
            info.jumpTick = 1;
        }
        else if (info.jumpTick >= 1)
        {
            info.jumpTick--;
        }
        else
        {
            return;
        }
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
        movement.Jump(false, false);
    }
}
