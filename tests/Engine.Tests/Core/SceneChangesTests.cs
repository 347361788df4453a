/*
 * Checks that the scene's change total rises for structural changes and stays still on quiet
 * frames. A Fixture supplies a ticked scene with one live node, its child, and a template node
 * built outside the scene for copying. Each test brings the fixture to its starting state, reads
 * the total, acts, runs frames and reads the total again.
 */
using System.Numerics;

namespace Stickbrawl.Engine.Tests;

/// <summary>
/// The change counts tell a frame with an event from a quiet one for the allocation figures: each kind of
/// change must move them, and a frame that only runs its components must not.
/// </summary>
public class SceneChangesTests
{
    sealed class Ticker : Component
    {
        public int frames;

        protected internal override void OnFrame() => frames++;
    }

    sealed class Fixture
    {
        public readonly Scene scene = new();
        public readonly Node live;
        public readonly Node template = new("template");

        public Fixture()
        {
            live = scene.CreateNode("live");
            live.AddComponent<Ticker>();
            new Node("child", live);
            template.AddComponent<Ticker>();
            // Running one frame here lets the set-up's own changes settle before a test takes its
            // baseline. It also gives the live ticker its first frame.
            scene.Tick(1f / 60f);
        }
    }

    public static TheoryData<string> Changes() => new()
    {
        "create", "add component", "instantiate", "take", "hide", "show", "destroy", "pooled copy back",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_moves_the_count(string change)
    {
        var f = new Fixture();
        Ticker? taken = null;
        // Showing needs a hidden node and returning needs a copy already taken. Both are prepared
        // before the baseline, so their own changes are not mistaken for the one under test.
        if (change is "show")
            f.live.SetActive(false);
        if (change is "pooled copy back")
            taken = f.scene.Take(f.template.Get<Ticker>()!, Vector3.Zero, Quaternion.Identity);
        f.scene.Tick(1f / 60f);
        long before = f.scene.Changes.Total;

        switch (change)
        {
            case "create": f.scene.CreateNode("new"); break;
            case "add component": f.live.AddComponent<Ticker>(); break;
            case "instantiate": f.scene.Instantiate(f.template); break;
            case "take": f.scene.Take(f.template.Get<Ticker>()!, Vector3.Zero, Quaternion.Identity); break;
            case "hide": f.live.SetActive(false); break;
            case "show": f.live.SetActive(true); break;
            case "destroy": f.scene.Destroy(f.live); break;
            case "pooled copy back": f.scene.Destroy(taken!.Node); break;
        }
        // The total is read after a full frame, so a change that is only counted while the frame
        // runs is included.
        f.scene.Tick(1f / 60f);

        Assert.True(f.scene.Changes.Total > before, $"{change} left the count at {before}");
    }

    [Fact]
    public void Frames_that_only_run_components_and_routines_leave_it_alone()
    {
        var f = new Fixture();
        var ticker = f.live.Get<Ticker>()!;
        f.live.Position = new Vector3(1f, 2f, 3f);
        long before = f.scene.Changes.Total;

        f.scene.Advance(1f);

        // One second is 60 frames; the one subtracted is the frame the fixture ran.
        Assert.Equal(60, ticker.frames - 1);
        Assert.Equal(before, f.scene.Changes.Total);
    }
}
