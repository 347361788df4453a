namespace Stickbrawl.Engine.Tests.Core;

public class FrameOrderTests
{
    static (Scene scene, List<string> journal) Build()
    {
        // The physics recorder and both probes share one list, so it gives a single order across
        // all of them.
        var journal = new List<string>();
        var scene = new Scene { Physics = new RecordingPhysics(journal) };
        foreach (var name in new[] { "a", "b" })
            scene.CreateNode(name).AddComponent(new Probe { journal = journal, label = name });
        return (scene, journal);
    }

    [Fact]
    public void NewComponentsAreCreatedAndEnabledAtOnceAndStartBeforeTheirFirstStep()
    {
        var (scene, journal) = Build();
        Assert.Equal(new[] { "a.create", "a.enabled", "b.create", "b.enabled" }, journal);
        journal.Clear();

        scene.Tick(1f / 60f);

        Assert.Equal(new[] { "a.start", "b.start", "a.step", "b.step", "world", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void ParkedComponentsLeaveTheStartQueueAndStartOnceWhenShownOrSwitchedOn()
    {
        var journal = new List<string>();
        var scene = new Scene();
        var panel = scene.CreateNode("panel");
        // The panel is hidden before the rows are added, so their components go into an inactive
        // tree from the outset.
        panel.SetActive(false);
        for (int i = 0; i < 50; i++)
            new Node("row" + i, panel).AddComponent(new Probe { journal = journal, label = "row" + i });
        var off = scene.CreateNode("off").AddComponent(new Probe { journal = journal, label = "off", Enabled = false });
        scene.Tick(1f / 60f);
        // Components that cannot start yet must not linger in the queue, or every frame would go
        // through them again.
        Assert.Equal(0, scene.PendingStartCount);
        Assert.DoesNotContain(journal, j => j.EndsWith(".start", StringComparison.Ordinal));

        // Shown, switched off again before its frame, shown again: one start each, in the frame after.
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        off.Enabled = true;
        journal.Clear();
        scene.Tick(1f / 60f);
        // 50 rows plus "off" make 51. Labels are unique, so an equal count of distinct entries
        // below means that none started twice.
        Assert.Equal(51, journal.Count(j => j.EndsWith(".start", StringComparison.Ordinal)));
        Assert.Equal(51, journal.Distinct().Count(j => j.EndsWith(".start", StringComparison.Ordinal)));
        Assert.Equal(0, scene.PendingStartCount);

        // Hiding and showing components that have already started must not start them again.
        panel.SetActive(false);
        panel.SetActive(true);
        journal.Clear();
        scene.Tick(1f / 60f);
        Assert.DoesNotContain(journal, j => j.EndsWith(".start", StringComparison.Ordinal));
    }

    [Fact]
    public void StepsComeBeforeFramesAndLateFramesAfterEveryFrame()
    {
        var (scene, journal) = Build();
        // Half the frame's length, so each 1/60 s tick holds two fixed steps. The starts happen in
        // the first tick and are cleared away.
        scene.Time.fixedDeltaTime = 1f / 120f;
        scene.Tick(1f / 60f);
        journal.Clear();

        scene.Tick(1f / 60f);

        Assert.Equal(
            new[] { "a.step", "b.step", "world", "a.step", "b.step", "world", "a.frame", "b.frame", "a.late", "b.late" },
            journal);
    }

    [Fact]
    public void RemovalHappensAtTheEndOfTheFrame()
    {
        var (scene, journal) = Build();
        var a = scene.Roots[0];
        var b = scene.Roots[1];
        // Fetched while the node is live, so the test still holds the component after its removal.
        var probeA = a.Get<Probe>()!;
        scene.Tick(1f / 60f);
        journal.Clear();

        // b removes a during its frame: a still gets its late frame, then goes.
        b.AddComponent(new ActionOnFrame(() => scene.Destroy(a)));
        scene.Tick(1f / 60f); // the new component starts this frame and acts in it
        Assert.True(a.IsDestroyed);
        Assert.False(probeA.IsPresent());
        Assert.Equal(new[] { "a.step", "b.step", "world", "a.frame", "b.frame", "a.late", "b.late", "a.disabled", "a.destroyed" }, journal);
        Assert.DoesNotContain(a, scene.Roots);
        Assert.DoesNotContain(probeA, scene.FindAll<Probe>());
    }

    [Fact]
    public void DelayedRemovalWaitsForGameTime()
    {
        var scene = new Scene();
        var n = scene.CreateNode("n");
        scene.Destroy(n, 0.5f);
        // At 60 frames a second 0.5 s is 30 frames: after 29 the node is still there, and the
        // thirtieth removes it.
        scene.Advance(29f / 60f);
        Assert.True(n.IsPresent());
        scene.Advance(1f / 60f);
        Assert.False(n.IsPresent());
    }

    [Fact]
    public void AnExceptionInOneHookIsLoggedAndTheFrameGoesOn()
    {
        var journal = new List<string>();
        var scene = new Scene();
        // "bad" is created before "good", so its hook throws first and the entry "g.frame" shows
        // that the frame carried on.
        scene.CreateNode("bad").AddComponent(new ActionOnFrame(() => throw new InvalidOperationException("boom")));
        scene.CreateNode("good").AddComponent(new Probe { journal = journal, label = "g" });
        // The count is static and other tests may have raised it, so it is compared with its
        // earlier value and not with zero.
        var errorsBefore = Log.ErrorCount;
        using (Log.Capture())
        {
            scene.Tick(1f / 60f);
        }
        Assert.Contains("g.frame", journal);
        Assert.True(Log.ErrorCount > errorsBefore);
    }

    sealed class ActionOnFrame(Action action) : Component
    {
        public ActionOnFrame() : this(() => { }) { }

        protected internal override void OnFrame() => action();
    }
}
