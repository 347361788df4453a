/*
 * Lays fighters on the ground and watches whether CharacterRecovery gets them up. LyingFighter
 * creates each body, living or dead, and SecondsToStandUp steps the scene while polling IsDown.
 * Each fighter in a scene gets its own layer, because collisions between bodies are switched per
 * pair of layers.
 */
using System.Numerics;

namespace Stickbrawl.GameTests;

/// <summary>Living fighters that are down too long get back up; corpses do not hold them.</summary>
public sealed class RecoveryTests
{
    /// <summary>
    /// A quarter turn about x takes the body's up axis from +y to +z, so it lies along the play
    /// plane.
    /// </summary>
    static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    static CharacterInformation LyingFighter(FighterArena arena, float y, float z, int layer, bool alive)
    {
        var node = arena.Scene.Instantiate(arena.Template, new Vector3(0f, y, z), Lying);
        node.SetLayerRecursively(layer);
        arena.Scene.MakeCurrent();
        arena.Scene.Tick(FighterArena.Frame);
        var info = node.Get<CharacterInformation>()!;
        // A fighter that is not respawned counts as a corpse in these tests, so the dead case
        // needs no further step.
        if (alive)
            info.Node.Get<CharacterHealth>()!.Respawn(100f);
        return info;
    }

    /// <summary>Seconds until the fighter has been up (head high over its feet) for half a second, or NaN.</summary>
    static float SecondsToStandUp(FighterArena arena, CharacterInformation info, float limit, Action? everyFrame = null)
    {
        var recovery = info.Node.Get<CharacterRecovery>()!;
        float t = 0f, up = 0f;
        while (t < limit)
        {
            everyFrame?.Invoke();
            arena.Scene.Tick(FighterArena.Frame);
            t += FighterArena.Frame;
            // Any frame spent down resets the count, so a brief bounce upright does not pass. A
            // fighter up from 1.2 s on is recognised at about 1.7 s and reported as 1.2; one that
            // rises in the last half second before the limit gives NaN.
            up = recovery.IsDown ? 0f : up + FighterArena.Frame;
            if (up >= 0.5f)
                return t - 0.5f;
        }
        return float.NaN;
    }

    [Fact]
    public void A_fighter_wedged_under_two_corpses_is_up_within_two_and_a_half_seconds()
    {
        var arena = new FighterArena();
        var me = LyingFighter(arena, 0.3f, 0f, 9, alive: true);
        LyingFighter(arena, 0.8f, 0.3f, 10, alive: false);
        LyingFighter(arena, 1.3f, -0.3f, 11, alive: false);
        float t = SecondsToStandUp(arena, me, 6f);
        // NaN sorts below zero in this range check, so never standing up fails as well.
        Assert.InRange(t, 0f, 2.5f);
        // Once up, the corpses are solid to it again.
        arena.Run(0.5f);
        Assert.False(arena.World.GetIgnoreLayerCollision(9, 10));
        Assert.False(arena.World.GetIgnoreLayerCollision(9, 11));
    }

    [Fact]
    public void A_frozen_or_dead_fighter_gets_no_help()
    {
        var arena = new FighterArena();
        var frozen = LyingFighter(arena, 0.3f, -4f, 9, alive: true);
        frozen.Freeze(true);
        var dead = LyingFighter(arena, 0.3f, 4f, 10, alive: false);
        arena.Run(4f);
        Assert.False(frozen.Node.Get<CharacterRecovery>()!.helping);
        // The frozen fighter lies down too, yet its down time must stay at zero rather than build
        // up until it is released.
        Assert.Equal(0f, frozen.Node.Get<CharacterRecovery>()!.sinceDown);
        // IsDown describes posture even for a corpse; it is the help that death rules out.
        Assert.True(dead.Node.Get<CharacterRecovery>()!.IsDown);
        Assert.False(dead.Node.Get<CharacterRecovery>()!.helping);
    }

    [Fact]
    public void A_standing_fighter_is_never_counted_down()
    {
        var arena = new FighterArena();
        var me = arena.Standing();
        var recovery = me.Node.Get<CharacterRecovery>()!;
        // The maximum over all frames is kept because a count that rose briefly and reset would be
        // missed by a single reading at the end.
        float most = 0f;
        arena.Run(5f, () => most = MathF.Max(most, recovery.sinceDown));
        Assert.Equal(0f, most);
    }
}
