using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>
/// A fighter's hit points and the single entry point for damage: the acceptance rules, the headshot and
/// reduction factors, the attacker's statistics, the health bar, the floating number, death and the kill.
/// </summary>
public sealed class CharacterHealth : Component
{
    /// <summary>All damage is ignored this long after a (re)spawn.</summary>
    public const float SpawnProtection = 0.5f;

    /// <summary>After an accepted hit, hits below <see cref="LockBreakingDamage"/> are dropped this long.</summary>
    public const float HitLock = 0.1f;

    public const float LockBreakingDamage = 500f;

    /// <summary>A death within this long of a named attacker's hit is that attacker's kill.</summary>
    public const float KillCreditWindow = 5f;

    /// <summary>A full bar's width and height.</summary>
    public const float BarWidth = 1.9f;
    public const float BarHeight = 0.3f;

    public float currentHealth;
    public float maxHealth = 100f;
    public float sinceSpawn;
    public float sinceDamage;
    public CharacterInformation? info;

    public CharacterFighting? fighting;

    public bool CanTakeDamage = true;
    public bool EndingGame;
    public float headshotMultiplier = 1.8f;
    public float damageReduceMultiplier = 1f;
    public float sinceLastEnemyAttack;
    public CharacterInformation? lastEnemyAttack;
    public Node? hpGroup;
    public SpriteRenderer? hpBar;

    /// <summary>After every accepted hit: the attacker (or none) and the headshot-scaled damage.</summary>
    public event Action<CharacterInformation?, float>? OnStickmanTakeDamage;

    /// <summary>Once per death: the victim and the killer (or none).</summary>
    public event Action<CharacterInformation, CharacterInformation?>? OnStickmanDie;

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        sinceSpawn += dt;
        sinceDamage += dt;
        sinceLastEnemyAttack += dt;
    }

    // What the next hit is (set by its source just before it), what the last accepted one was, and what
    // the killing one was: the knock-out replay names it. Copied, so a pooled fighter starts each use without
    // the last use's hits.
    DamageCause pendingCause;
    Weapon? pendingWeapon;
    DamageCause lastCause;
    int lastWeaponId = -1;
    string? lastWeapon;

    /// <summary>How the fighter died (the kind of the killing hit), the weapon it came from if any, and who is credited.</summary>
    public DamageCause deathCause { get; private set; }

    public string? deathWeapon { get; private set; }

    /// <summary>The catalogue id of the weapon the killing hit came from, or −1.</summary>
    public int deathWeaponId { get; private set; } = -1;

    public CharacterInformation? deathKiller { get; private set; }

    /// <summary>Tells what the next <see cref="TakeDamage"/> is; a hit with no note counts as <see cref="DamageCause.Unknown"/>.</summary>
    public void NoteCause(DamageCause cause, Weapon? weapon = null)
    {
        pendingCause = cause;
        pendingWeapon = weapon;
    }

    /// <summary>The only way to hurt a fighter. The steps run in this order; a step that returns keeps only what came before it.</summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot)
    {
        var cause = pendingCause;
        var weapon = pendingWeapon;
        pendingCause = DamageCause.Unknown;
        pendingWeapon = null;
        if (sinceSpawn < SpawnProtection)
            return;
        // NaN and infinite amounts are refused like amounts below 1: no hit can poison the health.
        if (!(damage >= 1f) || float.IsPositiveInfinity(damage))
            return;
        if (!info.IsPresent() || !info.isAlive)
            return;
        if (damage < LockBreakingDamage && sinceDamage <= HitLock)
            return;
        if (EndingGame)
            return;
        info.PlayGetHit();
        if (!CanTakeDamage)
            return;
        if (!attacker.IsPresent())
            attacker = null;
        if (attacker is not null)
        {
            attacker.damage += damage;
            Game.AddPlayerProgress(attacker, MissionType.DealDamage, damage);
            if (isHeadShot)
                Game.AddPlayerProgress(attacker, MissionType.Headshot, 1f);
        }
        info.ShowHit();
        sinceDamage = 0f;
        lastCause = cause;
        lastWeaponId = weapon.IsPresent() ? weapon.id : -1;
        lastWeapon = weapon.IsPresent() ? weapon.itemName : null;
        if (attacker is not null)
        {
            sinceLastEnemyAttack = 0f;
            lastEnemyAttack = attacker;
        }
        if (isHeadShot)
        {
            damage *= headshotMultiplier;
            if (attacker is not null)
                attacker.headShots++;
        }
        if (!info.isDemo)
        {
            float lost = damage * damageReduceMultiplier;
            currentHealth -= lost;
            var display = Scene?.GetSingleton<ShowDamage>();
            if (display.IsPresent() && info.headTransform.IsPresent())
                display.OnTakeDamage(lost, isHeadShot, info.headTransform.Position, info);
        }
        ShowHealthBar();
        if (currentHealth <= 0f)
            Die(attacker);
        OnStickmanTakeDamage?.Invoke(attacker, damage);
    }

    public void Die(CharacterInformation? attacker)
    {
        if (!info.IsPresent())
            return;
        info.PlayDie();
        info.isAlive = false;
        if (fighting.IsPresent())
            fighting.DropWeapon();
        CharacterInformation? killer = null;
        if (attacker.IsPresent())
        {
            attacker.kills++;
            killer = attacker;
        }
        else if (lastEnemyAttack.IsPresent() && sinceLastEnemyAttack < KillCreditWindow)
        {
            lastEnemyAttack.kills++;
            killer = lastEnemyAttack;
        }
        deathCause = lastCause;
        deathWeapon = lastWeapon;
        deathWeaponId = lastWeaponId;
        deathKiller = killer;
        OnStickmanDie?.Invoke(info, killer);
    }

    /// <summary>Alive again with <paramref name="newHealth"/> as maximum and current health (the old maximum when it is not positive).</summary>
    public void Respawn(float newHealth)
    {
        sinceLastEnemyAttack = 0f;
        lastEnemyAttack = null;
        if (info.IsPresent())
            info.isAlive = true;
        // A non-finite amount is no health to set: keep the maximum, as for 0.
        if (newHealth > 0f && float.IsFinite(newHealth))
            maxHealth = newHealth;
        else
            newHealth = maxHealth;
        currentHealth = newHealth;
        sinceSpawn = 0f;
        sinceDamage = 0f;
        if (info.IsPresent())
            info.isFallen = 0f;
        ShowHealthBar();
    }

    /// <summary>Maximum health scaled by the worn outfit's health modifier.</summary>
    public void SetMaxHealth(float value)
    {
        int modifier = info.IsPresent() ? info.activeOutfit?.hpModifier ?? 0 : 0;
        maxHealth = (1f + modifier / 100f) * value;
    }

    public void HealStickman()
    {
        currentHealth = maxHealth;
        ShowHealthBar();
    }

    /// <summary>Sizes the bar group, tints the fill and resets it to a full bar.</summary>
    public void SetHealthBar(float scale, Color color)
    {
        if (hpGroup.IsPresent())
            hpGroup.LocalScale = new Vector3(scale, scale, scale);
        if (hpBar.IsPresent())
        {
            hpBar.color = color;
            PlaceFill(BarWidth);
        }
    }

    public void ShowHealthBar()
    {
        if (hpGroup.IsPresent())
            hpGroup.SetActive(currentHealth > 0f);
        float width = maxHealth > 0f ? Math.Clamp(currentHealth * BarWidth / maxHealth, 0f, BarWidth) : 0f;
        if (hpBar.IsPresent())
            PlaceFill(float.IsNaN(width) ? 0f : width);
    }

    // Sprites are drawn about their node's centre: the fill moves with its width so its left end stays put.
    void PlaceFill(float width)
    {
        var n = hpBar!.Node;
        n.LocalScale = new Vector3(width, BarHeight, 1f);
        var p = n.LocalPosition;
        n.LocalPosition = new Vector3((width - BarWidth) * 0.5f * hpBar.size.X, p.Y, p.Z);
    }
}
