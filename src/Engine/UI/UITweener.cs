using System.Numerics;

namespace Stickbrawl.Engine.UI;

public enum UITweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

public enum UITweenStyle
{
    /// <summary>Runs to the end and stops (switches itself off).</summary>
    Once,

    /// <summary>Starts over at the end.</summary>
    Loop,

    /// <summary>Turns back at each end.</summary>
    PingPong,
}


/// <summary>Hears a tween finish without a delegate (a component reference survives template copies).</summary>
public interface IUITweenListener
{
    void OnTweenFinished(UITweener tween);
}

/// <summary>
/// Base of the tweens: runs a factor from 0 to 1 over <see cref="duration"/> (after <see cref="delay"/>)
/// while the component is enabled, and applies the eased factor. Real time by default, so screens animate
/// while the game is paused; with <see cref="ignoreTimeScale"/> off it follows game time and halts at time scale 0.
/// A tween enabled in the scene plays by itself; <see cref="PlayForward"/> and <see cref="PlayReverse"/> play it
/// from where it is, <see cref="ResetToBeginning"/> puts it back to the start of its current direction.
/// </summary>
public abstract class UITweener : Component
{
    public UITweenMethod method = UITweenMethod.Linear;

    /// <summary>When set, replaces <see cref="method"/>: the factor is mapped through it.</summary>
    public Curve? curve;

    public UITweenStyle style = UITweenStyle.Once;
    public float duration = 1f;
    public float delay;
    public bool ignoreTimeScale = true;

    /// <summary>A component implementing <see cref="IUITweenListener"/> told when a Once tween finishes.</summary>
    public Component? finishedReceiver;

    float factor;
    private protected bool reverse;
    [NotCopied] bool tweenStarted;
    [NotCopied] float delayLeft;

    /// <summary>Raised when a Once tween reaches its end. Subscribe at OnCreate: copies of a template do not carry it.</summary>
    public event Action<UITweener>? onFinished;

    /// <summary>Where the tween is, 0 at the start and 1 at the end; setting it applies it at once.</summary>
    public float tweenFactor
    {
        get => factor;
        set
        {
            factor = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Sample(factor, false);
        }
    }

    /// <summary>True when playing (or set to play) from 1 back to 0.</summary>
    public bool IsReversed => reverse;

    /// <summary>Plays toward the end from where the tween is now.</summary>
    public void PlayForward() => Play(forward: true);

    /// <summary>Plays back toward the start from where the tween is now.</summary>
    public void PlayReverse() => Play(forward: false);

    public void Play(bool forward)
    {
        reverse = !forward;
        if (!Enabled)
        {
            tweenStarted = false;
            Enabled = true;
        }
        Sample(factor, false);
    }

    /// <summary>Plays the other way.</summary>
    public void Toggle() => Play(forward: reverse);

    /// <summary>Jumps to the start of the current direction (0 forward, 1 reversed) and applies it, without changing whether it runs; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        tweenStarted = false;
        factor = reverse ? 1f : 0f;
        Sample(factor, false);
    }

    /// <summary>Applies the tween at <paramref name="at"/> (0…1, before easing).</summary>
    public void Sample(float at, bool isFinished = false)
    {
        float t = Math.Clamp(float.IsNaN(at) ? 0f : at, 0f, 1f);
        OnUpdate(Ease(t), isFinished);
    }

    /// <summary>The eased value for a factor: the curve's when set, else the method's.</summary>
    public float Ease(float t)
    {
        if (curve is not null)
            return curve.Evaluate(t);
        return method switch
        {
            UITweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
            UITweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
            UITweenMethod.EaseInOut => t - MathF.Sin(t * 2f * MathF.PI) / (2f * MathF.PI),
            _ => t,
        };
    }

    /// <summary>Applies an eased value (0 is the start, 1 the end; curves may go beyond).</summary>
    protected abstract void OnUpdate(float value, bool isFinished);

    protected internal override void OnFrame()
    {
        var time = Time;
        float dt = ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        if (!tweenStarted)
        {
            tweenStarted = true;
            delayLeft = Math.Max(0f, delay);
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return;
            dt = -delayLeft; // what is left of this frame after the delay
            delayLeft = 0f;
        }
        if (dt <= 0f)
            return;
        float step = duration > 0f ? dt / duration : 1f;
        float f = factor + (reverse ? -step : step);

        switch (style)
        {
            case UITweenStyle.Loop:
                if (f > 1f)
                    f -= MathF.Floor(f);
                else if (f < 0f)
                    f -= MathF.Floor(f);
                factor = f;
                Sample(factor, false);
                return;
            case UITweenStyle.PingPong:
                // Whole round trips change nothing; then reflect at most twice.
                if (f > 1f)
                    f -= 2f * MathF.Floor((f - 1f) / 2f);
                else if (f < 0f)
                    f += 2f * MathF.Floor(-f / 2f);
                while (f > 1f || f < 0f)
                {
                    if (f > 1f)
                        f = 2f - f;
                    else
                        f = -f;
                    reverse = !reverse;
                }
                factor = f;
                Sample(factor, false);
                return;
        }

        bool done = reverse ? f <= 0f : f >= 1f;
        factor = Math.Clamp(f, 0f, 1f);
        Sample(factor, done);
        if (!done)
            return;
        Enabled = false;
        try
        {
            onFinished?.Invoke(this);
            if (finishedReceiver.IsPresent() && finishedReceiver is IUITweenListener listener)
                listener.OnTweenFinished(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} finished callback on '{Name}'");
        }
    }
}

/// <summary>Moves a node's local position from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 value
    {
        get => Node.LocalPosition;
        set => Node.LocalPosition = value;
    }

    protected override void OnUpdate(float v, bool isFinished) => Node.LocalPosition = Vector3.Lerp(from, to, v);

    /// <summary>Tweens <paramref name="node"/> from where it is to <paramref name="position"/> (adding the tween if needed) and plays it.</summary>
    public static TweenPosition Begin(Node node, float duration, Vector3 position)
    {
        var t = node.Get<TweenPosition>() ?? node.AddComponent<TweenPosition>();
        t.from = node.LocalPosition;
        t.to = position;
        t.duration = duration;
        t.reverse = false;
        t.ResetToBeginning();
        t.PlayForward();
        return t;
    }
}

/// <summary>Scales a node from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    protected override void OnUpdate(float v, bool isFinished) => Node.LocalScale = Vector3.Lerp(from, to, v);

    public static TweenScale Begin(Node node, float duration, Vector3 scale)
    {
        var t = node.Get<TweenScale>() ?? node.AddComponent<TweenScale>();
        t.from = node.LocalScale;
        t.to = scale;
        t.duration = duration;
        t.reverse = false;
        t.ResetToBeginning();
        t.PlayForward();
        return t;
    }
}

/// <summary>Fades the panel on its node (which fades everything in it) or, without one, the widget on its node.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get
        {
            var panel = Node.Get<UIPanel>();
            if (panel is not null)
                return panel.alpha;
            return Node.Get<UIWidget>()?.alpha ?? 0f;
        }
        set
        {
            var panel = Node.Get<UIPanel>();
            if (panel is not null)
            {
                panel.alpha = value;
                return;
            }
            var widget = Node.Get<UIWidget>();
            if (widget is not null)
                widget.alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    protected override void OnUpdate(float v, bool isFinished) => value = from + (to - from) * v;

    public static TweenAlpha Begin(Node node, float duration, float alpha)
    {
        var t = node.Get<TweenAlpha>() ?? node.AddComponent<TweenAlpha>();
        t.from = t.value;
        t.to = alpha;
        t.duration = duration;
        t.reverse = false;
        t.ResetToBeginning();
        t.PlayForward();
        return t;
    }
}
