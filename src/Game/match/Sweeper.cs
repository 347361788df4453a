using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Turns its node back and forth about the world x axis (in the arena plane) between <see cref="from"/>
/// and <see cref="to"/> degrees, one round trip every <see cref="period"/> seconds of game time, easing at
/// both ends. An arena's laser turret sweeps its beam with it; it halts while the game is paused.
/// </summary>
public sealed class Sweeper : Component
{
    public float from;
    public float to;
    public float period = 4f;

    [NotCopied] float elapsed;

    /// <summary>The angle now, in degrees about world +x.</summary>
    public float Angle
    {
        get
        {
            if (!(period > 0f))
                return from;
            float t = elapsed / period;
            t -= MathF.Floor(t);
            // 0 → 1 → 0 over one period, smooth at the turns.
            float k = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t);
            return from + (to - from) * k;
        }
    }

    protected override void OnStart()
    {
        // A pooled arena starts its sweep from the top on each use, as a new copy does.
        elapsed = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f))
            return;
        elapsed += dt;
        if (period > 0f && elapsed > period)
            elapsed -= MathF.Floor(elapsed / period) * period;
        Apply();
    }

    void Apply() => Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle * (MathF.PI / 180f));
}
