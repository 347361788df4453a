using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// CPU particles in world space: a burst when played and/or a steady rate while playing, each particle
/// flying from the node's position inside a cone around the node's forward axis, pulled by gravity, its
/// colour, size and alpha running from start to end over its life. The particle store is allocated once
/// at <see cref="maxParticles"/> and reused, so playing and stepping allocate nothing.
/// Playing again restarts it: the old particles vanish and a new burst leaves the node where it now is.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    /// <summary>One live particle, in world space.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
    }

    [NotCopied]
    Particle[]? particles;

    [NotCopied]
    GameRandom? random;

    int live;
    bool emitting;
    float emitClock;
    float emitCarry;
    int maxParticleCount = 64;
    uint seed = 0x5EED;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burstCount { get; set; } = 10;

    /// <summary>Particles per second while playing (0 = bursts only).</summary>
    public float rateOverTime { get; set; }

    /// <summary>Seconds the rate emission lasts after <see cref="Play"/> unless <see cref="loop"/>.</summary>
    public float duration { get; set; } = 1f;

    public bool loop { get; set; }

    /// <summary>Plays when the component starts.</summary>
    public bool playOnStart { get; set; }

    public float startLifetime { get; set; } = 1f;

    public float startSpeed { get; set; } = 3f;

    /// <summary>Full opening angle of the emission cone in degrees (0 = straight along forward, 360 = every direction).</summary>
    public float spreadAngle { get; set; } = 30f;

    /// <summary>Acceleration applied to every particle, in world units per second squared.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    /// <summary>Width of a particle in world units at birth and at death.</summary>
    public float startSize { get; set; } = 0.2f;

    public float endSize { get; set; } = 0.05f;

    /// <summary>Alpha multiplier at birth and at death (fade out by default).</summary>
    public float startAlpha { get; set; } = 1f;

    public float endAlpha { get; set; }

    /// <summary>Sprite drawn for each particle; null draws a soft round dot.</summary>
    public string? sprite { get; set; }

    /// <summary>Size of the pool; a full pool emits nothing more until particles die.</summary>
    public int maxParticles
    {
        get => maxParticleCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            maxParticleCount = value;
            if (particles is not null && particles.Length != value)
            {
                particles = new Particle[value];
                live = 0;
            }
        }
    }

    /// <summary>Seeds this effect's own random numbers (effects never draw from the game's generator).</summary>
    public void SetSeed(uint value)
    {
        seed = value;
        random?.Reseed(unchecked((int)value));
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => emitting || live > 0;

    /// <summary>Emission is on (the burst went out, the rate may still run).</summary>
    public bool isEmitting => emitting;

    public int particleCount => live;

    /// <summary>The live particles (read by the front end).</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, live);

    /// <summary>Colour of a particle at a fraction of its life, alpha over life included.</summary>
    public Color ColorAt(float lifeFraction)
    {
        var c = Color.Lerp(startColor, endColor, lifeFraction);
        c.a *= startAlpha + (endAlpha - startAlpha) * Math.Clamp(lifeFraction, 0f, 1f);
        return c;
    }

    public float SizeAt(float lifeFraction) => startSize + (endSize - startSize) * Math.Clamp(lifeFraction, 0f, 1f);

    /// <summary>Restarts: clears the particles, emits the burst at the node and turns the rate on.</summary>
    public void Play()
    {
        EnsurePool();
        live = 0;
        emitting = true;
        emitClock = 0f;
        emitCarry = 0f;
        Emit(burstCount);
        if (rateOverTime <= 0f)
            emitting = false;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        emitting = false;
        live = 0;
    }

    /// <summary>
    /// Makes the particle store now; otherwise the first <see cref="Play"/> makes it. For an effect that
    /// first plays in the middle of a fight (a fighter's jump), called as its owner is created.
    /// </summary>
    public void Prepare() => EnsurePool();

    protected internal override void OnStart()
    {
        // A pooled copy's next use scatters its particles as a new copy would, from the seed.
        random?.Reseed(unchecked((int)seed));
        if (playOnStart)
            Play();
    }

    protected internal override void OnDisabled() => Clear();

    protected internal override void OnFrame() => Step(Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the scene does this every frame).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || particles is null)
            return;
        var g = gravity;
        for (int i = 0; i < live;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap the last live particle in; order among particles does not matter.
                particles[i] = particles[live - 1];
                live--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            i++;
        }

        if (!emitting)
            return;
        emitClock += dt;
        float active = dt;
        if (!loop && emitClock >= duration)
        {
            active = Math.Max(0f, dt - (emitClock - duration));
            emitting = false;
        }
        if (rateOverTime > 0f)
        {
            emitCarry += rateOverTime * active;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
    }

    void EnsurePool()
    {
        if (particles is null || particles.Length != maxParticleCount)
        {
            particles = new Particle[maxParticleCount];
            live = 0;
        }
        random ??= new GameRandom(unchecked((int)seed));
    }

    void Emit(int n)
    {
        if (n <= 0)
            return;
        EnsurePool();
        var origin = Node.Position;
        var rot = Node.Rotation;
        float half = Math.Clamp(spreadAngle, 0f, 360f) * 0.5f * MathF.PI / 180f;
        float cosHalf = MathF.Cos(half);
        for (int k = 0; k < n && live < particles!.Length; k++)
        {
            // Uniform direction inside the cone around local +z.
            float cz = 1f - random!.value * (1f - cosHalf);
            float sz = MathF.Sqrt(Math.Max(0f, 1f - cz * cz));
            float phi = random.value * 2f * MathF.PI;
            var local = new Vector3(sz * MathF.Cos(phi), sz * MathF.Sin(phi), cz);
            particles[live++] = new Particle
            {
                position = origin,
                velocity = Vector3.Transform(local, rot) * startSpeed,
                age = 0f,
                lifetime = Math.Max(1e-3f, startLifetime),
            };
        }
    }
}
