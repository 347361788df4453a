using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests.match;

/// <summary>
/// The director takes its fighters from a pool: a level's fighters go back as the next one starts and come out
/// again as its fighters. A fighter taken again must be one nobody can tell from a new one.
/// </summary>
public sealed class FighterReuseTests
{
    const int Slots = Stickbrawl.Game.SlotCount;

    /// <summary>
    /// Level one ends as messily as it can for the fighters: one dead with a listener left on it and the player
    /// as its last attacker, one holding a weapon, the player mid-punch. Levels two and three take them again;
    /// the third is left at the end of its count-down, the controls not yet on.
    /// </summary>
    static (DirectorScene d, CharacterInformation[] first, int[] heard) ThreeLevels()
    {
        var d = new DirectorScene();
        d.StartFight();
        var first = d.Director.players.Select(p => p!).ToArray();
        var heard = new int[1];
        // A listener nobody takes off again, as a careless screen would leave it.
        d.Health(1).OnStickmanDie += (_, _) => heard[0]++;
        d.Health(1).OnStickmanTakeDamage += (_, _) => heard[0]++;
        d.Kill(1, d.Player);
        d.Director.SpawnWeapon(d.Director.weaponPool[0].id, d.Players(2), d.Players(2).mainRig!.position, true, 0);
        d.Player.Node.Get<CharacterFighting>()!.DoPunch();
        d.Run(DirectorScene.Frame * 3);
        Assert.True(d.Players(2).Node.Get<CharacterFighting>()!.hasWeapon);
        heard[0] = 0;

        for (int level = 2; level <= 3; level++)
        {
            d.Director.StartNewGame();
            d.Run(0.5f);
            d.Director.TouchToStartGame();
            d.Run(2.5f);
        }
        return (d, first, heard);
    }

    [Fact]
    public void A_fighter_taken_again_after_a_messy_level_is_whole_unarmed_upright_and_wired_to_this_level()
    {
        var (d, first, heard) = ThreeLevels();
        var now = d.Director.players.Select(p => p!).ToArray();
        Assert.True(now.All(first.Contains), "level three did not take level one's fighters again");
        Assert.False(d.Controller.canControl);
        var template = d.Director.playerPrefab!.Node;
        int bodies = template.GetAllInChildren<Rigidbody>().Count;
        // The outfits' strokes, drawn in their own space, as authored: a pooled line is written into, not replaced.
        var strokes = template.GetAllInChildren<LineRenderer>().Where(l => !l.useWorldSpace).ToArray();
        Assert.NotEmpty(strokes);

        for (int i = 0; i < Slots; i++)
        {
            var f = now[i];
            var health = f.Node.Get<CharacterHealth>()!;
            var fighting = f.Node.Get<CharacterFighting>()!;
            string who = $"slot {i}";
            Assert.True(f.isAlive && health.currentHealth == health.maxHealth && health.currentHealth > 0f, who);
            Assert.Null(health.lastEnemyAttack);
            Assert.Null(health.deathKiller);
            Assert.Equal(DamageCause.Unknown, health.deathCause);
            Assert.False(fighting.hasWeapon, who);
            Assert.Empty(f.Node.GetAllInChildren<BallJoint>());
            Assert.False(fighting.isSwinging, who);
            Assert.All(f.Node.GetAllInChildren<CharacterPunch>(), p =>
            {
                Assert.False(p.isSetPunch);
                Assert.Same(fighting, p.fighting);
            });
            Assert.Equal(bodies, f.rigidbodies.Length);
            Assert.All(f.rigidbodies, rb => Assert.Equal(Stickbrawl.Game.FirstFighterLayer + i, rb.Node.Layer));
            Assert.False(f.Node.Get<CharacterRecovery>()!.IsDown, $"{who} is not on its feet");
            Assert.True(f.mainRig!.Node.Up.Y > 0.7f, $"{who} leans: up is {f.mainRig.Node.Up}");
            Assert.Equal(d.Director.playerColors[i], f.characterRenderer!.baseColor);
            Assert.Equal(i == 0 ? Stickbrawl.Game.PlayerName : Stickbrawl.Game.EnemyPrefix + (i + 1), f.Node.Name);
            Assert.NotNull(f.activeOutfit);
            var own = f.Node.GetAllInChildren<LineRenderer>().Where(l => !l.useWorldSpace).ToArray();
            Assert.Equal(strokes.Select(l => l.Positions.ToArray()), own.Select(l => l.Positions.ToArray()));
            Assert.All(f.OutfitSet.Select((n, id) => (n, id)), o => Assert.Equal(o.id == f.activeOutfit!.id, o.n!.ActiveSelf));

            var ai = f.Node.Get<AIController>()!;
            Assert.Equal(i != 0, ai.Enabled);
            if (i == 0)
                continue;
            // Its brain aims among this level's fighters only, and tallies what they do to it.
            Assert.Same(d.Director.players, ai.listEnemy);
            Assert.True(ai.targetEnemy is null || now.Contains(ai.targetEnemy), $"{who} targets a fighter of another level");
            Assert.All(ai.damageInfos, info => Assert.Contains(info.attacker, now));
            Assert.Same(f, ai.info);
        }
        Assert.Same(now[0], d.Controller.info);
        Assert.True(d.Player.Node.GetInChildren<PlayerMarker>(true)!.Enabled);
        Assert.All(now.Skip(1), f => Assert.False(f.Node.GetInChildren<PlayerMarker>(true)!.Enabled));

        // One report per death, to this level's director only; the old listener hears nothing.
        int victim = Array.FindIndex(now, f => f == first[1]);
        Assert.NotEqual(0, victim);
        d.Kill(victim, d.Player);
        Assert.Equal(d.Director.gameSession!.killReward, d.Director.gameSession.currentLevelPoint);
        Assert.Equal(0, heard[0]);
        Assert.Equal(DamageCause.Unknown, d.Health(victim).deathCause);
    }

    [Fact]
    public void A_level_after_the_first_takes_its_fighters_for_next_to_nothing()
    {
        var (d, _, _) = ThreeLevels();
        var pool = d.Scene.Pool(d.Director.playerPrefab!.Node);
        Assert.Equal((Slots, 0), (pool.Count, pool.FreeCount));

        // The last level's fighters given back and taken again, and in the world (their bodies back, their
        // joints made) by the end of the frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Director.ClearOlds();
        d.Director.SpawnPlayers();
        // Apart, as the spawn points stand them (piled up at one point their contacts would cost the solver).
        for (int i = 0; i < Slots; i++)
            d.Players(i).Node.Position = new Vector3(0f, 30f + 10f * i, 0f);
        d.Scene.Tick(DirectorScene.Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Slots, pool.Count);
        Assert.All(d.Director.players, p => Assert.True(p!.mainRig!.IsPresent()));
        // Four fighters cloned anew cost about 400 KB with their bodies; given back and taken again, about 29 KB
        // (the joints made again, what each use's start finds, the few arrays copied anew).
        Assert.True(bytes < 40_000, $"four fighters taken again allocated {bytes} B");
    }

    [Fact]
    public void A_fighter_taken_again_after_a_frozen_knocked_down_use_stands_and_runs_as_the_first_use_did()
    {
        var scene = new Scene(3);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(scene, data);
        scene.MakeCurrent();
        var floor = scene.CreateNode("floor");
        floor.Tag = "Ground";
        floor.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 40f) });
        var template = FighterTemplate.Build(data, null).Get<CharacterInformation>()!;

        // Each use: stand for a second, run right for three; its head's path is what a player sees of it.
        (CharacterInformation f, Vector3[] path) Use()
        {
            var f = scene.Take(template, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            f.Node.SetLayerRecursively(Stickbrawl.Game.FirstFighterLayer);
            f.Node.Get<CharacterHealth>()!.Respawn(100f);
            var path = new Vector3[240];
            for (int i = 0; i < path.Length; i++)
            {
                if (i >= 60)
                    f.characterMovement!.Move(1f);
                scene.Tick(DirectorScene.Frame);
                path[i] = f.headTransform!.Position;
            }
            return (f, path);
        }

        var (first, fresh) = Use();
        // It leaves knocked over, spinning, frozen and with its colliders off.
        first.mainRig!.AddForce(new Vector3(0f, 300f, 900f), ForceMode.VelocityChange);
        scene.Tick(DirectorScene.Frame);
        first.Freeze(false);
        scene.Destroy(first.Node);
        scene.Tick(DirectorScene.Frame);

        var (again, reused) = Use();
        Assert.Same(first, again);
        float worst = 0f;
        for (int i = 0; i < fresh.Length; i++)
            worst = MathF.Max(worst, Vector3.Distance(fresh[i], reused[i]));
        // The solver orders contacts by its broad phase, which the use before has stirred: not bit for bit,
        // but a body that kept any of the last use (its speed, its freeze, a joint's placement) leaves by metres.
        Assert.True(worst < 0.02f, $"the reused fighter's head strayed {worst:0.0000} from the first use's path");
        Assert.True(reused[^1].Z > fresh[59].Z + 1f, "the reused fighter did not run");
    }
}
