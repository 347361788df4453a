using System.Globalization;

namespace Stickbrawl;

/// <summary>
/// Every key the game keeps in the settings store, so no code retypes one. Keys built from a number append it in
/// plain decimal ("Weapon3", "DailyMissionType-1"). The kinds and defaults sit with the accessors in <see cref="PersistenData"/>.
/// </summary>
public static class StoreKeys
{
    public const string UserCoin = "UserCoin";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Language = "Language";
    public const string HealPowerUps = "HealPowerUps";
    public const string ImmoPowerUps = "ImmoPowerUps";
    public const string FreezePowerUps = "FreezePowerUps";
    public const string UsingOutfit = "UsingOutfit";
    public const string UsingWeapon = "UsingWeapon";
    public const string DailyRewardDay = "DailyRewardDay";
    public const string MissionDay = "MissionDay";
    public const string QuickPlayLevel = "QuickPlayLevel";
    public const string LastPlayedGroup = "LastPlayedGroup";
    public const string PlayerRate = "PlayerRate";
    public const string Privacy = "Privacy";

    public const string WeaponPrefix = "Weapon";
    public const string OutfitPrefix = "Outfit";
    public const string AdventurePrefix = "Adventure";
    public const string MissionProgressPrefix = "DailyMissionProgress";
    public const string MissionAmountPrefix = "DailyMissionAmount";
    public const string MissionTypePrefix = "DailyMissionType";
    public const string MissionCollectPrefix = "DailyMissionCollect";

    // Screens ask for these keys while they draw; the common small ids are built once.
    static readonly NumberedKey weapon = new(WeaponPrefix);
    static readonly NumberedKey outfit = new(OutfitPrefix);
    static readonly NumberedKey adventure = new(AdventurePrefix);
    static readonly NumberedKey missionProgress = new(MissionProgressPrefix);
    static readonly NumberedKey missionAmount = new(MissionAmountPrefix);
    static readonly NumberedKey missionType = new(MissionTypePrefix);
    static readonly NumberedKey missionCollect = new(MissionCollectPrefix);

    /// <summary>"Weapon" + id: the weapon's level, -1 when not owned.</summary>
    public static string Weapon(int id) => weapon.For(id);

    /// <summary>"Outfit" + id: -1 not owned, 0 owned.</summary>
    public static string Outfit(int id) => outfit.For(id);

    /// <summary>"Adventure" + id: the star record of an adventure.</summary>
    public static string Adventure(int id) => adventure.For(id);

    /// <summary>"DailyMissionProgress" + slot (float, default 0).</summary>
    public static string MissionProgress(int slot) => missionProgress.For(slot);

    /// <summary>"DailyMissionAmount" + slot (float, default 0).</summary>
    public static string MissionAmount(int slot) => missionAmount.For(slot);

    /// <summary>"DailyMissionType" + slot (int, default 0).</summary>
    public static string MissionType(int slot) => missionType.For(slot);

    /// <summary>"DailyMissionCollect" + slot (int 0/1, default 0).</summary>
    public static string MissionCollect(int slot) => missionCollect.For(slot);

    sealed class NumberedKey(string prefix)
    {
        readonly string?[] cache = new string?[128];

        // Racing threads (parallel tests) at worst build the same string twice.
        public string For(int n) =>
            (uint)n < (uint)cache.Length
                ? cache[n] ??= Build(n)
                : Build(n);

        string Build(int n) => prefix + n.ToString(CultureInfo.InvariantCulture);
    }
}
