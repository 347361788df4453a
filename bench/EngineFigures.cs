/*
 * Measures the engine without the game's content: copying a node tree, ticking many small
 * components, and moving the UI focus. Run times the first two in separate scenes, then calls
 * FocusMove, which builds its own. Each part repeats its work untimed first, to keep start-up
 * costs such as JIT compilation out of the figure, then divides the elapsed time by the number of
 * rounds. The last two also report allocated bytes, counted for the calling thread only.
 */
using System.Diagnostics;
using System.Numerics;
using Stickbrawl.Engine;
using UI = Stickbrawl.Engine.UI;

namespace Stickbrawl.Bench;

/// <summary>Template copying and the cost of one frame of a busy scene.</summary>
static class EngineFigures
{
    /// <summary>
    /// Payload for the copied tree: a number, a component, a node, an array and a list, so that a
    /// copy meets fields of several shapes.
    /// </summary>
    public sealed class Limb : Component
    {
        public float strength = 1;
        public Limb? next;
        public Node? anchor;
        public Limb[] siblings = [];
        public List<Node> touched = new();
    }

    public sealed class Ticker : Component
    {
        public int frames;
        public float sum;

        protected internal override void OnFrame()
        {
            frames++;
            sum += Time.deltaTime;
        }
    }

    /// <summary>Twelve nodes in a chain-and-branch tree, a component on each, pointing at each other.</summary>
    public static Node BuildTemplate()
    {
        var root = new Node("root");
        var nodes = new List<Node> { root };
        // The parent index (i - 1) / 2 makes a binary tree: nodes 1 and 2 hang from the root, node
        // 11 from node 5.
        for (int i = 1; i < 12; i++)
            nodes.Add(new Node($"n{i}", nodes[(i - 1) / 2]) { LocalPosition = new Vector3(0, 0.3f, 0.1f * i) });
        var limbs = nodes.Select(n => n.AddComponent<Limb>()).ToArray();
        // Wired only after every limb exists, as the links run forwards and wrap round: limb 11
        // has next 0, anchor node 4 and siblings 1 and 2.
        for (int i = 0; i < limbs.Length; i++)
        {
            limbs[i].next = limbs[(i + 1) % limbs.Length];
            limbs[i].anchor = nodes[(i + 5) % nodes.Count];
            limbs[i].siblings = [limbs[(i + 2) % 12], limbs[(i + 3) % 12]];
            limbs[i].touched = [nodes[i]];
        }
        return root;
    }

    public static void Run()
    {
        Log.Sink = null;
        var scene = new Scene(1);
        var template = BuildTemplate();

        // Instantiate: warm up, then copies destroyed each frame as bullets would be.
        for (int i = 0; i < 200; i++)
            scene.Destroy(scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        scene.Tick(1f / 60f);
        const int copies = 5000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < copies; i++)
        {
            // The timed round covers the copy, its destruction and a share of a tick: one tick
            // follows every 50 copies, 100 in all.
            var copy = scene.Instantiate(template, new Vector3(0, 1, i * 0.01f), Quaternion.Identity);
            scene.Destroy(copy);
            if (i % 50 == 49)
                scene.Tick(1f / 60f);
        }
        sw.Stop();
        Figures.Emit("engine.instantiate.us", sw.Elapsed.TotalMicroseconds / copies, "us");

        // One frame of 1,000 components doing trivial work.
        var busy = new Scene(2);
        for (int i = 0; i < 1000; i++)
            busy.CreateNode($"t{i}").AddComponent<Ticker>();
        for (int i = 0; i < 300; i++)
            busy.Tick(1f / 60f);
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++)
            busy.Tick(1f / 60f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Figures.Emit("engine.frame.us", sw.Elapsed.TotalMicroseconds / frames, "us");
        Figures.Emit("engine.frame.alloc_bytes", (double)allocated / frames, "bytes");

        FocusMove();
    }

    // A screen of three rows of four buttons under a modal-free panel: the focus walks round it, one key a frame.
    static void FocusMove()
    {
        var scene = new Scene(3);
        var root = scene.CreateNode("UI").AddComponent<UI.UIRoot>();
        var ui = UI.UISystem.Of(scene);
        var screen = scene.CreateNode("screen", root.Node);
        screen.AddComponent<UI.UIPanel>();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                var n = scene.CreateNode($"b{row}{col}", screen);
                // Columns 300 apart and rows 200 apart leave a gap of 100 between the 200 × 100
                // buttons both ways.
                n.LocalPosition = new Vector3(-450f + col * 300f, 200f - row * 200f, 0f);
                n.AddComponent(new UI.UISprite { width = 200, height = 100 });
                n.AddComponent<UI.UITouchArea>();
                n.AddComponent<UI.UIButton>();
            }
        }
        // The moves cancel out over eight commands, and 3,000 warm-up moves are 375 whole rounds,
        // so the timed loop starts at the same point of the walk.
        UI.UINavCommand[] walk = [UI.UINavCommand.Right, UI.UINavCommand.Right, UI.UINavCommand.Right, UI.UINavCommand.Down,
            UI.UINavCommand.Left, UI.UINavCommand.Left, UI.UINavCommand.Left, UI.UINavCommand.Up];
        // Long enough for the JIT's tiers to settle: their own bookkeeping is not the focus's.
        for (int i = 0; i < 3000; i++)
        {
            ui.Navigate(walk[i % walk.Length]);
            scene.Tick(1f / 60f);
        }
        const int moves = 4000;
        // Created before the byte count is read, so the stopwatch object itself is not counted.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < moves; i++)
        {
            ui.Navigate(walk[i % walk.Length]);
            scene.Tick(1f / 60f);
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Figures.Emit("ui.focus_move.us", sw.Elapsed.TotalMicroseconds / moves, "us");
        Figures.Emit("ui.focus_move.alloc_bytes", (double)allocated / moves, "bytes");
    }
}
