using System.Globalization;
using System.Runtime.CompilerServices;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Everything the game remembers, read straight from the settings store of the current scene with a fixed default,
/// so a fresh install needs no setup. Every write goes to the store at once. Booleans are stored as 1 and 0 and read
/// as true only for 1. Dates are colon-separated decimal text; a stored date or star record that does not parse reads
/// as if the key were missing.
/// </summary>
public static class PersistenData
{
    public const int DefaultPowerUps = 3;
    public const string DefaultDailyRewardDay = "1990:1:1:0";
    public const string DefaultDailyRewardProgress = "1990:1:1:-1";
    public const string DefaultMissionDay = "1:1:1970";
    public const string DefaultAdventureStars = "-1:-1:-1:-1:-1:-1:-1:-1";

    /// <summary>
    /// The highest quick-play level a stored value may hold. Each level's target grows by 1.05, so by level 1000 it
    /// is about 10²³ points, far past any real play, while the payouts' growth factor (1.01 per level) still stays finite.
    /// </summary>
    public const int MaxQuickPlayLevel = 1000;

    /// <summary>The most upgrades a stored weapon level may hold.</summary>
    public const int MaxWeaponLevel = 1000;

    /// <summary>Daily mission slots whose stored values are checked at start.</summary>
    public const int MissionSlots = 3;

    /// <summary>The settings store of the current scene.</summary>
    /// <exception cref="InvalidOperationException">No scene on this thread, or the scene has no store attached.</exception>
    public static Settings Store
    {
        get
        {
            var scene = Scene.Current
                ?? throw new InvalidOperationException("PersistenData needs a scene: none was created or ticked on this thread");
            return scene.GetSingleton<Settings>()
                ?? throw new InvalidOperationException("PersistenData needs the scene's Settings store: attach one with settings.AttachTo(scene)");
        }
    }

    /// <summary>
    /// Saves what waits in memory (mission progress) at the end of this frame: called where the player may stop
    /// playing (level end, pause, a change of screen). Nothing happens without a scene or a store.
    /// </summary>
    public static void SavePoint() => Scene.Current?.GetSingleton<Settings>()?.RequestSave();

    static Scene CurrentScene =>
        Scene.Current ?? throw new InvalidOperationException("PersistenData needs a scene: none was created or ticked on this thread");

    // ---- callbacks: kept per store, so two scenes (two tests) never share subscribers ----

    sealed class Callbacks
    {
        public Action<int>? coin;
        public Action<int>? language;
        public Action<bool>? music;
    }

    static readonly ConditionalWeakTable<Settings, Callbacks> callbacks = new();

    static Callbacks CallbacksOf(Settings store) => callbacks.GetValue(store, static _ => new Callbacks());

    /// <summary>Raised with the new balance on every write of <see cref="Coin"/>, even when it did not change.</summary>
    public static event Action<int>? OnCoinChange
    {
        add => CallbacksOf(Store).coin += value;
        remove => CallbacksOf(Store).coin -= value;
    }

    /// <summary>Raised with the new index on every write of <see cref="Language"/>.</summary>
    public static event Action<int>? OnLanguageChange
    {
        add => CallbacksOf(Store).language += value;
        remove => CallbacksOf(Store).language -= value;
    }

    /// <summary>
    /// <see cref="OnLanguageChange"/> of a given store: for a component that subscribes while another scene may be
    /// the current one (its own scene's store, not the current scene's).
    /// </summary>
    public static void AddLanguageListener(Settings store, Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(store);
        CallbacksOf(store).language += handler;
    }

    public static void RemoveLanguageListener(Settings store, Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(store);
        CallbacksOf(store).language -= handler;
    }

    /// <summary>Raised with the new flag on every write of <see cref="Music"/>.</summary>
    public static event Action<bool>? OnMusicChange
    {
        add => CallbacksOf(Store).music += value;
        remove => CallbacksOf(Store).music -= value;
    }

    // ---- plain values ----

    /// <summary>The coin balance, 0 … int.MaxValue: a negative stored or written value reads and stores as 0.</summary>
    public static int Coin
    {
        get => Math.Max(0, Store.GetInt(StoreKeys.UserCoin, 0));
        set
        {
            var store = Store;
            value = Math.Max(0, value);
            store.SetInt(StoreKeys.UserCoin, value);
            if (callbacks.TryGetValue(store, out var cb))
                cb.coin?.Invoke(value);
        }
    }

    /// <summary>
    /// The one way coins change: adds <paramref name="amount"/> (a debit when negative) and saturates the balance
    /// within 0 … int.MaxValue, so no credit wraps and no debit goes below zero. Returns the new balance.
    /// </summary>
    public static int ChangeCoin(long amount)
    {
        long next = Math.Clamp(Coin + Math.Clamp(amount, int.MinValue, int.MaxValue), 0L, int.MaxValue);
        Coin = (int)next;
        return (int)next;
    }

    /// <summary>Credits <paramref name="amount"/> coins (a negative amount credits nothing); the balance stops at int.MaxValue.</summary>
    public static int CreditCoin(long amount) => ChangeCoin(Math.Max(0L, amount));

    /// <summary>Takes <paramref name="price"/> coins when the balance covers it; false, and nothing changes, when it does not.</summary>
    public static bool TryDebitCoin(int price)
    {
        if (price < 0 || Coin < price)
            return false;
        ChangeCoin(-(long)price);
        return true;
    }

    public static bool Sound
    {
        get => Store.GetInt(StoreKeys.Sound, 1) == 1;
        set => Store.SetInt(StoreKeys.Sound, value ? 1 : 0);
    }

    public static bool Music
    {
        get => Store.GetInt(StoreKeys.Music, 1) == 1;
        set
        {
            var store = Store;
            store.SetInt(StoreKeys.Music, value ? 1 : 0);
            if (callbacks.TryGetValue(store, out var cb))
                cb.music?.Invoke(value);
        }
    }

    public static int Language
    {
        get => Store.GetInt(StoreKeys.Language, 0);
        set
        {
            var store = Store;
            store.SetInt(StoreKeys.Language, value);
            if (callbacks.TryGetValue(store, out var cb))
                cb.language?.Invoke(value);
        }
    }

    public static int HealPowerUps
    {
        get => Math.Max(0, Store.GetInt(StoreKeys.HealPowerUps, DefaultPowerUps));
        set => Store.SetInt(StoreKeys.HealPowerUps, Math.Max(0, value));
    }

    public static int ImmoPowerUps
    {
        get => Math.Max(0, Store.GetInt(StoreKeys.ImmoPowerUps, DefaultPowerUps));
        set => Store.SetInt(StoreKeys.ImmoPowerUps, Math.Max(0, value));
    }

    public static int FreezePowerUps
    {
        get => Math.Max(0, Store.GetInt(StoreKeys.FreezePowerUps, DefaultPowerUps));
        set => Store.SetInt(StoreKeys.FreezePowerUps, Math.Max(0, value));
    }

    /// <summary>
    /// Spends one stored power-up of the kind. Used mid-fight, so the lower count waits for the next save: a crash
    /// before it can give a spent power-up back, never take one (buying and earning save at once).
    /// </summary>
    public static void SpendPowerUp(PowerUpType type)
    {
        var (key, left) = type switch
        {
            PowerUpType.Heal => (StoreKeys.HealPowerUps, HealPowerUps),
            PowerUpType.Immortal => (StoreKeys.ImmoPowerUps, ImmoPowerUps),
            PowerUpType.Freeze => (StoreKeys.FreezePowerUps, FreezePowerUps),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such power-up"),
        };
        Store.SetInt(key, Math.Max(0, left - 1), SavePolicy.Deferred);
    }

    /// <summary>Id of the outfit the player wears.</summary>
    public static int UsingOutfit
    {
        get => Store.GetInt(StoreKeys.UsingOutfit, 0);
        set => Store.SetInt(StoreKeys.UsingOutfit, value);
    }

    /// <summary>
    /// Id of the weapon the player carries into a match; -1 for none. Chosen at every level start, so it waits for
    /// the next save like mission progress: a crash before it only forgets the choice.
    /// </summary>
    public static int UsingWeapon
    {
        get => Store.GetInt(StoreKeys.UsingWeapon, -1);
        set => Store.SetInt(StoreKeys.UsingWeapon, value, SavePolicy.Deferred);
    }

    /// <summary>Carries weapon <paramref name="weaponID"/> into matches if it is owned; -1 carries none.</summary>
    public static void UseWeapon(int weaponID)
    {
        if (weaponID != -1 && GetWeaponLevel(weaponID) < 0)
            return;
        UsingWeapon = weaponID;
    }

    public static void StopUseWeapon() => UsingWeapon = -1;

    /// <summary>-1 not owned, 0 owned at the first level, n upgraded n times.</summary>
    public static int GetWeaponLevel(int id) => Math.Clamp(Store.GetInt(StoreKeys.Weapon(id), -1), -1, MaxWeaponLevel);

    public static void SetWeaponLevel(int id, int level) => Store.SetInt(StoreKeys.Weapon(id), Math.Clamp(level, -1, MaxWeaponLevel));

    /// <summary>-1 not owned, 0 owned.</summary>
    public static int GetOutfitLevel(int id) => Store.GetInt(StoreKeys.Outfit(id), -1);

    public static void SetOutfitLevel(int id, int level) => Store.SetInt(StoreKeys.Outfit(id), level);

    // ---- values other parts of the game keep directly ----

    /// <summary>"QuickPlayLevel": the quick-play level index, 0 … <see cref="MaxQuickPlayLevel"/>.</summary>
    public static int QuickPlayLevel
    {
        get => Math.Clamp(Store.GetInt(StoreKeys.QuickPlayLevel, 0), 0, MaxQuickPlayLevel);
        set => Store.SetInt(StoreKeys.QuickPlayLevel, Math.Clamp(value, 0, MaxQuickPlayLevel));
    }

    /// <summary>
    /// "LastPlayedGroup": the arena group played last, -1 before the first. Written at every wave; it only steers
    /// the next arena, so it waits for the next save like mission progress.
    /// </summary>
    public static int LastPlayedGroup
    {
        get => Store.GetInt(StoreKeys.LastPlayedGroup, -1);
        set => Store.SetInt(StoreKeys.LastPlayedGroup, value, SavePolicy.Deferred);
    }

    /// <summary>"PlayerRate": 1 once the player followed the rating link.</summary>
    public static int PlayerRate
    {
        get => Store.GetInt(StoreKeys.PlayerRate, 0);
        set => Store.SetInt(StoreKeys.PlayerRate, value);
    }

    /// <summary>"Privacy": 1 once the player accepted the privacy notice.</summary>
    public static int Privacy
    {
        get => Store.GetInt(StoreKeys.Privacy, 0);
        set => Store.SetInt(StoreKeys.Privacy, value);
    }

    // ---- dates ----

    /// <summary>The date of the last daily-reward claim, at midnight; 1 January 1990 before the first.</summary>
    public static DateTime DailyRewardDay =>
        TryReadRewardRecord(DefaultDailyRewardDay, out var date, out _) ? date : new DateTime(1990, 1, 1);

    /// <summary>The 0-based reward day claimed last; -1 before the first claim.</summary>
    public static int DailyRewardProgress =>
        TryReadRewardRecord(DefaultDailyRewardProgress, out _, out int progress) ? progress : -1;

    /// <summary>Stamps today's date (the scene's clock) with the claimed reward index: "year:month:day:index".</summary>
    public static void SaveRewardProgress(int saveProg)
    {
        var store = Store;
        var now = CurrentScene.Clock.Now;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", now.Year, now.Month, now.Day, saveProg);
        Log.Info(text);
        store.SetString(StoreKeys.DailyRewardDay, text);
    }

    static bool TryReadRewardRecord(string defaultText, out DateTime date, out int progress)
    {
        Span<int> f = stackalloc int[4];
        var text = Store.GetString(StoreKeys.DailyRewardDay, defaultText);
        if (ColonInts.TryParse(text, f) && ColonInts.TryDate(f[0], f[1], f[2], out date))
        {
            progress = f[3];
            return true;
        }
        date = default;
        progress = 0;
        return false;
    }

    /// <summary>"MissionDay": the date the current daily missions were made, stored day first ("18:12:2026"); 1 January 1970 before the first.</summary>
    public static DateTime MissionDay
    {
        get
        {
            Span<int> f = stackalloc int[3];
            var text = Store.GetString(StoreKeys.MissionDay, DefaultMissionDay);
            return ColonInts.TryParse(text, f) && ColonInts.TryDate(f[2], f[1], f[0], out var date)
                ? date
                : new DateTime(1970, 1, 1);
        }
        set => Store.SetString(
            StoreKeys.MissionDay,
            string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", value.Day, value.Month, value.Year));
    }

    // ---- adventure stars ----

    public static string getKeyAdventure(int id) => StoreKeys.Adventure(id);

    /// <summary>Stars per level of an adventure, -1 for a level without stars; eight levels of -1 when none are stored.</summary>
    public static int[] GetAdventureStars(int adventureID)
    {
        var text = Store.GetString(getKeyAdventure(adventureID), DefaultAdventureStars);
        var stars = new int[ColonInts.Count(text)];
        if (ColonInts.TryParse(text, stars))
            return stars;
        stars = new int[ColonInts.Count(DefaultAdventureStars)];
        ColonInts.TryParse(DefaultAdventureStars, stars);
        return stars;
    }

    /// <summary>All stars of an adventure; levels without stars count 0.</summary>
    public static int GetAdventureStarCount(int adventureID)
    {
        int sum = 0;
        foreach (var s in GetAdventureStars(adventureID))
            sum += Math.Max(0, s);
        return sum;
    }

    /// <summary>Raises the stars of one level to <paramref name="newStar"/> if that is more; never lowers them. A level outside the record does nothing.</summary>
    public static void SetLevelStar(int adventureID, int levelID, int newStar)
    {
        var stars = GetAdventureStars(adventureID);
        if ((uint)levelID >= (uint)stars.Length)
            return;
        if (newStar > stars[levelID])
            stars[levelID] = newStar;
        Store.SetString(getKeyAdventure(adventureID), string.Join(':', Array.ConvertAll(stars, static s => s.ToString(CultureInfo.InvariantCulture))));
    }

    // ---- repair at start ----

    /// <summary>
    /// Puts every stored value that is out of its range back inside it (coins 0 … int.MaxValue, the level 0 …
    /// <see cref="MaxQuickPlayLevel"/>, counts and mission figures 0 or more, weapon levels -1 … <see cref="MaxWeaponLevel"/>,
    /// outfits -1 or 0, mission kinds among the known ones), logs each repair once and stores the repaired value,
    /// so the next start finds nothing to repair. The game calls it once when it starts. Returns the number of repairs.
    /// </summary>
    public static int RepairStoredValues(IEnumerable<int>? weaponIds = null, IEnumerable<int>? outfitIds = null)
    {
        var store = Store;
        int repairs = 0;
        void Int(string key, int min, int max)
        {
            if (!store.HasKey(key) || !store.TryGetInt(key, out int v) || (v >= min && v <= max))
                return;
            int fixedValue = Math.Clamp(v, min, max);
            store.SetInt(key, fixedValue);
            Log.Warning($"PersistenData: stored \"{key}\" was {v.ToString(CultureInfo.InvariantCulture)}, out of {min.ToString(CultureInfo.InvariantCulture)} … {max.ToString(CultureInfo.InvariantCulture)}; repaired to {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            repairs++;
        }
        void Amount(string key)
        {
            if (!store.HasKey(key) || !store.TryGetFloat(key, out float v) || (v >= 0f && float.IsFinite(v)))
                return;
            float fixedValue = float.IsNaN(v) || v < 0f ? 0f : float.MaxValue;
            store.SetFloat(key, fixedValue);
            Log.Warning($"PersistenData: stored \"{key}\" was {v.ToString(CultureInfo.InvariantCulture)}, not a count of 0 or more; repaired to {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            repairs++;
        }

        Int(StoreKeys.UserCoin, 0, int.MaxValue);
        Int(StoreKeys.QuickPlayLevel, 0, MaxQuickPlayLevel);
        Int(StoreKeys.HealPowerUps, 0, int.MaxValue);
        Int(StoreKeys.ImmoPowerUps, 0, int.MaxValue);
        Int(StoreKeys.FreezePowerUps, 0, int.MaxValue);
        foreach (var id in weaponIds ?? [])
            Int(StoreKeys.Weapon(id), -1, MaxWeaponLevel);
        foreach (var id in outfitIds ?? [])
            Int(StoreKeys.Outfit(id), -1, 0);
        int lastKind = Enum.GetValues<MissionType>().Max(k => (int)k);
        for (int slot = 0; slot < MissionSlots; slot++)
        {
            Amount(StoreKeys.MissionProgress(slot));
            Amount(StoreKeys.MissionAmount(slot));
            Int(StoreKeys.MissionType(slot), 0, lastKind);
        }
        return repairs;
    }
}
