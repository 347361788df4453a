using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.Bench;

/// <summary>What one shot costs: a projectile copied from its template, launched, and removed again.</summary>
[MemoryDiagnoser]
[InProcess]
public class ShotBenchmarks
{
    Scene scene = null!;
    Bullet bullet = null!;
    Bullet grenade = null!;
    float z;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        FighterTemplate.SetUpWorld(scene, FighterDataLoader.Load());
        var projectiles = WeaponTemplates.BuildProjectiles(CombatDataLoader.LoadWeapons(), null);
        bullet = projectiles["bullet"];
        grenade = projectiles["grenade"];
        // No time passes here, so the lifetime backstop's delayed removals would pile up: leave them out.
        bullet.lifeTime = 0f;
        grenade.lifeTime = 0f;
        scene.Tick(1f / 60f);
    }

    Bullet Fire(Bullet template)
    {
        z += 1f;
        var b = scene.Instantiate(template, new Vector3(0f, 50f, z), Quaternion.Identity);
        b.SetBullet(10f, null);
        return b;
    }

    [Benchmark(Baseline = true)]
    public void BulletShot()
    {
        var b = Fire(bullet);
        scene.Destroy(b.Node);
        scene.FlushDestroys();
    }

    [Benchmark]
    public void GrenadeShot()
    {
        var b = Fire(grenade);
        scene.Destroy(b.Node);
        scene.FlushDestroys();
    }
}
