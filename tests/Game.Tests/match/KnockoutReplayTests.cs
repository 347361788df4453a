/*
 * Checks the line that tells what killed a fighter, and the recording and playback of the player's
 * last seconds. The cause tests kill a fighter in a CombatArena, or pass the cause directly, and
 * read the text from KnockoutTexts.Line. The playback tests build a KnockoutReplay under the UI
 * node and give it to the director before StartFight, so that the fight is recorded. The player's
 * death then leads to the lost level, the playback and the end screen. The opponents' AI is kept
 * out of these fights through AllowComputer, so that they follow the script.
 */
using System.Numerics;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.match;

/// <summary>The replay of the player's last seconds: the cause line each kind of death gets, and the playback.</summary>
public class KnockoutReplayTests
{
    public enum Death { Shot, Pit, Laser, Explosion }

    // Each death by the real thing that causes it, on a fighter with 5 health left.
    [Theory]
    [InlineData(Death.Shot, "被 Enemy 3 的霰弹枪击中")]
    [InlineData(Death.Pit, "掉进了深坑")]
    [InlineData(Death.Laser, "被激光烧死")]
    [InlineData(Death.Explosion, "被爆炸炸飞")]
    public void The_cause_line_names_what_killed_the_fighter(Death death, string line)
    {
        var a = new CombatArena();
        var victim = a.Standing(0f, 9, health: 5f);
        var health = CombatArena.Health(victim);
        a.Scene.MakeCurrent();
        switch (death)
        {
            case Death.Shot:
                var shooter = a.Standing(4f, 10);
                shooter.Node.Name = "Enemy 3";
                a.Arm(shooter, CombatArena.Weapons.First(w => w.itemName == "霰弹枪"));
                // Aim and attack are repeated as the run goes on, so a single miss does not decide
                // the test. It gives up after 4 s.
                a.RunUntil(() => !victim.isAlive, 4f, () =>
                {
                    CombatArena.AimAt(shooter, victim.mainRig!.position);
                    CombatArena.Fighting(shooter).Attack();
                });
                break;
            case Death.Pit:
                // The kill zone is placed where the fighter already stands, so touching it is
                // enough and no fall is needed.
                a.Scenery("Bottom", new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 3f), CharacterPart.KillZoneTag);
                a.Run(0.2f);
                break;
            case Death.Laser:
                // Unrotated, the turret fires along -Z, from z = 3 towards the fighter at z = 0.
                a.Scene.Instantiate(HazardTemplates.LaserTurret(), new Vector3(0f, 1.9f, 3f), Quaternion.Identity);
                a.RunUntil(() => !victim.isAlive, 2f);
                break;
            case Death.Explosion:
                var blast = a.Scene.CreateNode("blast");
                blast.Position = victim.mainRig!.position + new Vector3(0f, 0f, 1f);
                var explosion = blast.AddComponent(new Explosion { radius = 4f, force = 3000f });
                // The explosion has no damager, so the expected line names nobody. The blast is 1
                // unit from the fighter, well inside its radius of 4.
                explosion.SetDamager(null, 50f);
                explosion.Explode();
                a.Run(0.1f);
                break;
        }
        Assert.True(!victim.isAlive, $"{death}: the fighter lives");
        Assert.Equal(line, KnockoutTexts.Line(health));
    }

    [Fact]
    public void In_english_the_line_names_the_weapon_by_its_english_name()
    {
        var a = new CombatArena();
        a.Scene.MakeCurrent();
        PersistenData.Language = 1;
        // The weapon is passed by its Chinese item name and has to come out as Shotgun. The pit
        // line below leaves out the name it is given.
        Assert.Equal("Shot by Enemy 3 with the Shotgun", KnockoutTexts.Line(DamageCause.Shot, 4, "霰弹枪", "Enemy 3"));
        Assert.Equal("Fell into the pit", KnockoutTexts.Line(DamageCause.Pit, -1, null, "Enemy 2"));
    }

    /// <summary>
    /// Fights for 2 s with a replay attached, then lets the opponent at index 2 kill the player.
    /// That opponent is named Enemy 3, the name the cause line shows during the playback. No time
    /// is run after the death, so callers count from it.
    /// </summary>
    static (DirectorScene d, KnockoutReplay replay) LostLevel()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        var ui = d.Scene.Find("UI")!;
        var replay = ReplayLayout.Build(ui);
        d.Director.knockoutReplay = replay;
        d.StartFight();
        d.Run(2f);
        d.Kill(0, d.Players(2));
        return (d, replay);
    }

    [Fact]
    public void A_lost_level_plays_the_last_three_seconds_at_half_speed_before_the_end_screen_then_puts_the_bodies_back()
    {
        var (d, replay) = LostLevel();
        // Recording goes on for half a second after the death, then holds.
        d.Run(1f);
        // At 1 s after the death the recording has stopped, so the count must be the same another
        // second later.
        int frames = replay.FrameCount;
        d.Run(1f);
        Assert.Equal(frames, replay.FrameCount);
        // The end of the level waits its 2.5 s after the 0.5 s to the lost level; then the replay.
        d.Run(1.1f);
        Assert.True(replay.Playing);
        // The game stands still during the playback, so the replay has to move the bodies without
        // relying on scaled time.
        Assert.Equal(0f, d.Scene.Time.timeScale);
        Assert.True(replay.panel!.ActiveSelf);
        Assert.Equal("被 Enemy 3 击败", replay.lbCause!.text);
        var head = d.Player.headTransform!;
        // Vector3 is a value type, so this keeps the position from the start of the playback for
        // the comparison below.
        var during = head.Position;
        d.Run(5.5f);
        Assert.True(replay.Playing, "three seconds at half speed take six");
        Assert.NotEqual(during, head.Position);
        // The playback starts about 3 s after the death and lasts 6 s. The run before this one
        // ends about 5.6 s into it, and this one at about 6.3 s.
        d.Run(0.7f);
        Assert.False(replay.Playing);
        Assert.Equal(1f, d.Scene.Time.timeScale);
        Assert.False(d.Director.inGameplay);
    }

    [Fact]
    public void A_weapon_put_away_and_dropped_again_elsewhere_is_not_replayed_sliding_between_its_two_uses()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        var replay = ReplayLayout.Build(d.Scene.Find("UI")!);
        d.Director.knockoutReplay = replay;
        d.StartFight();
        var here = new Vector3(0f, 0.5f, 16f);
        var there = new Vector3(0f, 0.5f, -16f);
        var w = d.Director.SpawnWeapon(1, null, here, false, 0)!;
        d.Run(1f);
        // Put away in one frame, the same copy dropped at the other end before the next is recorded.
        d.Scene.Destroy(w.Node);
        d.Run(DirectorScene.Frame);
        // The spawn must return the very same weapon. With another copy, the recording would not
        // hold one weapon with two separate uses.
        Assert.Same(w, d.Director.SpawnWeapon(1, null, there, false, 0));
        d.Run(0.5f);
        d.Kill(0, d.Players(2));
        var seen = new List<float>();
        d.Scene.MakeCurrent();
        // 720 frames leave room for the 3 s before the playback and the 6 s it lasts.
        for (int i = 0; i < 60 * 12; i++)
        {
            d.Scene.Tick(DirectorScene.Frame);
            if (replay.Playing)
                seen.Add(w.Node.Position.Z);
        }
        // Assert.All passes on an empty list, so this makes sure that the playback was seen at
        // all.
        Assert.NotEmpty(seen);
        // A slide between the two uses would show a position such as z = 0, which is 16 units from
        // both ends and fails the 2 unit limit.
        Assert.All(seen, z => Assert.True(MathF.Abs(z - here.Z) < 2f || MathF.Abs(z - there.Z) < 2f, $"replayed at z = {z}"));
    }

    [Fact]
    public void Any_key_skips_the_replay()
    {
        var (d, replay) = LostLevel();
        // 3.2 s after the death is just past the 3 s at which the playback starts, so nearly all
        // of its 6 s are left to skip.
        d.Run(3.2f);
        Assert.True(replay.Playing);
        var lying = replay.panel!;
        d.Scene.Input.SetKey(Key.Space, true);
        d.Run(2f * DirectorScene.Frame);
        d.Scene.Input.SetKey(Key.Space, false);
        Assert.False(replay.Playing);
        Assert.False(lying.ActiveSelf);
        Assert.Equal(1f, d.Scene.Time.timeScale);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        var replay = ReplayLayout.Build(d.Scene.Find("UI")!);
        d.Director.knockoutReplay = replay;
        d.StartFight();
        d.Run(5f);
        // The recording has to be full first, so that the calls measured are those made at
        // Capacity.
        Assert.Equal(KnockoutReplay.Capacity, replay.FrameCount);
        // The counter covers this thread alone, so allocations on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Scene.MakeCurrent();
        for (int i = 0; i < 60; i++)
            replay.Record();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
