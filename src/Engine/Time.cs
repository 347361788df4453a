namespace Stickbrawl.Engine;

/// <summary>
/// The scene's clocks. Game time is real time stretched by <see cref="timeScale"/>; physics steps of
/// <see cref="fixedDeltaTime"/> are paid for out of game time, so halving both keeps 60 steps per real second.
/// </summary>
public sealed class Time
{
    /// <summary>Longest real frame the game advances by; a stall does not turn into a jump.</summary>
    public const float MaxFrameDelta = 0.25f;

    double gameTime;
    double unscaledClock;
    double realTime;
    double stepAccumulator;
    float frameDelta;
    float fixedDelta = 1f / 60f;
    float scale = 1f;

    internal bool inPhysicsStep;

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public float deltaTime => inPhysicsStep ? fixedDelta : frameDelta * scale;

    public float unscaledDeltaTime => frameDelta;

    public float fixedDeltaTime
    {
        get => fixedDelta;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a physics step must be a positive length");
            fixedDelta = value;
        }
    }

    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds since the scene started.</summary>
    public float time => (float)gameTime;

    /// <summary>Unscaled seconds since the scene started (frames clamped like game time).</summary>
    public float unscaledTime => (float)unscaledClock;

    /// <summary>Real seconds since the scene started, as the front end reported them.</summary>
    public float realtimeSinceStartup => (float)realTime;

    public int frameCount { get; private set; }

    /// <summary>Physics steps taken since the scene started.</summary>
    public long stepCount { get; private set; }

    /// <summary>Frames per second the game asks the front end for (a window host paces itself by it).</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Most physics steps one frame may take; the rest of a long frame is dropped.</summary>
    public int maxStepsPerFrame { get; set; } = 8;

    internal double GameTimeExact => gameTime;
    internal double RealTimeExact => realTime;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        realTime += realDelta;
        frameDelta = Math.Min(realDelta, MaxFrameDelta);
        unscaledClock += frameDelta;
        gameTime += (double)frameDelta * scale;
        frameCount++;
        stepAccumulator += (double)frameDelta * scale;
    }

    /// <summary>Takes one step from the accumulator when a whole one is there.</summary>
    internal bool TryTakeStep(int takenThisFrame)
    {
        // A step counts as whole within a millionth of its length, so 1/120 s frames at half speed
        // do not lose a step to rounding.
        double step = fixedDelta;
        if (stepAccumulator + step * 1e-6 < step)
            return false;
        if (takenThisFrame >= maxStepsPerFrame)
        {
            stepAccumulator = Math.Min(stepAccumulator, step);
            return false;
        }
        stepAccumulator = Math.Max(0, stepAccumulator - step);
        stepCount++;
        return true;
    }
}
