using System.Globalization;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>The knock-out replay's one line on how the player's fighter died.</summary>
public static class KnockoutTexts
{
    public const string Title = "回放";
    public const string Skip = "按任意键跳过";

    /// <summary>The line for a death of this cause, from this weapon, credited to the fighter named <paramref name="killer"/> (or none).</summary>
    public static string Line(DamageCause cause, string? weapon, string? killer) => cause switch
    {
        DamageCause.Shot when killer is not null => string.Format(CultureInfo.InvariantCulture, "被 {0} 的{1}击中", killer, weapon ?? "子弹"),
        DamageCause.Shot => "被流弹击中",
        DamageCause.Punch when killer is not null => string.Format(CultureInfo.InvariantCulture, "被 {0} 打倒", killer),
        DamageCause.Punch => "被打倒",
        DamageCause.Explosion when killer is not null => string.Format(CultureInfo.InvariantCulture, "被 {0} 炸飞", killer),
        DamageCause.Explosion => "被爆炸炸飞",
        DamageCause.Laser => "被激光烧死",
        DamageCause.Spikes => "被尖刺扎死",
        DamageCause.Pit => "掉进了深坑",
        DamageCause.OutOfArena => "飞出了场地",
        _ when killer is not null => string.Format(CultureInfo.InvariantCulture, "被 {0} 击败", killer),
        _ => "倒下了",
    };

    /// <summary>The line for the way this fighter died.</summary>
    public static string Line(CharacterHealth health)
    {
        var killer = health.deathKiller;
        return Line(health.deathCause, health.deathWeapon, killer.IsPresent() ? killer.Node.Name : null);
    }
}
