/*
 * Drives CharacterHealth through TakeDamage, Respawn and its bar methods, and checks health,
 * attacker statistics, reported events, on-screen numbers and sounds. Each test builds its own
 * HealthScene, with a victim at 100 health, an attacker, an event log and the damage numbers. A
 * hit that lands starts a short lock that swallows the next ordinary hit, so tests that need two
 * such hits to land run the arena for 0.2 seconds in between. Tests of the lock itself leave that
 * wait out.
 */
using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>CharacterHealth: the gates of a hit in their order, the factors, the statistics, death and the kill, the bar and the numbers.</summary>
public sealed class HealthTests
{
    /// <summary>
    /// The ways a hit can be refused. The first theory runs them all; the second combines some of
    /// them with immortality to show which check comes first.
    /// </summary>
    public enum Gate
    {
        SpawnProtection,
        BelowOne,
        NaN,
        Negative,
        Infinity,
        Dead,
        HitLock,
        EndingGame,
        Immortal,
    }

    [Theory]
    [InlineData(Gate.SpawnProtection, false)]
    [InlineData(Gate.BelowOne, false)]
    [InlineData(Gate.NaN, false)]
    [InlineData(Gate.Negative, false)]
    [InlineData(Gate.Infinity, false)]
    [InlineData(Gate.Dead, false)]
    [InlineData(Gate.HitLock, false)]
    [InlineData(Gate.EndingGame, false)]
    [InlineData(Gate.Immortal, true)]
    public void A_hit_stopped_by_a_gate_changes_nothing_and_only_an_immortal_fighter_still_hears_it(Gate gate, bool heard)
    {
        var s = new HealthScene();
        float damage = 15f;
        switch (gate)
        {
            case Gate.SpawnProtection:
                s.Health.Respawn(100f);
                s.Arena.Run(0.3f);
                break;
            case Gate.BelowOne:
                damage = 0.99f;
                break;
            case Gate.NaN:
                damage = float.NaN;
                break;
            case Gate.Negative:
                damage = -5f;
                break;
            case Gate.Infinity:
                damage = float.PositiveInfinity;
                break;
            case Gate.Dead:
                // The set-up hit has no attacker, so the attacker's statistics and lastEnemyAttack
                // are still untouched when the asserts below read them. The same holds for the hit
                // that starts the lock.
                s.Health.TakeDamage(1000f, null, false);
                break;
            case Gate.HitLock:
                s.Health.TakeDamage(15f, null, false);
                break;
            case Gate.EndingGame:
                s.Health.EndingGame = true;
                break;
            case Gate.Immortal:
                s.Health.CanTakeDamage = false;
                break;
        }
        // Taken after the set-up, since a set-up hit changes these values itself.
        float health = s.Health.currentHealth;
        int events = s.Events.Count, shown = s.Shown().Count, playing = s.Arena.Audio.PlayingCount;
        float lerping = s.Victim.characterRenderer!.lerping;

        s.Health.TakeDamage(damage, s.Attacker, isHeadShot: true);

        Assert.Equal(health, s.Health.currentHealth);
        Assert.Equal(events, s.Events.Count);
        Assert.Equal(shown, s.Shown().Count);
        Assert.Equal(0f, s.Attacker.damage);
        Assert.Equal(0, s.Attacker.headShots);
        Assert.Null(s.Health.lastEnemyAttack);
        Assert.Equal(lerping, s.Victim.characterRenderer.lerping);
        Assert.Equal(heard ? playing + 1 : playing, s.Arena.Audio.PlayingCount);
    }

    // The gates before the hit sound stop a hit before an immortal fighter would hear it: the order shows.
    [Theory]
    [InlineData(Gate.SpawnProtection)]
    [InlineData(Gate.BelowOne)]
    [InlineData(Gate.Dead)]
    [InlineData(Gate.HitLock)]
    [InlineData(Gate.EndingGame)]
    public void The_gates_before_the_hit_sound_come_before_immortality(Gate gate)
    {
        var s = new HealthScene();
        float damage = gate == Gate.BelowOne ? 0.5f : 15f;
        if (gate == Gate.SpawnProtection)
            s.Health.Respawn(100f);
        if (gate == Gate.Dead)
            s.Health.TakeDamage(1000f, null, false);
        if (gate == Gate.HitLock)
            s.Health.TakeDamage(15f, null, false);
        if (gate == Gate.EndingGame)
            s.Health.EndingGame = true;
        // Immortality is switched on last, because the set-up hits could neither kill an immortal
        // fighter nor start its hit lock.
        s.Health.CanTakeDamage = false;
        int playing = s.Arena.Audio.PlayingCount;
        s.Health.TakeDamage(damage, s.Attacker, false);
        Assert.Equal(playing, s.Arena.Audio.PlayingCount);
    }

    [Fact]
    public void A_hit_refused_by_immortality_starts_no_hit_lock()
    {
        var s = new HealthScene();
        s.Health.CanTakeDamage = false;
        s.Health.TakeDamage(15f, s.Attacker, false);
        s.Health.CanTakeDamage = true;
        s.Health.TakeDamage(15f, s.Attacker, false);
        // 85 is 100 minus one hit of 15: the first was refused, and the second landed although no
        // time had run in between.
        Assert.Equal(85f, s.Health.currentHealth);
    }

    [Fact]
    public void Within_the_hit_lock_a_hit_of_500_or_more_still_counts()
    {
        var s = new HealthScene();
        s.Health.TakeDamage(15f, null, false);
        s.Health.TakeDamage(15f, null, false);
        // The second hit of 15 fell inside the lock; otherwise 70 would be left.
        Assert.Equal(85f, s.Health.currentHealth);
        s.Health.TakeDamage(500f, null, false);
        Assert.False(s.Victim.isAlive);
    }

    /// <summary>
    /// A headshot multiplies the damage by 1.8: 20 becomes 36, which the event reports. The
    /// reduction then gives 36 × 0.75 = 27 for the health lost and the number shown, while the
    /// statistics keep the raw 20. In the last row 10 × 0.75 = 7.5 is shown as -8, since halves go
    /// to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 20f, 36f, 36f, "-36", 50)]
    [InlineData(0.75f, true, 20f, 27f, 36f, "-27", 50)]
    [InlineData(1f, false, 20f, 20f, 20f, "-20", 30)]
    [InlineData(0.75f, false, 10f, 7.5f, 10f, "-8", 30)]
    public void Headshot_and_reduction_factors_scale_the_loss_and_the_number_but_not_the_statistics(
        float reduce, bool head, float raw, float loss, float reported, string text, int size)
    {
        var s = new HealthScene();
        s.Health.damageReduceMultiplier = reduce;
        s.Health.TakeDamage(raw, s.Attacker, head);

        Assert.Equal(100f - loss, s.Health.currentHealth, 1e-4f);
        Assert.Equal(raw, s.Attacker.damage);
        Assert.Equal(head ? 1 : 0, s.Attacker.headShots);
        Assert.Equal([$"hit attacker {reported:0.##}"], s.Events);
        Assert.Same(s.Attacker, s.Health.lastEnemyAttack);
        var label = Assert.Single(s.Shown());
        Assert.Equal(text, label.text);
        Assert.Equal(size, label.fontSize);
        Assert.Equal(head ? ShowDamage.CriticalColor : Color.White, label.color);
        Assert.True(s.Victim.characterRenderer!.lerping > 0f);
    }

    [Fact]
    public void Damage_numbers_fade_away_and_come_back_for_later_hits_without_new_nodes_or_texts()
    {
        var s = new HealthScene();
        var numbers = s.Numbers;
        // A number lives for 1.25 times its duration, so waiting a little longer than that empties
        // the screen.
        float life = 1.25f * numbers.duration;
        void Hits(int n)
        {
            for (int i = 0; i < n; i++)
                numbers.Show(10 + i, i % 2 == 0, Vector2.Zero);
        }

        Hits(5);
        Assert.Equal(5, s.Shown().Count);
        s.Arena.Run(life + 0.1f);
        Assert.Empty(s.Shown());
        int nodes = numbers.Node.Children.Count;

        // The second round shows the same values as the first, so its nodes and texts can both
        // come from what the first round left behind. The counter covers this thread, and nothing
        // but the hits may stand between the two readings, or its allocations would be counted
        // too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hits(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(["-10", "-11", "-12", "-13", "-14"], s.Shown().Select(l => l.text).Order());
        Assert.Equal(nodes, numbers.Node.Children.Count);
    }

    /// <summary>
    /// isDemo stops the loss of health and the number, while the attacker's statistics and the
    /// event go through as usual.
    /// </summary>
    [Fact]
    public void A_demo_fighter_keeps_its_health_and_shows_no_number_but_the_hit_is_still_reported()
    {
        var s = new HealthScene();
        s.Victim.isDemo = true;
        s.Health.TakeDamage(20f, s.Attacker, false);
        Assert.Equal(100f, s.Health.currentHealth);
        Assert.Empty(s.Shown());
        Assert.Equal(["hit attacker 20"], s.Events);
        Assert.Equal(20f, s.Attacker.damage);
    }

    /// <summary>
    /// 2.5 and 3.5 both lie halfway and go to the even 2 and 4; 2.49 and 2.51 show ordinary
    /// rounding on either side of a half.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "-2")]
    [InlineData(3.5f, "-4")]
    [InlineData(2.49f, "-2")]
    [InlineData(2.51f, "-3")]
    public void The_damage_number_rounds_halves_to_the_even_neighbour(float damage, string text)
    {
        var s = new HealthScene();
        s.Health.TakeDamage(damage, null, false);
        Assert.Equal(text, Assert.Single(s.Shown()).text);
    }

    [Fact]
    public void A_number_appears_at_the_head_on_the_screen_drifts_up_fades_and_is_gone_after_its_lifetime()
    {
        var s = new HealthScene();
        var head = s.Numbers.gameMainCamera!.WorldToScreenPoint(s.Victim.headTransform!.Position);
        s.Health.TakeDamage(10f, null, false);
        var label = Assert.Single(s.Shown());
        var start = label.Node.LocalPosition;
        // Screen points count from a corner and labels from the middle of a 1280 × 720 screen,
        // hence the 640 and 360.
        Assert.Equal(head.X - 640f, start.X, 0.5f);
        Assert.Equal(head.Y - 360f, start.Y, 0.5f);

        float duration = s.Numbers.duration;
        s.Arena.Run(0.75f * duration + 0.05f);
        var end = label.Node.LocalPosition;
        // Just after three quarters of the duration the rise is complete to within 1 unit. The
        // sideways drift may go either way, up to moveAmount.X.
        Assert.Equal(start.Y + s.Numbers.moveAmount.Y, end.Y, 1f);
        Assert.InRange(end.X - start.X, -s.Numbers.moveAmount.X, s.Numbers.moveAmount.X);
        Assert.True(label.alpha < 0.6f);
        s.Arena.Run(0.5f * duration + 0.05f);
        Assert.Empty(s.Shown());
    }

    // Seconds between the opponent's hit and the fall into a kill zone, and who gets the kill.
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    public void A_death_without_an_attacker_goes_to_whoever_hit_within_5_seconds(float since, bool credited)
    {
        var s = new HealthScene();
        s.Health.TakeDamage(10f, s.Attacker, false);
        s.Arena.Run(0.2f);
        // Written directly, so the limit can be tested exactly: 4.9 seconds still credits the
        // attacker and 5.0 does not.
        s.Health.sinceLastEnemyAttack = since;
        s.Health.TakeDamage(CharacterPart.KillZoneDamage, null, false);

        Assert.False(s.Victim.isAlive);
        Assert.Equal(credited ? 1 : 0, s.Attacker.kills);
        Assert.Contains(credited ? "die victim attacker" : "die victim none", s.Events);
    }

    [Fact]
    public void A_killing_blow_credits_its_attacker_and_the_death_is_reported_before_the_hit()
    {
        var s = new HealthScene();
        s.Health.TakeDamage(10f, null, false);
        s.Arena.Run(0.2f);
        s.Health.TakeDamage(95f, s.Attacker, false);

        Assert.Equal(1, s.Attacker.kills);
        // The fatal hit is reported with its full 95, though only 90 health was left.
        Assert.Equal(["hit none 10", "die victim attacker", "hit attacker 95"], s.Events);
        Assert.False(s.Victim.isAlive);
        // Death is final until the next respawn: later hits stop at the gate.
        s.Arena.Run(0.2f);
        // The hit lock is over by now, so it is death that keeps this hit from being reported.
        s.Health.TakeDamage(10f, s.Attacker, false);
        Assert.Equal(3, s.Events.Count);
    }

    [Fact]
    public void A_fighter_at_10_health_hit_for_exactly_10_dies()
    {
        var s = new HealthScene();
        s.Health.TakeDamage(90f, null, false);
        s.Arena.Run(0.2f);
        Assert.True(s.Victim.isAlive);
        s.Health.TakeDamage(10f, null, false);
        // 100 - 90 - 10 is exactly 0, and zero health already counts as dead.
        Assert.False(s.Victim.isAlive);
    }

    /// <summary>
    /// The width is 1.9 times the share of health left: 25 lost gives 1.9 × 0.75 = 1.425, and 99
    /// lost gives 0.019. The row with 0 takes no hit and checks the full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f)]
    [InlineData(25f, 1.425f)]
    [InlineData(99f, 0.019f)]
    public void The_health_bar_is_as_wide_as_the_health_left_with_its_left_end_in_place(float lost, float width)
    {
        var s = new HealthScene();
        var bar = s.Health.hpBar!;
        float fullLeft = BarLeft(bar);
        if (lost > 0f)
            s.Health.TakeDamage(lost, null, false);
        Assert.True(s.Health.hpGroup!.ActiveSelf);
        Assert.Equal(width, bar.Node.LocalScale.X, 1e-4f);
        Assert.Equal(CharacterHealth.BarHeight, bar.Node.LocalScale.Y);
        Assert.Equal(fullLeft, BarLeft(bar), 1e-4f);
    }

    /// <summary>
    /// The node sits at the middle of the bar, so the left edge lies half the scaled width to its
    /// left. A shrinking bar must therefore also move its node left by half of what it lost, or
    /// this value would change.
    /// </summary>
    static float BarLeft(Engine.Drawing.SpriteRenderer bar) => bar.Node.LocalPosition.X - bar.Node.LocalScale.X * bar.size.X * 0.5f;

    [Fact]
    public void The_bar_hides_at_zero_health_and_a_respawn_shows_it_full_again()
    {
        var s = new HealthScene();
        s.Health.TakeDamage(150f, null, false);
        Assert.False(s.Health.hpGroup!.ActiveSelf);
        // Zero is not accepted as a new maximum, so the respawn returns to the old 100.
        s.Health.Respawn(0f);
        Assert.True(s.Health.hpGroup.ActiveSelf);
        Assert.Equal(100f, s.Health.currentHealth);
        Assert.Equal(CharacterHealth.BarWidth, s.Health.hpBar!.Node.LocalScale.X);
    }

    [Fact]
    public void SetHealthBar_sizes_the_group_tints_the_fill_and_resets_it_to_a_full_bar()
    {
        var s = new HealthScene();
        // Shortens the bar first, so that a full bar afterwards proves the reset.
        s.Health.TakeDamage(50f, null, false);
        var red = new Color((byte)218, (byte)55, (byte)53, (byte)255);
        s.Health.SetHealthBar(0.75f, red);
        Assert.Equal(new Vector3(0.75f), s.Health.hpGroup!.LocalScale);
        Assert.Equal(red, s.Health.hpBar!.color);
        Assert.Equal(new Vector3(CharacterHealth.BarWidth, CharacterHealth.BarHeight, 1f), s.Health.hpBar.Node.LocalScale);
    }

    /// <summary>
    /// Only a finite number above zero replaces the maximum. The hit of 40 beforehand leaves 60, so
    /// a current health equal to the maximum shows that the respawn filled it up.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f)]
    [InlineData(0f, 100f)]
    [InlineData(-5f, 100f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void Respawn_takes_a_positive_health_as_the_new_maximum_and_otherwise_keeps_the_old(float given, float expected)
    {
        var s = new HealthScene();
        s.Health.TakeDamage(40f, null, false);
        s.Health.Respawn(given);
        Assert.Equal(expected, s.Health.maxHealth);
        Assert.Equal(expected, s.Health.currentHealth);
        Assert.True(s.Victim.isAlive);
        Assert.Null(s.Health.lastEnemyAttack);
    }

    [Fact]
    public void SetMaxHealth_and_the_heal_follow_the_worn_outfit()
    {
        var s = new HealthScene();
        s.Victim.SetOutFit(new OutfitData { id = 2, hpModifier = 20 });
        s.Health.SetMaxHealth(150f);
        // hpModifier works as a percentage: 150 × 1.2 = 180, and the heal fills up to that raised
        // maximum.
        Assert.Equal(180f, s.Health.maxHealth, 1e-3f);
        s.Victim.Heal();
        Assert.Equal(180f, s.Health.currentHealth, 1e-3f);
        Assert.True(s.Victim.Node.Get<CharacterParticles>()!.healEffect!.isPlaying);
    }
}
