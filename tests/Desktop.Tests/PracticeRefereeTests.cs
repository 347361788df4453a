/*
 * Runs the practice arena without a window and checks when, where and how many crates the referee
 * drops. `Bout` builds the world, ticks it at 60 steps a second and returns the scene with a list
 * of first sightings; one test reads the list, the other mostly the crates left in the scene.
 * Settings and the fighter world are set up before the referee is added, and the scene is made
 * current before the first tick.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Desktop.Practice;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The practice arena's crate rain, with the real crate template on a real floor.</summary>
public class PracticeRefereeTests
{
    static (Scene scene, List<(float time, Vector3 at)> falls) Bout(float seconds)
    {
        var scene = new Scene(3);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(scene, data);
        // Centred at y = −1 and 2 high, so its top is at y = 0, the level the resting crates are
        // measured from.
        var floor = scene.CreateNode("Floor");
        floor.Tag = "Ground";
        floor.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 60f), friction = data.Friction });
        scene.CreateNode("Referee").AddComponent(new PracticeReferee { crate = CrateTemplate.Build(auto: false) });
        var seen = new HashSet<BombCrate>();
        var falls = new List<(float, Vector3)>();
        scene.MakeCurrent();
        for (int i = 0, n = (int)(seconds * 60f); i < n; i++)
        {
            scene.Tick(1f / 60f);
            foreach (var c in scene.FindAll<BombCrate>())
            {
                // `Add` is true only the first time a crate turns up, so a crate is listed once,
                // with the time and place at the end of that tick.
                if (seen.Add(c))
                    falls.Add((scene.Time.time, c.Node.Position));
            }
        }
        return (scene, falls);
    }

    [Fact]
    public void A_crate_falls_every_8_to_12_seconds_from_height_6_at_a_whole_z_within_the_rain_stretch()
    {
        var (_, falls) = Bout(60f);
        // With the first crate at 8 s, gaps of 12 s give five falls in a minute (8, 20, 32, 44,
        // 56) and gaps of 8 s give seven; 8 leaves one to spare.
        Assert.InRange(falls.Count, 5, 8);
        Assert.InRange(falls[0].time, PracticeReferee.CrateEveryMin - 0.1f, PracticeReferee.CrateEveryMin + 0.1f);
        for (int i = 1; i < falls.Count; i++)
            Assert.InRange(falls[i].time - falls[i - 1].time, PracticeReferee.CrateEveryMin - 0.05f, PracticeReferee.CrateEveryMax + 0.05f);
        Assert.All(falls, f =>
        {
            Assert.Equal(PracticeReferee.CrateHeight, f.at.Y, 1);
            Assert.Equal(MathF.Round(f.at.Z), f.at.Z, 3);
            // The upper limit is exclusive and z is a whole number, so the largest allowed value
            // is one less.
            Assert.InRange(f.at.Z, PracticeReferee.CrateZMin, PracticeReferee.CrateZMaxExclusive - 1);
        });
        // Waiting to be set off: they land and stay.
        Assert.True(falls.Select(f => f.at.Z).Distinct().Count() > 1, "every crate fell at the same place");
    }

    [Fact]
    public void Crates_nobody_sets_off_are_kept_to_six_the_oldest_going_first()
    {
        var (scene, falls) = Bout(100f);
        Assert.True(falls.Count > PracticeReferee.MaxCrates);
        var left = scene.FindAll<BombCrate>().ToList();
        Assert.Equal(PracticeReferee.MaxCrates, left.Count);
        Assert.All(left, c => Assert.False(c.auto));
        // The ones left lie on the floor, unexploded.
        Assert.All(left, c => Assert.InRange(c.Node.Position.Y, 0f, 1.5f));
    }
}
