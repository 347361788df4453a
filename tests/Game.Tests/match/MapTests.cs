/*
 * Checks how a map freezes loose bodies for a slide and frees them afterwards. PrepareToTween
 * makes bodies kinematic, time then passes, and DoneTween clears the flag. Five boxes, one per
 * case, stand over a ground collider in one scene.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests.match;

public class MapTests
{
    [Fact]
    public void TheSlideSparesBombBodiesAndSkipsInactiveNodesAndEveryBodySimulatesAfterIt()
    {
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        var arena = scene.CreateNode("arena");
        var map = arena.AddComponent<Map>();
        var ground = new Node("ground", arena) { LocalPosition = new Vector3(0, -1, 0) };
        ground.AddComponent<BoxCollider>().size = new Vector3(1, 1, 20);

        Rigidbody Body(string name, float z, bool kinematic = false, bool active = true)
        {
            var n = new Node(name, arena) { LocalPosition = new Vector3(0, 3, z) };
            n.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            var rb = n.AddComponent<Rigidbody>();
            rb.isKinematic = kinematic;
            n.SetActive(active);
            return rb;
        }
        var bomb = Body("BombCrate", -4);
        // Differs from the first crate in letter case alone, and is frozen, so the name test that
        // spares bombs is case-sensitive.
        var lower = Body("bombcrate", -2);
        var prop = Body("Barrel", 0);
        var fixedPlatform = Body("Platform", 2, kinematic: true);
        var parked = Body("Spare", 4, active: false);

        map.PrepareToTween();
        Assert.False(bomb.isKinematic);
        Assert.True(lower.isKinematic);
        Assert.True(prop.isKinematic);
        Assert.False(parked.isKinematic);

        scene.Advance(0.5f);
        Assert.True(bomb.position.Y < 2.5f, "the bomb crate falls during the slide");
        Assert.Equal(3f, prop.position.Y, 3);

        // Set by hand so that DoneTween would visibly clear it if it touched inactive nodes.
        parked.isKinematic = true;
        map.DoneTween();
        Assert.False(prop.isKinematic);
        Assert.False(lower.isKinematic);
        // This body was kinematic before the slide too: DoneTween does not restore earlier states,
        // it releases the body.
        Assert.False(fixedPlatform.isKinematic);
        Assert.True(parked.isKinematic, "an inactive node's body is left alone");
    }
}
