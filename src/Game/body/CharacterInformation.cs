using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The root of a fighter: whether it lives, touches the ground or a wall and for how long, whether it is
/// frozen or immortal, what it wears, its colour, its match counters, and its sounds. Every other part of
/// the fighter holds this component.
/// </summary>
public sealed class CharacterInformation : Component
{
    /// <summary>A jump younger than this does not count as standing on the ground yet.</summary>
    public const float JumpGroundLock = 0.2f;

    /// <summary>Where <see cref="isFallen"/> is held while the fighter is dead.</summary>
    public const float DeadFallen = -10f;

    /// <summary>Spin cap the root gives every body (body parts raise their own).</summary>
    public const float BodyMaxAngularVelocity = 20f;

    /// <summary>The Run mission counts the main body's speed divided by this, every frame.</summary>
    public const float RunMissionDivisor = 250f;

    public bool isAlive;
    public bool isGrounded;
    public float sinceGrounded;
    public float sinceWall = 1f;

    /// <summary>A timer despite the name: seconds since the last (re)spawn, held at −10 while dead.</summary>
    public float isFallen;

    public float shortestDistanceFromHeadToGround;
    public float sinceJumped;
    public bool freeze;

    /// <summary>Air jumps left.</summary>
    public int jumpTick;

    public Vector3 landPosition;

    /// <summary>Normal of the last wall contact; zero when there is none.</summary>
    public Vector3 wallNormal;

    // Worked out once per copy from its own tree, which a pooled copy keeps from use to use.
    [NotCopied] public PartCheckCollision[] groundCheckers = [];
    public Node? headTransform;

    /// <summary>The body whose position stands for the fighter's position.</summary>
    public Rigidbody? mainRig;

    public Rigidbody? holderRig;
    [NotCopied] public Rigidbody[] rigidbodies = [];
    public CharacterRenderer? characterRenderer;
    public CharacterHealth? characterHealth;
    public CharacterMovement? characterMovement;

    /// <summary>Slides the fighter's root to a spawn point between waves.</summary>
    public TweenPosition? tweener;

    public RoutineHandle? cImmo;
    [NotCopied] Immortality? immortality;
    public bool isDemo;
    public int kills;
    public int headShots;
    public float damage;
    public int waves;

    [NotCopied] public AudioSource? source;

    public AudioClip? gethit;
    public AudioClip? jump;
    public AudioClip? pickup;
    public AudioClip? swing;
    public AudioClip? die;

    /// <summary>Set only on the menu's demonstration fighters: the menu may silence them.</summary>
    public MenuVisualEffectController? menuVisual;

    public int playerLayer;

    /// <summary>The aim point among the fighter's children, found when the fighter is created.</summary>
    [NotCopied] public AimHelper? aimHelper;

    /// <summary>One decoration per outfit id.</summary>
    public Node?[] OutfitSet = [];

    public OutfitData? activeOutfit;

    protected override void OnCreate()
    {
        source = Node.Get<AudioSource>() ?? Node.AddComponent<AudioSource>();
        source.playOnStart = false;
        source.loop = false;
        rigidbodies = Node.GetAllInChildren<Rigidbody>().ToArray();
        aimHelper = Node.GetInChildren<AimHelper>(includeInactive: true);
    }

    protected override void OnStart()
    {
        if (groundCheckers.Length == 0)
            groundCheckers = Node.GetAllInChildren<PartCheckCollision>().ToArray();
        foreach (var rb in rigidbodies)
        {
            if (rb.IsPresent())
                rb.maxAngularVelocity = BodyMaxAngularVelocity;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (!isAlive)
            isFallen = DeadFallen;
        CheckIfGrounded();
        isFallen += dt;
        sinceJumped += dt;
        sinceWall += dt;
        if (isGrounded)
            sinceGrounded = 0f;
        else
            sinceGrounded += dt;
        if (mainRig.IsPresent())
            Game.AddPlayerProgress(this, MissionType.Run, mainRig.velocity.Length() / RunMissionDivisor);
    }

    /// <summary>Recomputes <see cref="isGrounded"/>, the head-to-ground distance and the land position from the ground checkers.</summary>
    public void CheckIfGrounded()
    {
        isGrounded = false;
        var head = headTransform.IsPresent() ? headTransform.Position : Node.Position;
        foreach (var checker in groundCheckers)
        {
            if (!checker.IsPresent() || !checker.isGrounded)
                continue;
            float d = Vector3.Distance(head, checker.collisionPosition);
            if (d < shortestDistanceFromHeadToGround || !isGrounded)
            {
                shortestDistanceFromHeadToGround = d;
                landPosition = checker.collisionPosition;
            }
            if (sinceJumped > JumpGroundLock)
                isGrounded = true;
        }
    }

    public void SetColor(Color color)
    {
        if (characterRenderer.IsPresent())
            characterRenderer.SetColor(color, true);
        Node.Get<CharacterParticles>()?.SetParticleColors(color);
    }

    public void SetOutFit(OutfitData outfit)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        activeOutfit = outfit;
        for (int i = 0; i < OutfitSet.Length; i++)
        {
            var decoration = OutfitSet[i];
            if (decoration.IsPresent())
                decoration.SetActive(i == outfit.id);
        }
    }

    /// <summary>Running force factor of the worn outfit.</summary>
    public float SpeedFactor => (activeOutfit?.speedModifier ?? 0) / 100f + 1f;

    public void Heal()
    {
        if (mainRig.IsPresent())
            Node.Get<CharacterParticles>()?.PlayHealthEffect(mainRig.position);
        Node.Get<CharacterHealth>()?.HealStickman();
    }

    /// <summary>No damage for <paramref name="duration"/> seconds; a newer call replaces a running one.</summary>
    public void Immortal(float duration)
    {
        StopRoutine(cImmo);
        // One routine object and handle per fighter, started again: a power-up pressed again makes no new ones.
        immortality ??= new Immortality(this);
        immortality.Restart(duration);
        cImmo = StartRoutine(immortality, cImmo);
    }

    /// <summary>Takes no damage and shows the effect until the wait is over; a stopped one leaves both to its successor.</summary>
    sealed class Immortality(CharacterInformation owner) : TimedRoutine
    {
        CharacterParticles? particles;
        CharacterHealth? health;

        protected override void Begin()
        {
            particles = owner.Node.Get<CharacterParticles>();
            health = owner.Node.Get<CharacterHealth>();
            particles?.PlayImmoEffect();
            if (health is not null)
                health.CanTakeDamage = false;
        }

        protected override void End()
        {
            particles?.StopImmoEffect();
            if (health is not null)
                health.CanTakeDamage = true;
        }
    }

    /// <summary>Stops every body; its colliders stay on only when <paramref name="enableCollider"/>.</summary>
    public void Freeze(bool enableCollider)
    {
        freeze = true;
        foreach (var rb in rigidbodies)
        {
            if (!rb.IsPresent())
                continue;
            rb.isKinematic = true;
            var collider = rb.Node.Get<Collider>();
            if (collider is not null)
                collider.Enabled = enableCollider;
        }
    }

    public void DeFreeze()
    {
        freeze = false;
        foreach (var rb in rigidbodies)
        {
            if (!rb.IsPresent())
                continue;
            rb.isKinematic = false;
            var collider = rb.Node.Get<Collider>();
            if (collider is not null)
                collider.Enabled = true;
        }
    }

    public void ShowHit()
    {
        if (characterRenderer.IsPresent())
            characterRenderer.FlashColorOnHit();
    }

    public void PlayGetHit() => PlaySound(gethit);

    public void PlayJump() => PlaySound(jump);

    public void PlayPickup() => PlaySound(pickup);

    public void PlaySwing() => PlaySound(swing);

    public void PlayDie() => PlaySound(die);

    void PlaySound(AudioClip? clip)
    {
        if (clip is null || !source.IsPresent())
            return;
        if (menuVisual.IsPresent() && !menuVisual.CanPlaySound())
            return;
        // A scene without a settings store has no sound setting to read: it stays silent.
        if (Scene?.GetSingleton<Settings>() is null || !PersistenData.Sound)
            return;
        source.PlayOneShot(clip, 1f);
    }
}
