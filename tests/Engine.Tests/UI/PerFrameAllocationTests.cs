/*
 * Guards the UI toolkit's frame path against garbage: once warmed up, twenty rounds of input,
 * tweening, scrolling and grid layout must allocate nothing on the test thread. The scene holds a
 * tweened panel with a button and a grid, beside a clipped scroll view of touchable rows. A local
 * function plays one round of pointer input and frames, and the same round serves for warm-up and
 * for measuring. The click count then proves that the input really reached the button.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class PerFrameAllocationTests
{
    [Fact]
    public void Routing_pointer_events_and_running_tweens_allocate_nothing_once_warm()
    {
        var f = new UIFixture();
        var panel = f.Node("panel");
        panel.AddComponent<UIPanel>();
        var fade = panel.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        // Looping and ping-pong styles keep the three tweens running through the measured rounds;
        // a tween that finished would drop out of the measurement.
        fade.style = UITweenStyle.PingPong;
        var slide = panel.AddComponent<TweenPosition>();
        slide.to = new Vector3(0f, 50f, 0f);
        slide.style = UITweenStyle.Loop;
        var pop = panel.AddComponent<TweenScale>();
        pop.from = Vector3.One;
        pop.to = new Vector3(1.2f, 1.2f, 1f);
        pop.curve = Curve.Linear((0f, 0f), (0.5f, 1f), (1f, 0f));
        pop.style = UITweenStyle.Loop;

        // The tap at (-300, 0) has to land wherever the tweens have put the panel. At scale 1.2
        // the button spans x from -480 to -240, and its half-height of at least 100 outweighs the
        // 50-unit slide.
        var buttonSprite = f.Widget<UISprite>("button", panel, x: -300f, w: 200, h: 200);
        buttonSprite.Node.AddComponent<UITouchArea>();
        var button = buttonSprite.Node.AddComponent<UIButton>();
        int clicks = 0;
        button.onClick += () => clicks++;

        var viewNode = f.Node("view", x: 300f);
        var clip = viewNode.AddComponent<UIPanel>();
        clip.clipping = true;
        clip.clipRegion = new Rect(-100f, -100f, 200f, 200f);
        viewNode.AddComponent<UIScrollView>().momentumAmount = 1f;
        var content = f.Node("content", viewNode);
        for (int i = 0; i < 8; i++)
        {
            var row = f.Widget<UISprite>($"row{i}", content, y: 75f - i * 50f, w: 180, h: 50);
            row.Node.AddComponent<UITouchArea>();
        }
        var grid = f.Node("grid", panel).AddComponent<UIGrid>();
        for (int i = 0; i < 4; i++)
            f.Node($"cell{i}", grid.Node);

        void OneRound()
        {
            f.Down(UIInput.MouseID, -300f, 0f);
            f.Frame();
            f.Up(UIInput.MouseID, -300f, 0f);
            f.Down(0, 300f, 50f);
            f.Frame();
            f.Move(0, 300f, 80f);
            f.Frame();
            f.Move(0, 300f, 120f);
            f.Up(0, 300f, 120f);
            f.Frame();
            grid.Reposition();
            f.Frame();
        }

        OneRound();
        OneRound();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            OneRound();
        // Taken before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two warm-up rounds and twenty measured ones, with one click each.
        Assert.Equal(22, clicks);
    }
}
