using System.Numerics;

namespace Stickbrawl.GameTests.match;

/// <summary>The player's deeds reach the day's missions from where they happen; the opponents' do not.</summary>
public class MissionReportTests
{
    static float Progress(DirectorScene d, MissionType type) => d.Missions.todayMissions.Single(m => m!.type == type)!.CurrentProgress;

    [Fact]
    public void HitsHeadshotsPickupsAndRunningOfThePlayerCountAndThoseOfOpponentsDoNot()
    {
        var d = new DirectorScene();
        d.StartFight();
        var enemy = d.Players(1);

        d.Scene.MakeCurrent();
        d.Health(2).TakeDamage(30f, d.Player, true);
        d.Health(0).TakeDamage(40f, enemy, true);
        Assert.Equal(30f, Progress(d, MissionType.DealDamage));
        Assert.Equal(1f, Progress(d, MissionType.Headshot));

        d.Director.SpawnWeapon(0, enemy, Vector3.Zero, true, 0);
        Assert.Equal(0f, Progress(d, MissionType.PickUpWeapon));
        d.Director.SpawnWeapon(0, d.Player, Vector3.Zero, true, 0);
        Assert.Equal(1f, Progress(d, MissionType.PickUpWeapon));

        float before = Progress(d, MissionType.Run);
        d.Scene.MakeCurrent();
        for (int i = 0; i < 60; i++)
        {
            d.Controller.Steer(1f);
            d.Run(DirectorScene.Frame);
        }
        // The main body's speed over 250, every frame: a second of running at a few units a second.
        Assert.InRange(Progress(d, MissionType.Run) - before, 0.2f, 5f);
    }
}
