/*
 * Calls Collide on a fighter's ground checker with hand-made contacts and reads back the grounded
 * flags, the wall timer and the wall normal. Airborne supplies a fighter far above the floor with
 * those values preset, and NormalAt turns an angle into a surface normal. The last test uses a
 * standing fighter and real contacts instead.
 */
using System.Numerics;

namespace Stickbrawl.GameTests;

/// <summary>The ground checkers on the shins: what counts as ground, as a wall, and how long a touch is remembered.</summary>
public sealed class GroundCheckerTests
{
    // A fighter high in the air: no real contact reaches its checkers while a test feeds them.
    static (FighterArena arena, CharacterInformation info, PartCheckCollision checker) Airborne()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        var checker = info.groundCheckers[0];
        // Known starting values make a change visible: sinceWall stays at 1 unless a wall contact
        // resets it to 0.
        checker.isGrounded = false;
        checker.JustSwitched = false;
        info.sinceWall = 1f;
        info.wallNormal = Vector3.Zero;
        return (arena, info, checker);
    }

    /// <summary>
    /// Tilts the up vector towards +Z in the Y-Z plane: 0 gives (0, 1, 0), 90 gives (0, 0, 1) and
    /// 180 gives (0, -1, 0).
    /// </summary>
    static Vector3 NormalAt(float degreesFromUp)
    {
        float a = degreesFromUp * MathF.PI / 180f;
        return new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// The rows bracket the limits: 75 degrees is still ground and 80 already a wall, 95 is still a
    /// wall and 96 neither. The last two rows show that a fitting angle does nothing without the
    /// right tag.
    /// </summary>
    [Theory]
    [InlineData(0f, "Ground", true, false)]
    [InlineData(75f, "Ground", true, false)]
    [InlineData(80f, "Ground", false, true)]
    [InlineData(95f, "Ground", false, true)]
    [InlineData(96f, "Ground", false, false)]
    [InlineData(180f, "Ground", false, false)]
    [InlineData(0f, "Untagged", false, false)]
    [InlineData(80f, "KillOnTouch", false, false)]
    public void A_contact_grounds_marks_a_wall_or_is_ignored_by_its_angle_and_tag(float angle, string tag, bool grounds, bool wall)
    {
        var (arena, info, checker) = Airborne();
        var surface = arena.Scenery("surface", new Vector3(0f, -50f, 0f), Vector3.One, tag);
        var point = new Vector3(0f, 39.9f, 0.1f);
        var normal = NormalAt(angle);

        checker.Collide(surface, point, normal);

        Assert.Equal(grounds, checker.isGrounded);
        Assert.Equal(grounds, checker.JustSwitched);
        if (grounds)
            Assert.Equal(point, checker.collisionPosition);
        Assert.Equal(wall ? 0f : 1f, info.sinceWall);
        Assert.Equal(wall ? normal : Vector3.Zero, info.wallNormal);
    }

    [Fact]
    public void A_ground_touch_is_remembered_for_one_physics_step_and_forgotten_after_the_second()
    {
        var (arena, _, checker) = Airborne();
        var ground = arena.Scene.Find("Ground")!;
        checker.Collide(ground, new Vector3(0f, 39.9f, 0f), Vector3.UnitY);

        arena.Run(FighterArena.Frame);
        Assert.True(checker.isGrounded);
        // The first step clears just the JustSwitched mark; the touch itself goes with the second.
        Assert.False(checker.JustSwitched);
        arena.Run(FighterArena.Frame);
        Assert.False(checker.isGrounded);
    }

    [Fact]
    public void Standing_on_the_floor_both_shins_report_the_ground_under_them()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var shins = info.groundCheckers.Where(c => c.Node.Name.EndsWith("Knee", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, shins.Count);
        Assert.All(shins, c =>
        {
            Assert.True(c.isGrounded);
            Assert.Equal(0f, c.collisionPosition.Y, 0.05f);
        });
        Assert.All(info.groundCheckers, c => Assert.True(c.isVitalPart));
        // The torso and head check too, but meet the ground only when the fighter is down.
        Assert.DoesNotContain(info.groundCheckers, c => c.Node.Name is "torso" or "head" && c.isGrounded);
        Assert.Equal(Vector3.Zero, info.wallNormal);
    }
}
