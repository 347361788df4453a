/*
 * Checks the life of a particle effect: bursts, timed emission, ageing, motion, replay, copying
 * and memory use. The Effect helper makes a node with gravity off, and each test then changes only
 * the settings it measures, starts the effect with Play and moves time on through the scene or
 * through Step. The allocation tests first do the one-time work, then read the thread's allocation
 * counter before and after the part that must allocate nothing.
 */
using System.Numerics;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Engine.Tests.Drawing;

public class ParticleEffectTests
{
    /// <summary>
    /// Gravity is cleared before setup runs, so a test can still set its own.
    /// </summary>
    static ParticleEffect Effect(Scene scene, Action<ParticleEffect>? setup = null)
    {
        var n = scene.CreateNode("fx");
        var fx = n.AddComponent<ParticleEffect>();
        fx.gravity = Vector3.Zero;
        setup?.Invoke(fx);
        return fx;
    }

    /// <summary>
    /// The pool size caps a burst: 100 asked of a pool of 30 gives 30. A burst of none leaves the
    /// effect not playing at all.
    /// </summary>
    [Theory]
    [InlineData(10, 64, 10)]
    [InlineData(0, 64, 0)]
    [InlineData(100, 30, 30)]
    public void A_burst_emits_its_count_up_to_the_pool_size(int burst, int pool, int expected)
    {
        var fx = Effect(new Scene(), f =>
        {
            f.burstCount = burst;
            f.maxParticles = pool;
        });
        fx.Play();
        Assert.Equal(expected, fx.particleCount);
        Assert.Equal(expected > 0, fx.isPlaying);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var scene = new Scene();
        var fx = Effect(scene, f => f.startLifetime = 0.5f);
        fx.Play();
        scene.Advance(0.4f);
        Assert.Equal(10, fx.particleCount);
        // Age is now 0.6 against a lifetime of 0.5, and with no particle left and nothing more to
        // emit the effect stops playing by itself.
        scene.Advance(0.2f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Playing_again_restarts_from_where_the_node_now_is()
    {
        var scene = new Scene();
        var fx = Effect(scene, f =>
        {
            // With no speed and no gravity a particle stays where it was born, so its position
            // shows where the node was at the time of Play.
            f.startSpeed = 0f;
            f.burstCount = 5;
        });
        fx.Play();
        scene.Advance(0.5f);
        fx.Node.Position = new Vector3(0f, 3f, -2f);
        fx.Play();
        // Five, not ten: the second Play drops the particles that were still around instead of
        // adding to them.
        Assert.Equal(5, fx.particleCount);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(new Vector3(0f, 3f, -2f), p.position);
            Assert.Equal(0f, p.age);
        }
    }

    [Fact]
    public void Particles_fly_along_the_node_forward_axis_and_fall_with_gravity()
    {
        var scene = new Scene();
        var fx = Effect(scene, f =>
        {
            f.spreadAngle = 0f;
            f.startSpeed = 2f;
            f.gravity = new Vector3(0f, -10f, 0f);
            f.startLifetime = 5f;
        });
        fx.Node.LookAlong(new Vector3(0f, 0f, -1f), Vector3.UnitY);
        fx.Play();
        scene.Advance(0.5f);
        foreach (var p in fx.Particles)
        {
            // After 0.5 s the speed of 2 has carried each particle 1 unit along -z, and gravity
            // has brought its fall to 5 per second.
            Assert.Equal(-1f, p.position.Z, 1);
            Assert.Equal(-5f, p.velocity.Y, 2);
            // The exact fall would be 10 × 0.5² / 2 = 1.25, but the stepped sum depends on the
            // step length, so the bound is loose.
            Assert.True(p.position.Y < -1f);
        }
    }

    [Fact]
    public void A_rate_emits_over_its_duration_and_stop_ends_it()
    {
        var scene = new Scene();
        var fx = Effect(scene, f =>
        {
            f.burstCount = 0;
            f.rateOverTime = 30f;
            f.duration = 1f;
            f.startLifetime = 10f;
            f.maxParticles = 200;
        });
        fx.Play();
        scene.Advance(2f);
        // 30 a second over a duration of 1 s makes 30, give or take one for rounding in the steps.
        // The long lifetime and the pool of 200 keep deaths and the cap out of the count.
        Assert.InRange(fx.particleCount, 29, 31);
        Assert.False(fx.isEmitting);

        fx.loop = true;
        fx.Play();
        scene.Advance(0.5f);
        fx.Stop();
        int atStop = fx.particleCount;
        scene.Advance(0.5f);
        Assert.Equal(atStop, fx.particleCount);
        // Stop ends only the emission: the living particles stay, and the effect counts as playing
        // while they do.
        Assert.True(fx.isPlaying);
    }

    [Fact]
    public void Colour_size_and_alpha_run_over_life()
    {
        var fx = Effect(new Scene(), f =>
        {
            f.startColor = Color.Black;
            f.endColor = Color.White;
            f.startAlpha = 1f;
            f.endAlpha = 0f;
            f.startSize = 1f;
            f.endSize = 3f;
        });
        // The argument is the fraction of the lifetime, from 0 at birth to 1 at death.
        var mid = fx.ColorAt(0.5f);
        Assert.Equal(0.5f, mid.r, 4);
        Assert.Equal(0.5f, mid.a, 4);
        Assert.Equal(2f, fx.SizeAt(0.5f), 4);
        Assert.Equal(0f, fx.ColorAt(1f).a, 4);
    }

    [Fact]
    public void Playing_and_stepping_allocate_nothing_once_the_pool_exists()
    {
        var scene = new Scene();
        var fx = Effect(scene, f =>
        {
            f.rateOverTime = 50f;
            f.loop = true;
        });
        fx.Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Step is called directly, so the scene's own work stays out of the count. Play runs
            // again at i = 0, 50, 100 and 150, which covers restarting too.
            fx.Step(1f / 60f);
            if (i % 50 == 0)
                fx.Play();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A fighter's jump or hit effect first plays in the middle of a fight: its store is made ahead, and
    // seeding it again later draws what a fresh effect with that seed would.
    [Fact]
    public void A_prepared_copy_first_plays_without_allocating_and_a_later_seed_draws_as_a_fresh_one()
    {
        var scene = new Scene();
        var template = new Node("fx template");
        template.AddComponent<ParticleEffect>().burstCount = 6;
        template.Get<ParticleEffect>()!.SetSeed(11);
        var warm = scene.Instantiate(template).Get<ParticleEffect>()!;
        // A first Play on another copy gets the runtime's and the class's once-only allocations
        // out of the way, so the count below shows just what this copy needs.
        warm.Play();
        var copy = scene.Instantiate(template).Get<ParticleEffect>()!;
        copy.Prepare();

        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, copy.particleCount);

        // The copy has already drawn random numbers for its first burst. Its velocities match the
        // fresh effect's only if seeding restarts the sequence from the beginning.
        copy.SetSeed(42);
        copy.Play();
        var fresh = scene.Instantiate(template).Get<ParticleEffect>()!;
        fresh.SetSeed(42);
        fresh.Play();
        Assert.Equal(fresh.Particles.ToArray().Select(p => p.velocity), copy.Particles.ToArray().Select(p => p.velocity));
    }

    [Fact]
    public void A_copied_template_gets_its_own_particles()
    {
        var scene = new Scene();
        var template = new Node("fx template");
        template.AddComponent<ParticleEffect>().burstCount = 4;
        var a = scene.Instantiate(template).Get<ParticleEffect>()!;
        var b = scene.Instantiate(template).Get<ParticleEffect>()!;
        a.Play();
        Assert.Equal(4, a.particleCount);
        Assert.Equal(0, b.particleCount);
    }
}
