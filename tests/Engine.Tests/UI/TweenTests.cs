/*
 * Checks how tweens keep time, ease, finish and write their value to a node, panel or widget. Most
 * tests share a position tween that slides from y = -200 to 0; they start it with the play and
 * reset calls, advance the scene's clock and read the node's y. Easing and custom curves are also
 * sampled directly, without the clock. The last tests cover the static Begin helpers and what
 * happens to a tween when its node is copied into a scene.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// Gives a tween whose y is -200 + 200 × progress, so a quarter of the way reads -150 and
    /// halfway reads -100. It is disabled, so nothing moves until the test plays it.
    /// </summary>
    static (UIFixture f, TweenPosition tween) Slide(float duration = 1f, bool realTime = true)
    {
        var f = new UIFixture();
        var node = f.Node("button");
        var tween = node.AddComponent<TweenPosition>();
        tween.Enabled = false; // authored as not playing
        tween.from = new Vector3(0f, -200f, 0f);
        tween.to = Vector3.Zero;
        tween.duration = duration;
        tween.ignoreTimeScale = realTime;
        return (f, tween);
    }

    static float Y(UITweener t) => t.Node.LocalPosition.Y;

    /// <summary>
    /// After half a second, game time at scale 0.5 has run 0.25 s of the 1 s slide, hence -150. A
    /// tween halted by scale 0 still counts as enabled, because it is waiting and has not finished.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, -100f)]
    [InlineData(true, 0f, -100f)]   // real time runs on while the game is paused
    [InlineData(true, 0.5f, -100f)]
    [InlineData(false, 1f, -100f)]
    [InlineData(false, 0.5f, -150f)]
    [InlineData(false, 0f, -200f)]  // game time halts
    public void A_tween_follows_real_or_game_time(bool realTime, float timeScale, float expectedY)
    {
        var (f, tween) = Slide(realTime: realTime);
        f.scene.Time.timeScale = timeScale;
        tween.ResetToBeginning();
        tween.PlayForward();
        f.scene.Advance(0.5f);
        Assert.Equal(expectedY, Y(tween), 2);
        Assert.True(tween.Enabled);
    }

    [Fact]
    public void Reset_jumps_to_the_start_without_playing_and_forward_then_reverse_run_both_ways()
    {
        var (f, tween) = Slide(duration: 0.5f);
        var finished = 0;
        tween.onFinished += _ => finished++;

        tween.ResetToBeginning();
        Assert.Equal(-200f, Y(tween));
        f.scene.Advance(0.3f);
        Assert.Equal(-200f, Y(tween)); // waits there

        tween.PlayForward();
        f.scene.Advance(0.25f);
        Assert.Equal(-100f, Y(tween), 2);
        // Only 0.25 s of the slide is left, so this overshoots the end. The value must land
        // exactly on 0, the tween must switch itself off, and the callback must fire just once.
        f.scene.Advance(0.5f);
        Assert.Equal(0f, Y(tween));
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished);

        tween.PlayReverse();
        f.scene.Advance(0.25f);
        Assert.Equal(-100f, Y(tween), 2);
        f.scene.Advance(0.5f);
        Assert.Equal(-200f, Y(tween));
        Assert.Equal(2, finished);

        // The beginning of a reversed tween is its end point.
        tween.ResetToBeginning();
        Assert.Equal(0f, Y(tween));
    }

    /// <summary>
    /// Playing forward does not rewind. The progress is already at its end, so a single frame is
    /// enough to finish again; only the reset brings back the full half second.
    /// </summary>
    [Fact]
    public void Playing_forward_from_the_end_finishes_again_at_once_but_a_reset_replays_it()
    {
        var (f, tween) = Slide(duration: 0.5f);
        tween.PlayForward();
        f.scene.Advance(1f);
        tween.PlayForward();
        f.Frame();
        Assert.Equal(0f, Y(tween));
        Assert.False(tween.Enabled);

        tween.ResetToBeginning();
        tween.PlayForward();
        f.scene.Advance(0.25f);
        Assert.Equal(-100f, Y(tween), 2);
    }

    /// <summary>
    /// The first 0.5 s is used up by the delay and the next 0.5 s covers half of the slide. After
    /// the reset, 0.25 s falls inside a fresh delay, so the node is still at the start.
    /// </summary>
    [Fact]
    public void The_delay_holds_the_start_and_counts_again_after_a_reset()
    {
        var (f, tween) = Slide();
        tween.delay = 0.5f;
        tween.ResetToBeginning();
        tween.PlayForward();
        f.scene.Advance(0.5f);
        Assert.Equal(-200f, Y(tween), 2);
        f.scene.Advance(0.5f);
        Assert.Equal(-100f, Y(tween), 2);

        tween.ResetToBeginning();
        f.scene.Advance(0.25f);
        Assert.Equal(-200f, Y(tween), 2);
    }

    /// <summary>
    /// 1.25 s overshoots the 1 s duration by 0.25 s. Loop carries that over from the start (-150),
    /// ping-pong runs it backwards from the end (0.75 of the way, -50), and once stops at the end
    /// point and switches off.
    /// </summary>
    [Theory]
    [InlineData(UITweenStyle.Loop, -150f, false, true)]
    [InlineData(UITweenStyle.PingPong, -50f, true, true)]
    [InlineData(UITweenStyle.Once, 0f, false, false)]
    public void Styles_decide_what_happens_at_the_end(UITweenStyle style, float expectedY, bool reversed, bool running)
    {
        var (f, tween) = Slide();
        tween.style = style;
        tween.PlayForward();
        f.scene.Advance(1.25f);
        Assert.Equal(expectedY, Y(tween), 1);
        Assert.Equal(reversed, tween.IsReversed);
        Assert.Equal(running, tween.Enabled);
    }

    /// <summary>
    /// The step is 0.2 / 0.0001 = 2000 durations long. Turning back just once at an end would leave
    /// the factor far outside 0 to 1, so the whole overshoot has to be folded in.
    /// </summary>
    [Fact]
    public void A_ping_pong_with_a_huge_step_stays_within_its_ends()
    {
        var (f, tween) = Slide(duration: 1e-4f);
        tween.style = UITweenStyle.PingPong;
        tween.PlayForward();
        f.scene.Tick(0.2f);
        Assert.InRange(tween.tweenFactor, 0f, 1f);
    }

    /// <summary>
    /// The middle values match a quarter sine wave: ease-in gives 1 - cos(45°) = 0.29289 and
    /// ease-out gives sin(45°) = 0.70711. Ease-in-out is slow at both ends, so it lies below the
    /// straight line at a quarter and above it at three quarters.
    /// </summary>
    [Theory]
    [InlineData(UITweenMethod.Linear, 0.5f)]
    [InlineData(UITweenMethod.EaseIn, 0.29289f)]
    [InlineData(UITweenMethod.EaseOut, 0.70711f)]
    [InlineData(UITweenMethod.EaseInOut, 0.5f)]
    public void Easing_keeps_the_ends_and_shapes_the_middle(UITweenMethod method, float atHalf)
    {
        var (_, tween) = Slide();
        tween.method = method;
        Assert.Equal(0f, tween.Ease(0f), 4);
        Assert.Equal(1f, tween.Ease(1f), 4);
        Assert.Equal(atHalf, tween.Ease(0.5f), 4);
        if (method == UITweenMethod.EaseInOut)
            Assert.True(tween.Ease(0.25f) < 0.25f && tween.Ease(0.75f) > 0.75f);
    }

    /// <summary>
    /// The curve's value is used unclamped as the progress: 1.5 gives -200 + 300 = 100, and 0.75 at
    /// a quarter gives -50. The ease-in method set beforehand must have no effect on either result.
    /// </summary>
    [Fact]
    public void A_custom_curve_replaces_the_method_and_may_come_back()
    {
        var (f, tween) = Slide();
        tween.method = UITweenMethod.EaseIn;
        tween.curve = Curve.Linear((0f, 0f), (0.5f, 1.5f), (1f, 1f));
        tween.Sample(0.5f);
        Assert.Equal(100f, Y(tween), 3); // overshoots past the end point
        tween.Sample(0.25f);
        Assert.Equal(-50f, Y(tween), 3);
        tween.PlayForward();
        f.scene.Advance(1f);
        Assert.Equal(0f, Y(tween), 3);
    }

    [Fact]
    public void Alpha_fades_the_panel_on_its_node_or_else_the_widget()
    {
        var f = new UIFixture();
        var panelNode = f.Node("backpack");
        var panel = panelNode.AddComponent<UIPanel>();
        var inside = f.Widget<UISprite>("icon", panelNode);
        var fade = panelNode.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.5f;
        fade.ResetToBeginning();
        fade.PlayForward();
        f.scene.Advance(0.25f);
        Assert.Equal(0.5f, panel.alpha, 2);
        // The icon's final alpha is its own 1 combined with the panel's 0.5, so fading a panel
        // fades its contents without touching their own settings.
        Assert.Equal(0.5f, inside.FinalAlpha, 2);
        Assert.Equal(1f, inside.alpha); // the widget's own alpha is left alone

        var label = f.Widget<UILabel>("time");
        // Begin receives the node, the duration and the target alpha, and takes the label's
        // current alpha of 1 as the start. This node has no panel, so the label's own alpha is
        // what changes.
        var labelFade = TweenAlpha.Begin(label.Node, 1f, 0f);
        f.scene.Advance(0.5f);
        Assert.Equal(0.5f, label.alpha, 2);
        Assert.Equal(1f, labelFade.from);
    }

    /// <summary>
    /// Halfway from the current scale of 2 to the target of 1 is 1.5. Begin must record the
    /// starting scale before the tween first writes to the node.
    /// </summary>
    [Fact]
    public void Scale_tween_and_begin_start_from_where_the_node_is()
    {
        var f = new UIFixture();
        var node = f.Node("play");
        node.LocalScale = new Vector3(2f, 2f, 1f);
        var pop = TweenScale.Begin(node, 1f, Vector3.One);
        f.scene.Advance(0.5f);
        Assert.Equal(1.5f, node.LocalScale.X, 2);
        Assert.Equal(new Vector3(2f, 2f, 1f), pop.from);
    }

    [Fact]
    public void A_copied_tween_keeps_its_settings_and_its_finished_receiver_points_into_the_copy()
    {
        var template = new Node("row");
        var tween = template.AddComponent<TweenPosition>();
        var listener = template.AddComponent<FinishedListener>();
        tween.to = new Vector3(10f, 0f, 0f);
        tween.duration = 0.5f;
        // The receiver is a component on the template's own node, so copying has to redirect it to
        // the matching component of the copy. The counts at the end, 1 on the copy and 0 here,
        // prove that it did.
        tween.finishedReceiver = listener;
        tween.onFinished += _ => Assert.Fail("a delegate of the template must not reach the copy");

        var f = new UIFixture();
        var copy = f.scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, f.root.Node);
        f.scene.Advance(0.6f);
        Assert.Equal(10f, copy.LocalPosition.X, 3);
        Assert.Equal(1, copy.Get<FinishedListener>()!.count);
        Assert.Equal(0, listener.count);
    }

    sealed class FinishedListener : Component, IUITweenListener
    {
        public int count;

        public void OnTweenFinished(UITweener tween) => count++;
    }
}
