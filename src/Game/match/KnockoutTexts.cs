using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>The knock-out replay's one line on how the player's fighter died, in the player's language.</summary>
public static class KnockoutTexts
{
    /// <summary>The line for a death of this cause, from the weapon of this id (or name), credited to the fighter named <paramref name="killer"/> (or none).</summary>
    public static string Line(DamageCause cause, int weaponId, string? weaponName, string? killer) => cause switch
    {
        DamageCause.Shot when killer is not null => Format(TextKey.KnockoutShot, killer, Weapon(weaponId, weaponName)),
        DamageCause.Shot => Texts.Get(TextKey.KnockoutStrayShot),
        DamageCause.Punch when killer is not null => Format(TextKey.KnockoutPunch, killer),
        DamageCause.Punch => Texts.Get(TextKey.KnockoutPunchNobody),
        DamageCause.Explosion when killer is not null => Format(TextKey.KnockoutExplosion, killer),
        DamageCause.Explosion => Texts.Get(TextKey.KnockoutExplosionNobody),
        DamageCause.Laser => Texts.Get(TextKey.KnockoutLaser),
        DamageCause.Spikes => Texts.Get(TextKey.KnockoutSpikes),
        DamageCause.Pit => Texts.Get(TextKey.KnockoutPit),
        DamageCause.OutOfArena => Texts.Get(TextKey.KnockoutOut),
        _ when killer is not null => Format(TextKey.KnockoutBeaten, killer),
        _ => Texts.Get(TextKey.KnockoutDown),
    };

    /// <summary>The line for the way this fighter died.</summary>
    public static string Line(CharacterHealth health)
    {
        var killer = health.deathKiller;
        return Line(health.deathCause, health.deathWeaponId, health.deathWeapon, killer.IsPresent() ? killer.Node.Name : null);
    }

    // A catalogue weapon by its name in the language; one made in code keeps its own name.
    static string Weapon(int id, string? name)
    {
        if (id >= 0 && Texts.Tables.TryGet(Texts.Current, Texts.WeaponKey(id), out var text))
            return text;
        return name ?? "";
    }

    static string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Texts.Get(key), values);
}
