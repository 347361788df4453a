using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The player's controller: turns the joystick into running, aims at the nearest living fighter, attacks while
/// the attack button is held, and carries the jump, the power-ups, the revive and the ammunition display.
/// </summary>
public sealed class Controller : Component
{
    /// <summary>Below this the joystick's horizontal axis counts as centred.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>How long after leaving the ground a jump still counts as a ground jump.</summary>
    public const float GroundGrace = 0.2f;

    public const float ImmortalSeconds = 5f;
    public const float FreezeSeconds = 3f;

    /// <summary>The label text while unarmed.</summary>
    public const string Unlimited = "∞";

    public CharacterMovement? movement;
    public CharacterInformation? info;
    public CharacterStep? step;
    public CharacterRotation? rotation;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public bool holdAttack;
    public UIGamePad? moveJoystick;

    /// <summary>A versus fighter's own device: it steers, jumps and attacks instead of the on-screen controls.</summary>
    public ActionInput? device;
    public RoutineHandle? worldFreezeCoro;
    [NotCopied] WorldFreeze? worldFreeze;

    /// <summary>Every fighter of the match, the bound one included; the aim and the world freeze go over it.</summary>
    public CharacterInformation?[] players = [];

    public bool canControl;
    public Node? punchIcon;
    public Node? shootIcon;
    public UILabel? lbAmountAmmo;

    /// <summary>Where armed attacks are counted for the daily missions; none in the practice arena.</summary>
    public DailyMissionController? missions;

    /// <summary>Refreshes the power-up counts on the HUD after every use.</summary>
    public event Action? OnPowerUpsChanged;

    bool Alive => info.IsPresent() && info.isAlive;

    /// <summary>Takes over the director's player fighter; aims among the director's fighters and reports to its missions.</summary>
    public void SetControl(CharacterInformation fighter, Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        missions = game.dailyMission;
        SetControl(fighter, game.players);
    }

    public void SetControl(CharacterInformation fighter, CharacterInformation?[] allPlayers)
    {
        if (fighting.IsPresent())
            fighting.OnWeaponChange -= ShowAttackIcon;
        info = fighter;
        players = allPlayers;
        var root = fighter.Node;
        aimHelper = root.GetInChildren<AimHelper>(true);
        fighting = root.Get<CharacterFighting>();
        step = root.Get<CharacterStep>();
        movement = root.Get<CharacterMovement>();
        rotation = root.Get<CharacterRotation>();
        if (fighting.IsPresent())
            fighting.OnWeaponChange += ShowAttackIcon;
        ShowAttackIcon(false);
    }

    public void ShowAttackIcon(bool hasWeapon)
    {
        if (punchIcon.IsPresent())
            punchIcon.SetActive(!hasWeapon);
        if (shootIcon.IsPresent())
            shootIcon.SetActive(hasWeapon);
    }

    public void HideController(bool selfHide)
    {
        if (selfHide)
            Node.SetActive(false);
        holdAttack = false;
        canControl = false;
    }

    public void ShowController()
    {
        moveJoystick?.ResetJoyStick();
        canControl = true;
        Node.SetActive(true);
    }

    // A jump is a press: taken once per frame, not once per physics step.
    protected override void OnFrame()
    {
        if (device is not null && device.GetDown(GameAction.Jump))
            Jump();
    }

    protected override void OnPhysicsStep()
    {
        ShowAmmo();
        if (!Alive || !canControl)
            return;
        AimAtNearest();
        // The device is read in the step itself, so a press moves the fighter in the frame it arrives.
        if (device is not null)
            holdAttack = device.Get(GameAction.Attack);
        float x = device is not null ? device.MoveAxis : moveJoystick.IsPresent() ? moveJoystick.Value.X : 0f;
        Steer(x);
        if (holdAttack)
            Attack();
    }

    /// <summary>Runs for a horizontal stick value outside the dead zone; pushing right runs toward −z.</summary>
    public void Steer(float x)
    {
        if (!step.IsPresent() || !movement.IsPresent())
            return;
        if (MathF.Abs(x) > DeadZone)
        {
            step.PlayRunAnimation();
            movement.Move(-x);
        }
        else
        {
            step.StopRunAnimation();
        }
    }

    /// <summary>Aims at the nearest other living fighter (the earlier one on a tie), else 10 units straight ahead.</summary>
    public void AimAtNearest()
    {
        if (!info.IsPresent() || !aimHelper.IsPresent() || !info.mainRig.IsPresent())
            return;
        float best = 1000f;
        CharacterInformation? chosen = null;
        var me = info.mainRig.position;
        foreach (var other in players)
        {
            if (other == info || !other.IsPresent() || !other.isAlive || !other.mainRig.IsPresent())
                continue;
            float d = Vector3.Distance(me, other.mainRig.position);
            if (d < best)
            {
                best = d;
                chosen = other;
            }
        }
        if (chosen is not null)
        {
            aimHelper.TargetAim(chosen.mainRig!.position);
            return;
        }
        var from = aimHelper.aimPosition.IsPresent() ? aimHelper.aimPosition.Position : aimHelper.Node.Position;
        bool right = rotation.IsPresent() && rotation.lookingRight;
        aimHelper.TargetAim(from + new Vector3(0f, 0f, right ? -10f : 10f));
    }

    /// <summary>One ground jump (with a short grace after leaving the ground) or wall jump, then one air jump.</summary>
    public void Jump() => TryJump();

    /// <summary>The jump rule; false when no jump is left (or the fighter cannot be controlled).</summary>
    public bool TryJump()
    {
        if (!Alive || !canControl || !movement.IsPresent())
            return false;
        var i = info!;
        if (i.sinceWall > i.sinceGrounded)
            i.wallNormal = Vector3.Zero;
        if (i.isGrounded || i.sinceGrounded < GroundGrace || i.wallNormal != Vector3.Zero)
        {
            i.jumpTick = 1;
        }
        else if (i.jumpTick >= 1)
        {
            i.jumpTick--;
        }
        else
        {
            return false;
        }
        i.sinceGrounded = 1f;
        i.sinceWall = 1f;
        i.sinceJumped = 0f;
        movement.Jump(false, false);
        return true;
    }

    public void OnHoldButtonAttack() => holdAttack = true;

    public void OnReleaseButtonAttack() => holdAttack = false;

    public void SimpleCallAttack() => Attack();

    public void Attack()
    {
        if (!Alive || !canControl || !fighting.IsPresent())
            return;
        if (fighting.hasWeapon)
            missions?.AddMissionProgress(MissionType.Shoot, 1);
        fighting.Attack();
    }

    public void UseHealthPowerUp() => UseIfStocked(PowerUpType.Heal);

    public void UseImmoPowerUp() => UseIfStocked(PowerUpType.Immortal);

    public void UseFreezePowerUp() => UseIfStocked(PowerUpType.Freeze);

    void UseIfStocked(PowerUpType type)
    {
        if (!Alive || !canControl || Stock(type) < 1)
            return;
        UsePowerUp((int)type);
    }

    static int Stock(PowerUpType type) => type switch
    {
        PowerUpType.Heal => PersistenData.HealPowerUps,
        PowerUpType.Immortal => PersistenData.ImmoPowerUps,
        PowerUpType.Freeze => PersistenData.FreezePowerUps,
        _ => 0,
    };

    /// <summary>Spends one of the stored power-up and applies it; the caller checks the stock.</summary>
    public void UsePowerUp(int id)
    {
        switch ((PowerUpType)id)
        {
            case PowerUpType.Heal:
                PersistenData.SpendPowerUp(PowerUpType.Heal);
                info?.Heal();
                break;
            case PowerUpType.Immortal:
                PersistenData.SpendPowerUp(PowerUpType.Immortal);
                info?.Immortal(ImmortalSeconds);
                break;
            case PowerUpType.Freeze:
                PersistenData.SpendPowerUp(PowerUpType.Freeze);
                StopRoutine(worldFreezeCoro);
                if (info is null)
                {
                    worldFreezeCoro = null;
                    break;
                }
                // One routine object and handle, started again: a freeze pressed again makes no new ones.
                worldFreeze ??= new WorldFreeze(this);
                worldFreeze.Restart(FreezeSeconds, info);
                worldFreezeCoro = StartRoutine(worldFreeze, worldFreezeCoro);
                break;
        }
        OnPowerUpsChanged?.Invoke();
    }

    // A freeze stopped by a newer one never thaws anybody; the newer one does at its own end.
    sealed class WorldFreeze(Controller owner) : TimedRoutine
    {
        CharacterInformation? caster;

        public void Restart(float seconds, CharacterInformation by)
        {
            caster = by;
            Restart(seconds);
        }

        protected override void Begin()
        {
            foreach (var other in owner.players)
            {
                if (other == caster || !other.IsPresent())
                    continue;
                if (other.mainRig.IsPresent())
                    other.Node.Get<CharacterParticles>()?.PlayFreezeEffect(other.mainRig.position);
                other.Freeze(true);
            }
        }

        protected override void End()
        {
            foreach (var other in owner.players)
            {
                if (other != caster && other.IsPresent())
                    other.DeFreeze();
            }
        }
    }

    /// <summary>Brings the fighter back with its previous maximum health and a few seconds of immortality.</summary>
    public void Revive()
    {
        if (!info.IsPresent())
            return;
        info.Node.Get<CharacterHealth>()?.Respawn(-1f);
        info.Immortal(ImmortalSeconds);
        ShowController();
    }

    // The count changes with every shot: it is written into the label, no string made.
    public void ShowAmmo()
    {
        if (!lbAmountAmmo.IsPresent() || !lbAmountAmmo.Node.ActiveInHierarchy || !info.IsPresent())
            return;
        int ammo = fighting.IsPresent() && fighting.hasWeapon ? fighting.GetWeaponCurrentAmmo() : -1;
        if (ammo >= 0)
        {
            if (!lbAmountAmmo.Shows(ammo))
                lbAmountAmmo.SetNumber(ammo);
        }
        else if (lbAmountAmmo.showsNumber || lbAmountAmmo.text != Unlimited)
        {
            lbAmountAmmo.text = Unlimited;
        }
    }
}
