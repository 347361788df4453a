/*
 * Runs the fighters behind the menu and checks their protection, sounds, waiting, placing, yard
 * and effect on the camera. MenuScene builds them, and Start plays the frame in which they appear.
 * From there the tests switch the demonstration with Hide and Show, or open a menu screen, and run
 * time where physics or a delay must catch up. Show's argument decides whether the fighters wait
 * again; placing them on their start points happens either way.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>The demonstration behind the menu: harmless fighters, silent under an open screen, and where each show puts them.</summary>
public class MenuDemoTests
{
    [Fact]
    public void DemoFightersComeUpOnTheirStartPointsDressedAndCannotBeHurtNorShowABar()
    {
        var m = new MenuScene();
        m.Start();
        Assert.True(m.Demo.visualObject!.ActiveSelf);
        var players = m.DemoPlayers;
        Assert.Equal(4, players.Length);
        for (int i = 0; i < players.Length; i++)
        {
            var f = players[i];
            Assert.Equal("DemoPlayer" + i, f.Node.Name);
            Assert.True(f.isDemo);
            Assert.Same(m.Demo, f.menuVisual);
            // Each fighter has a layer of its own, counted up from FirstFighterLayer, and the
            // whole node tree must carry it, not just the root.
            Assert.All(f.Node.GetAllInChildren<Node>(), n => Assert.Equal(Stickbrawl.Game.FirstFighterLayer + i, n.Layer));
            Assert.Contains(f.activeOutfit, Storage.instance!.outfits);
            Assert.Equal(MenuScene.SpawnZ[i], f.mainRig!.position.Z, 1);
        }

        m.Run(1f); // past the spawn protection
        var victim = players[0];
        var health = victim.characterHealth!;
        var head = victim.headTransform!.Get<CharacterPart>()!;
        head.TakeDamage(30f, players[1], new Vector3(0f, 0f, 40f));
        m.Run(0.2f);
        health.TakeDamage(1000f, null, false); // a kill zone's blow
        // Neither route to damage may count: 30 through a body part from another fighter, nor 1000
        // straight to the health with no attacker, ten times what it holds.
        Assert.Equal(100f, health.currentHealth);
        Assert.True(victim.isAlive);
        // The bar group is there but has no size.
        Assert.Equal(Vector3.Zero, health.hpGroup!.LocalScale);
    }

    [Fact]
    public void AListedScreenOpenSilencesOnlyTheDemoFightersAndClosingItRestoresThem()
    {
        var m = new MenuScene();
        m.Start();
        var outsider = m.Arena.Spawn(new Vector3(0f, 0.3f, 30f), layer: 13);
        // Two sounds for each of the four fighters, eight in all. They are played with no frame in
        // between, so none can end before PlayingCount is read and the difference is exact.
        Action[] sounds = [.. m.DemoPlayers.Select(p => (Action)p.PlayJump), .. m.DemoPlayers.Select(p => (Action)p.PlayGetHit)];

        m.Parts.menu.ShowDailyMission();
        Assert.False(m.Demo.CanPlaySound());
        int before = m.Arena.Audio.PlayingCount;
        foreach (var play in sounds)
            play();
        Assert.Equal(before, m.Arena.Audio.PlayingCount);
        outsider.PlayJump();
        Assert.Equal(before + 1, m.Arena.Audio.PlayingCount);

        m.Parts.missionsScreen.HidePanel();
        Assert.True(m.Demo.CanPlaySound());
        before = m.Arena.Audio.PlayingCount;
        foreach (var play in sounds)
            play();
        Assert.Equal(before + sounds.Length, m.Arena.Audio.PlayingCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OnlyAStartingShowMakesTheDemoFightersWaitAgain(bool start, bool waits)
    {
        var m = new MenuScene();
        m.Start();
        var ai = m.DemoPlayers[0].Node.Get<AIController>()!;
        Assert.Equal(AIController.StartDelay, ai.startDelay, 1);
        // Half a second beyond the delay makes sure that it has run out; otherwise a positive
        // value after Show would not prove a restart.
        m.Run(AIController.StartDelay + 0.5f);
        Assert.True(ai.startDelay <= 0f);

        m.Demo.Hide();
        Assert.False(m.Demo.visualObject!.ActiveSelf);
        Assert.All(m.DemoPlayers, p => Assert.True(p.freeze));
        m.Demo.Show(start);
        Assert.Equal(waits, ai.startDelay > 0f);
        Assert.All(m.DemoPlayers, p => Assert.False(p.freeze));
    }

    [Fact]
    public void AnotherShowPutsFightersThatWanderedOffBackOnTheirStartPoints()
    {
        var m = new MenuScene();
        m.Start();
        m.Run(8f);
        var players = m.DemoPlayers;
        float farthest = players.Select((p, i) => MathF.Abs(p.mainRig!.position.Z - MenuScene.SpawnZ[i])).Max();
        // Guards the test itself: had nobody moved more than one unit, finding them on their start
        // points later would prove nothing.
        Assert.True(farthest > 1f, $"the demo fight did not move anyone ({farthest})");

        m.Demo.Hide();
        m.Demo.Show(false);
        m.Run(FighterArena.Frame);
        // Precision 0 compares whole units, which leaves room for the movement of the one frame
        // run since Show.
        for (int i = 0; i < players.Length; i++)
            Assert.Equal(MenuScene.SpawnZ[i], players[i].mainRig!.position.Z, 0);
    }

    [Fact]
    public void TheYardHiddenForALevelIsSolidAgainWhenTheMenuComesBack()
    {
        var m = new MenuScene();
        m.Start();
        m.Run(2f);
        var world = PhysicsWorld.Install(m.Arena.Scene);
        var floor = m.Demo.demoMap!.Node.Find("Floor")!.Get<BoxCollider>()!;
        var onFloor = floor.Node.Position;
        // The count is compared after three rounds of hiding and showing, so a body left behind or
        // lost in a round would show up in the total.
        int statics = world.StaticBodyCount;

        for (int round = 0; round < 3; round++)
        {
            m.Demo.Hide();
            m.Run(1f);
            // The small sphere sits at the middle of the floor block, so it finds the floor
            // exactly when its body is in the world.
            Assert.DoesNotContain(floor, world.OverlapSphere(onFloor, 0.1f));
            m.Demo.Show(true);
            m.Run(4f);
            Assert.Contains(floor, world.OverlapSphere(onFloor, 0.1f));
            Assert.All(m.DemoPlayers, p => Assert.True(p.isAlive));
        }
        Assert.Equal(statics, world.StaticBodyCount);
    }

    [Fact]
    public void TheCameraDoesNotShakeWhileTheDemonstrationIsShown()
    {
        var m = new MenuScene();
        var cam = m.Arena.Scene.Instantiate(CameraRig.Build(), new Vector3(-25f, 3f, 0f), Engine.Drawing.Camera.SideView);
        var shaker = cam.Get<CameraShakeController>()!;
        shaker.menuVisualEffect = m.Demo;
        var body = cam.Get<Engine.Physics.Rigidbody>()!;
        m.Start();

        shaker.AddShake(new Vector3(0f, 4f, 0f));
        Assert.Equal(0f, body.velocity.Y);
        m.Demo.Hide();
        shaker.AddShake(new Vector3(0f, 4f, 0f));
        // The push reaches the camera body within the call, multiplied by five: 4 becomes 20. The
        // same push left it at 0 while the demonstration was shown.
        Assert.Equal(20f, body.velocity.Y, 3);
    }
}
