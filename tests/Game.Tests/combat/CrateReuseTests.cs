using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>The crate rain takes its crates from a pool: a blown crate comes back, once its blast is over, as a new crate.</summary>
public class CrateReuseTests
{
    static readonly Lazy<BombCrate> Template = new(() => CrateTemplate.Build(false).Get<BombCrate>()!);

    [Fact]
    public void A_blown_crate_comes_back_after_its_blast_whole_landing_and_blasting_like_a_new_one()
    {
        var a = new CombatArena();
        var victim = a.Standing(3f, 10);
        a.Scene.MakeCurrent();
        var crate = a.Scene.Take(Template.Value, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        a.Run(1.5f);
        float landed = crate.Node.Position.Y;
        float hp = CombatArena.Health(victim).currentHealth;
        crate.Blow(null);
        float fresh = hp - CombatArena.Health(victim).currentHealth;
        Assert.True(fresh > 0f);

        // The blast stays out for four seconds: until then the pool has to make another crate.
        a.Run(1f);
        var other = a.Scene.Take(Template.Value, new Vector3(0f, 4f, -6f), Quaternion.Identity);
        Assert.NotSame(crate, other);
        a.Scene.Destroy(other.Node);
        a.Run(3.2f);

        // The first victim was blown away: a second stands where it stood.
        var second = a.Standing(3f, 11);
        var again = a.Scene.Take(Template.Value, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        Assert.True(again == crate || again == other, "a crate comes back from the pool");
        a.Run(1.5f);
        Assert.Same(again.Node, again.explode!.Node.Parent);
        Assert.All(again.Node.GetAllInChildren<Collider>(), c => Assert.True(c.Enabled));
        Assert.Equal(landed, again.Node.Position.Y, 2);
        hp = CombatArena.Health(second).currentHealth;
        again.Blow(null);
        Assert.InRange(hp - CombatArena.Health(second).currentHealth, 0.9f * fresh, 1.1f * fresh);
    }

    [Fact]
    public void The_director_forgets_a_blown_crate_so_its_next_use_is_listed_once()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        d.StartFight();
        d.Scene.MakeCurrent();
        var crate = d.Scene.Take(d.Director.explodingBox!.Get<BombCrate>()!, new Vector3(0f, 6f, 0f), Quaternion.Identity);
        d.Director.createdBox.Add(crate.Node);
        crate.Blow(null);
        d.Run(DirectorScene.Frame);
        Assert.DoesNotContain(crate.Node, d.Director.createdBox);
    }
}
