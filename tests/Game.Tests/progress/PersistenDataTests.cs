/*
 * Pins down how saved progress is laid out in the settings store and what PersistenData does with
 * missing, damaged or extreme values. Each test writes either through PersistenData or straight
 * into the store, then checks the other side, so the key, the stored kind and the text format are
 * all fixed by the assertions. PersistenData is static and works on the current scene's store,
 * which the StoreScene field sets up before the test body runs. Further tests cover the change
 * callbacks, the separation between scenes, and the rules for weapons, stars and dates.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>
/// The test runner builds a new instance for each case, so each one starts on an empty folder, and
/// Dispose deletes that folder afterwards.
/// </summary>
public sealed class PersistenDataTests : IDisposable
{
    readonly StoreScene game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use because Restart replaces the Settings instance; a copy kept in a field
    /// would still point at the disposed store.
    /// </summary>
    Settings Store => game.Store;

    /// <summary>One stored key: how the game reads it, what a fresh install reads, and a write with what it stores.</summary>
    sealed record KeyCase(char Kind, Func<object> Read, object Fresh, Action Write, object Stored, object ReadAfterWrite);

    /// <summary>
    /// The time of day is not midnight, so a row that failed to drop it would not match. Day 18
    /// cannot be a month, so swapped fields would show as well.
    /// </summary>
    static readonly DateTime ClaimDay = new(2026, 12, 18, 21, 45, 0);

    /// <summary>
    /// The delegates go through the static PersistenData and hold no store of their own, so one
    /// shared table serves each test instance. Renaming a key here without moving saved data would
    /// mean that existing saves read as a fresh install.
    /// </summary>
    static readonly Dictionary<string, KeyCase> Table = new()
    {
        ["UserCoin"] = new('I', () => PersistenData.Coin, 0, () => PersistenData.Coin = 250, 250, 250),
        ["Sound"] = new('I', () => PersistenData.Sound, true, () => PersistenData.Sound = false, 0, false),
        ["Music"] = new('I', () => PersistenData.Music, true, () => PersistenData.Music = false, 0, false),
        ["Language"] = new('I', () => PersistenData.Language, 0, () => PersistenData.Language = 2, 2, 2),
        ["HealPowerUps"] = new('I', () => PersistenData.HealPowerUps, 3, () => PersistenData.HealPowerUps = 0, 0, 0),
        ["ImmoPowerUps"] = new('I', () => PersistenData.ImmoPowerUps, 3, () => PersistenData.ImmoPowerUps = 5, 5, 5),
        ["FreezePowerUps"] = new('I', () => PersistenData.FreezePowerUps, 3, () => PersistenData.FreezePowerUps = 2, 2, 2),
        ["UsingOutfit"] = new('I', () => PersistenData.UsingOutfit, 0, () => PersistenData.UsingOutfit = 4, 4, 4),
        ["UsingWeapon"] = new('I', () => PersistenData.UsingWeapon, -1, () => PersistenData.UsingWeapon = 6, 6, 6),
        ["Weapon7"] = new('I', () => PersistenData.GetWeaponLevel(7), -1, () => PersistenData.SetWeaponLevel(7, 2), 2, 2),
        ["Weapon-3"] = new('I', () => PersistenData.GetWeaponLevel(-3), -1, () => PersistenData.SetWeaponLevel(-3, 0), 0, 0),
        ["Weapon300"] = new('I', () => PersistenData.GetWeaponLevel(300), -1, () => PersistenData.SetWeaponLevel(300, 1), 1, 1),
        ["Outfit4"] = new('I', () => PersistenData.GetOutfitLevel(4), -1, () => PersistenData.SetOutfitLevel(4, 0), 0, 0),
        ["Adventure2"] = new('S', () => string.Join(':', PersistenData.GetAdventureStars(2)), "-1:-1:-1:-1:-1:-1:-1:-1",
            () => PersistenData.SetLevelStar(2, 1, 3), "-1:3:-1:-1:-1:-1:-1:-1", "-1:3:-1:-1:-1:-1:-1:-1"),
        ["DailyRewardDay"] = new('S', () => (PersistenData.DailyRewardDay, PersistenData.DailyRewardProgress), (new DateTime(1990, 1, 1), -1),
            () => PersistenData.SaveRewardProgress(2), "2026:12:18:2", (new DateTime(2026, 12, 18), 2)),
        ["MissionDay"] = new('S', () => PersistenData.MissionDay, new DateTime(1970, 1, 1),
            () => PersistenData.MissionDay = ClaimDay.Date, "18:12:2026", new DateTime(2026, 12, 18)),
        ["QuickPlayLevel"] = new('I', () => PersistenData.QuickPlayLevel, 0, () => PersistenData.QuickPlayLevel = 12, 12, 12),
        ["LastPlayedGroup"] = new('I', () => PersistenData.LastPlayedGroup, -1, () => PersistenData.LastPlayedGroup = 3, 3, 3),
        ["PlayerRate"] = new('I', () => PersistenData.PlayerRate, 0, () => PersistenData.PlayerRate = 1, 1, 1),
        ["Privacy"] = new('I', () => PersistenData.Privacy, 0, () => PersistenData.Privacy = 1, 1, 1),
    };

    /// <summary>
    /// Only the key text is handed to the runner; the test looks up the row, with its delegates, in
    /// Table.
    /// </summary>
    public static TheoryData<string> Keys => new(Table.Keys);

    /// <summary>
    /// Reads the raw entry as the given kind. The fallbacks are values no row stores, so a missing
    /// key, or one stored as another kind, fails the comparison instead of matching a plausible
    /// default.
    /// </summary>
    object StoredUnder(string key, char kind) => kind switch
    {
        'I' => Store.GetInt(key, int.MinValue),
        'F' => Store.GetFloat(key, float.NaN),
        _ => Store.GetString(key, "<missing>"),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_fresh_install_reads_the_default_and_a_write_lands_under_the_key_with_its_kind(string key)
    {
        var c = Table[key];
        // Needed by the DailyRewardDay row, because SaveRewardProgress takes the date from the
        // scene's clock.
        game.Scene.Clock.Set(ClaimDay);

        Assert.Equal(c.Fresh, c.Read());
        Assert.Equal(0, Store.Count); // reading stores nothing

        c.Write();

        Assert.Equal(c.Stored, StoredUnder(key, c.Kind));
        // Exactly one entry exists after the write, so the setter has not left a second key
        // behind.
        Assert.Equal(1, Store.Count);
        Assert.Equal(c.ReadAfterWrite, c.Read());
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_written_value_survives_a_restart(string key)
    {
        var c = Table[key];
        game.Scene.Clock.Set(ClaimDay);
        c.Write();

        // Runs one last frame, disposes the store and opens a new one on the same folder, so the
        // values below come from disk and not from memory.
        game.Restart();

        Assert.Equal(c.ReadAfterWrite, c.Read());
        Assert.Equal(c.Stored, StoredUnder(key, c.Kind));
    }

    [Theory]
    [InlineData(2, "DailyMissionProgress2", "DailyMissionAmount2", "DailyMissionType2", "DailyMissionCollect2")]
    [InlineData(0, "DailyMissionProgress0", "DailyMissionAmount0", "DailyMissionType0", "DailyMissionCollect0")]
    [InlineData(-1, "DailyMissionProgress-1", "DailyMissionAmount-1", "DailyMissionType-1", "DailyMissionCollect-1")]
    [InlineData(127, "DailyMissionProgress127", "DailyMissionAmount127", "DailyMissionType127", "DailyMissionCollect127")]
    [InlineData(1000, "DailyMissionProgress1000", "DailyMissionAmount1000", "DailyMissionType1000", "DailyMissionCollect1000")]
    public void Mission_slot_keys_append_the_slot_in_plain_decimal(int slot, string progress, string amount, string type, string collect)
    {
        // Twice: the second call comes from the cache of built keys.
        for (int i = 0; i < 2; i++)
        {
            // The number is appended as it is, with its minus sign and without padding: slot -1
            // gives \"DailyMissionProgress-1\".
            Assert.Equal(progress, StoreKeys.MissionProgress(slot));
            Assert.Equal(amount, StoreKeys.MissionAmount(slot));
            Assert.Equal(type, StoreKeys.MissionType(slot));
            Assert.Equal(collect, StoreKeys.MissionCollect(slot));
        }
        Assert.Equal("Adventure" + slot, PersistenData.getKeyAdventure(slot));
    }

    [Fact]
    public void Booleans_read_true_only_for_a_stored_1()
    {
        // The rule is equality with 1, not \"non-zero\": a stored 2 or -1 reads as off.
        foreach (var (stored, expected) in new[] { (1, true), (0, false), (2, false), (-1, false) })
        {
            Store.SetInt("Sound", stored);
            Store.SetInt("Music", stored);
            Assert.Equal(expected, PersistenData.Sound);
            Assert.Equal(expected, PersistenData.Music);
        }
        Store.SetString("Sound", "1"); // another kind reads as missing: the default, on
        Assert.True(PersistenData.Sound);
    }

    // ---- coins ----

    [Theory]
    [InlineData("a credit", 100, 250L, 350)]
    [InlineData("a credit past the top saturates", 2_147_483_000, 1000L, int.MaxValue)]
    [InlineData("a huge credit saturates", 5, long.MaxValue, int.MaxValue)]
    [InlineData("a debit the balance covers", 300, -300L, 0)]
    [InlineData("a debit past zero stops at zero", 300, -301L, 0)]
    [InlineData("a huge debit stops at zero", 300, long.MinValue + 1, 0)]
    public void Every_coin_change_saturates_within_zero_and_int_max(string what, int start, long change, int expected)
    {
        // Only labels the case in the runner's output; the discard marks the parameter as used.
        _ = what;
        // Set before subscribing, so the starting balance does not appear in the list of
        // notifications.
        PersistenData.Coin = start;
        var seen = new List<int>();
        PersistenData.OnCoinChange += seen.Add;

        // The sum must be formed without wrapping: 2,147,483,000 + 1,000 is 353 above int.MaxValue
        // and has to stop there. The returned value, the stored balance and the single
        // notification all carry the clamped result, not the requested change.
        Assert.Equal(expected, PersistenData.ChangeCoin(change));

        Assert.Equal(expected, PersistenData.Coin);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void A_debit_happens_only_when_the_balance_covers_it()
    {
        PersistenData.Coin = 100;
        // A refused debit leaves the balance as it was, unlike ChangeCoin, which would take it
        // down to zero. A negative amount is refused too, so a debit cannot be used to add coins.
        Assert.False(PersistenData.TryDebitCoin(101));
        Assert.False(PersistenData.TryDebitCoin(-5));
        Assert.Equal(100, PersistenData.Coin);
        // An amount equal to the balance is covered.
        Assert.True(PersistenData.TryDebitCoin(100));
        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(0, PersistenData.CreditCoin(-50));
    }

    [Fact]
    public void Out_of_range_stored_values_are_repaired_once_and_read_inside_their_range()
    {
        // Nine entries are written directly, past the setters. Eight are out of range;
        // ImmoPowerUps = 5 is valid and must come through untouched.
        Store.SetInt("UserCoin", -500);
        Store.SetInt("QuickPlayLevel", int.MaxValue);
        Store.SetInt("HealPowerUps", -3);
        Store.SetInt("Weapon2", int.MinValue);
        Store.SetInt("Outfit1", 7);
        Store.SetFloat("DailyMissionProgress0", float.NaN);
        Store.SetFloat("DailyMissionAmount1", -4f);
        Store.SetInt("DailyMissionType2", 99);
        Store.SetInt("ImmoPowerUps", 5);

        // Reads are inside the range even before the repair.
        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(PersistenData.MaxQuickPlayLevel, PersistenData.QuickPlayLevel);
        Assert.Equal(0, PersistenData.HealPowerUps);
        Assert.Equal(-1, PersistenData.GetWeaponLevel(2));

        using var log = Log.Capture();
        // The two lists name the weapon and outfit ids whose level keys are to be checked. The
        // result is the number of entries rewritten, with one warning for each.
        Assert.Equal(8, PersistenData.RepairStoredValues([2], [1]));
        Assert.Equal(8, log.Warnings.Length);
        // A second pass finds nothing left to change, so repairing is safe to repeat.
        Assert.Equal(0, PersistenData.RepairStoredValues([2], [1]));

        // Each fallback differs from the expected value, so these lines prove that a repaired
        // value was written and that the bad entry was not merely removed.
        Assert.Equal(0, Store.GetInt("UserCoin", 1));
        Assert.Equal(PersistenData.MaxQuickPlayLevel, Store.GetInt("QuickPlayLevel", 0));
        Assert.Equal(0, Store.GetInt("HealPowerUps", 1));
        Assert.Equal(-1, Store.GetInt("Weapon2", 0));
        // Too high a level falls to 0, so the outfit stays owned; the far too low weapon level
        // above becomes -1, not owned.
        Assert.Equal(0, Store.GetInt("Outfit1", 1));
        Assert.Equal(0f, Store.GetFloat("DailyMissionProgress0", 1f));
        Assert.Equal(0f, Store.GetFloat("DailyMissionAmount1", 1f));
        // 99 is brought down to 6, the top of the accepted range.
        Assert.Equal(6, Store.GetInt("DailyMissionType2", 0));
        Assert.Equal(5, Store.GetInt("ImmoPowerUps", 0));
    }

    // ---- callbacks ----

    [Fact]
    public void Coin_callbacks_run_in_subscription_order_after_the_store_on_every_write()
    {
        var calls = new List<string>();
        // Reads the balance inside the callback: it must already be the new one, so the store is
        // written before anyone is notified.
        PersistenData.OnCoinChange += v => calls.Add($"first {v} stored {PersistenData.Coin}");
        PersistenData.OnCoinChange += v => calls.Add($"second {v}");

        PersistenData.Coin = 40;
        // Writing an unchanged value still notifies. Subscribers cannot take a call as proof that
        // the balance moved.
        PersistenData.Coin = 40;
        // One read and one write, hence one round of callbacks, with 40 - 15 = 25.
        PersistenData.Coin -= 15;

        Assert.Equal(
            ["first 40 stored 40", "second 40", "first 40 stored 40", "second 40", "first 25 stored 25", "second 25"],
            calls);
    }

    [Fact]
    public void Music_and_language_callbacks_run_on_every_write_and_sound_has_none()
    {
        var music = new List<bool>();
        var language = new List<int>();
        var coins = 0;
        PersistenData.OnMusicChange += music.Add;
        PersistenData.OnLanguageChange += language.Add;
        // Counts coin notifications to show that the other settings do not raise this event.
        PersistenData.OnCoinChange += _ => coins++;

        PersistenData.Music = false;
        PersistenData.Music = false;
        PersistenData.Music = true;
        PersistenData.Language = 1;
        PersistenData.Language = 1;
        PersistenData.Sound = false;

        Assert.Equal([false, false, true], music);
        Assert.Equal([1, 1], language);
        Assert.Equal(0, coins);
    }

    [Fact]
    public void A_removed_callback_is_not_called()
    {
        int calls = 0;
        // A named local function, because removal needs an equal delegate; a second lambda with
        // the same body would not match the first.
        void OnCoin(int _) => calls++;
        PersistenData.OnCoinChange += OnCoin;
        PersistenData.Coin = 1;
        PersistenData.OnCoinChange -= OnCoin;
        PersistenData.Coin = 2;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Two_scenes_keep_their_own_values_and_subscribers()
    {
        // Creating a scene makes it the current one, so from here on the test selects a scene
        // explicitly before each group of accesses.
        using var other = new StoreScene();
        var seenHere = new List<int>();
        var seenThere = new List<int>();

        game.Scene.MakeCurrent();
        PersistenData.OnCoinChange += seenHere.Add;
        other.Scene.MakeCurrent();
        PersistenData.OnCoinChange += seenThere.Add;
        // Goes to the other scene's store and reaches only its subscriber, which the zero balance
        // read below confirms for this scene.
        PersistenData.Coin = 7;

        game.Scene.MakeCurrent();
        Assert.Equal(0, PersistenData.Coin);
        PersistenData.Coin = 3;

        Assert.Equal([3], seenHere);
        Assert.Equal([7], seenThere);
        Assert.Equal(7, other.Store.GetInt("UserCoin", 0));
    }

    [Fact]
    public void Without_a_scene_or_a_store_every_access_is_a_clear_error()
    {
        // This replaces the test's own scene as the current one. Reading, writing and subscribing
        // must all fail, so that a missing store cannot silently lose a value.
        _ = new Scene(); // current now, with no store attached
        var noStore = Assert.Throws<InvalidOperationException>(() => PersistenData.Coin);
        Assert.Contains("Settings", noStore.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => PersistenData.Coin = 1);
        Assert.Throws<InvalidOperationException>(() => PersistenData.OnCoinChange += _ => { });

        Exception? onFreshThread = null;
        // A new thread does not inherit the current scene. Record.Exception keeps the failure
        // inside the thread, where an unhandled exception would end the whole process; Join then
        // makes the result ready to inspect.
        var thread = new Thread(() => onFreshThread = Record.Exception(() => PersistenData.GetWeaponLevel(0)));
        thread.Start();
        thread.Join();
        var noScene = Assert.IsType<InvalidOperationException>(onFreshThread);
        Assert.Contains("scene", noScene.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_the_coins_does_not_allocate()
    {
        PersistenData.Coin = 90;
        int sum = 0;
        // Warm-up: one-time work such as building the weapon's key happens here and stays out of
        // the measurement.
        for (int i = 0; i < 10; i++)
            sum += PersistenData.Coin + PersistenData.GetWeaponLevel(3);

        // Counts only this thread's allocations, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            sum += PersistenData.Coin + PersistenData.GetWeaponLevel(3) + (PersistenData.Music ? 1 : 0) + PersistenData.HealPowerUps;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Also proves that the reads gave real values. Warm-up: 90 coins and -1 for the unowned
        // weapon make 89. Measured loop: 90 - 1 + 1 for music on + 3 heals make 93.
        Assert.Equal(10 * 89 + 10_000 * 93, sum);
    }

    // ---- weapons ----

    [Theory]
    [InlineData(5, -1, 2, 2)]  // not owned: the carried weapon stays
    [InlineData(5, 0, 2, 5)]   // owned at the first level
    [InlineData(5, 3, -1, 5)]
    [InlineData(-1, -1, 2, -1)] // -1 clears
    public void UseWeapon_carries_only_an_owned_weapon_or_none(int id, int level, int carried, int expected)
    {
        // Ownership means a level of 0 or more. The setter on the next line stores any id without
        // that check; only UseWeapon applies it.
        PersistenData.SetWeaponLevel(5, level);
        PersistenData.UsingWeapon = carried;
        PersistenData.UseWeapon(id);
        Assert.Equal(expected, PersistenData.UsingWeapon);
    }

    [Fact]
    public void StopUseWeapon_stores_none()
    {
        PersistenData.SetWeaponLevel(5, 0);
        PersistenData.UseWeapon(5);
        PersistenData.StopUseWeapon();
        Assert.Equal(-1, PersistenData.UsingWeapon);
        // The fallback of 0 shows that -1 is really stored and the key has not just been removed.
        Assert.Equal(-1, Store.GetInt("UsingWeapon", 0));
    }

    // ---- adventure stars ----

    [Theory]
    [InlineData(null, 0, 2, "2:-1:-1:-1:-1:-1:-1:-1", 2)]
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", 0, 2, "3:1:-1:-1:-1:-1:-1:-1", 4)]    // never lowered, still rewritten
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", 1, 3, "3:3:-1:-1:-1:-1:-1:-1", 6)]
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", 7, 1, "3:1:-1:-1:-1:-1:-1:1", 5)]
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", 2, -1, "3:1:-1:-1:-1:-1:-1:-1", 4)]
    [InlineData("1:2:3", 2, 5, "1:2:5", 8)]                                  // a record keeps its own length
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", 8, 3, "3:1:-1:-1:-1:-1:-1:-1", 4)]   // beyond the record: nothing
    [InlineData("3:1:-1:-1:-1:-1:-1:-1", -1, 3, "3:1:-1:-1:-1:-1:-1:-1", 4)]
    public void SetLevelStar_only_raises_stars(string? stored, int level, int newStar, string expected, int count)
    {
        // Null stands for an adventure never played, where no key exists.
        if (stored is not null)
            Store.SetString("Adventure4", stored);
        PersistenData.SetLevelStar(4, level, newStar);
        // SetLevelStar keeps the higher of the old and new value for one position and ignores
        // positions outside the record.
        Assert.Equal(expected, Store.GetString("Adventure4", "-1:-1:-1:-1:-1:-1:-1:-1"));
        Assert.Equal(expected, string.Join(':', PersistenData.GetAdventureStars(4)));
        // Unplayed levels, stored as -1, count as zero: \"3:1:-1:-1:-1:-1:-1:1\" gives 3 + 1 + 1 =
        // 5.
        Assert.Equal(count, PersistenData.GetAdventureStarCount(4));
    }

    [Theory]
    [InlineData("")]
    [InlineData("3:x:-1")]
    [InlineData("3::1")]
    [InlineData("3:1:")]
    [InlineData(" 3:1")]
    [InlineData("3.5:1")]
    [InlineData("99999999999:1")]
    public void An_unreadable_star_record_reads_as_a_new_one(string stored)
    {
        // One bad field discards the whole record: the 3 in \"3:x:-1\" is not kept. Empty fields,
        // spaces, fractions and numbers too large for int all count as bad.
        Store.SetString("Adventure0", stored);
        Assert.Equal([-1, -1, -1, -1, -1, -1, -1, -1], PersistenData.GetAdventureStars(0));
        Assert.Equal(0, PersistenData.GetAdventureStarCount(0));
        // The first write after that replaces the unreadable text with a full record of eight
        // levels.
        PersistenData.SetLevelStar(0, 1, 2);
        Assert.Equal("-1:2:-1:-1:-1:-1:-1:-1", Store.GetString("Adventure0", ""));
    }

    // ---- dates ----

    [Fact]
    public void The_two_dates_are_stored_in_their_own_orders()
    {
        // One second before midnight, so rounding or a time zone shift would move the date to the
        // 19th.
        game.Scene.Clock.Set(new DateTime(2026, 12, 18, 23, 59, 59));
        using var log = Log.Capture();

        // Year first, with the progress as a fourth field. The stored text is also logged, while
        // setting MissionDay logs nothing.
        PersistenData.SaveRewardProgress(2);
        PersistenData.MissionDay = game.Scene.Clock.Today;

        Assert.Equal("2026:12:18:2", Store.GetString("DailyRewardDay", ""));
        Assert.Equal(["2026:12:18:2"], log.Lines);
        // Day first. Reading one record with the other's order would fail or give a wrong date, so
        // the two formats must stay apart.
        Assert.Equal("18:12:2026", Store.GetString("MissionDay", ""));
        Assert.Equal(new DateTime(2026, 12, 18), PersistenData.DailyRewardDay);
        Assert.Equal(TimeSpan.Zero, PersistenData.DailyRewardDay.TimeOfDay);
        Assert.Equal(2, PersistenData.DailyRewardProgress);
        Assert.Equal(new DateTime(2026, 12, 18), PersistenData.MissionDay);

        // Single-digit fields carry no leading zeros.
        game.Scene.Clock.Set(new DateTime(2027, 1, 5, 8, 0, 0));
        PersistenData.SaveRewardProgress(0);
        PersistenData.MissionDay = game.Scene.Clock.Today;
        Assert.Equal("2027:1:5:0", Store.GetString("DailyRewardDay", ""));
        Assert.Equal("5:1:2027", Store.GetString("MissionDay", ""));
        Assert.Equal(new DateTime(2027, 1, 5), PersistenData.MissionDay);
    }

    [Theory]
    [InlineData("")]
    [InlineData("2026:12:18")]
    [InlineData("2026:12:18:2:0")]
    [InlineData("2026:12:18:two")]
    [InlineData("2026-12-18:2")]
    [InlineData("2026:13:18:2")]
    [InlineData("2026:2:30:2")]
    [InlineData("0:1:1:2")]
    [InlineData("18:12:2026:2")]
    public void An_unreadable_reward_record_reads_as_a_fresh_install(string stored)
    {
        // The date and the progress fall back together, even where one of them could be read
        // alone. In \"18:12:2026:2\" the fields are taken as year 18, month 12, day 2026, which is
        // no date.
        Store.SetString("DailyRewardDay", stored);
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
        Assert.Equal(stored, Store.GetString("DailyRewardDay", "")); // the text itself is left alone
    }

    [Theory]
    [InlineData("")]
    [InlineData("18:12")]
    [InlineData("18:12:2026:0")]
    [InlineData("2026:12:18")]
    [InlineData("31:4:2026")]
    [InlineData("a:b:c")]
    public void An_unreadable_mission_day_reads_as_a_fresh_install(string stored)
    {
        // The fields are checked as a real calendar date: \"31:4:2026\" fails because April has 30
        // days, and \"2026:12:18\" fails because 2026 is no day.
        Store.SetString("MissionDay", stored);
        Assert.Equal(new DateTime(1970, 1, 1), PersistenData.MissionDay);
    }
}
