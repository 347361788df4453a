using System.Collections;
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// The fighter's arms: an attack is a shot of the held weapon or, unarmed, a punch (on the ground, the
/// hands in turn) or a knee strike (in the air). A punch is no animation: the limb is pushed along the aim
/// by a force shaped by <see cref="punchCurve"/>, and its <see cref="CharacterPunch"/> turns a fast
/// contact into damage. A picked-up weapon is pinned to the right hand and steered toward the aim.
/// </summary>
public sealed class CharacterFighting : Component
{
    /// <summary>Punches start at least this far apart.</summary>
    public const float PunchInterval = 0.5f;

    /// <summary>A fighter cannot run this soon after a punch started.</summary>
    public const float RunLockAfterPunch = 0.25f;

    /// <summary>A hand punch needs ground this recent and a jump at least this old.</summary>
    public const float GroundedWithin = 0.3f;
    public const float JumpOlderThan = 0.4f;

    public const float HandMultiplier = 1.5f;
    public const float KneeMultiplier = 3f;

    /// <summary>Share of a punch's push that the torso takes.</summary>
    public const float TorsoShare = 0.03f;

    /// <summary>The punching limb keeps this share of its speed every step.</summary>
    public const float LimbDamping = 0.9f;

    /// <summary>The hold point sits this far from the aim position toward the aimed side.</summary>
    public const float HoldReach = 0.5f;

    /// <summary>A dropped weapon stays on its former holder's layer this long, so that fighter cannot re-pick it.</summary>
    public const float RepickProtection = 3f;

    public const float LooseScale = 1.25f;
    public const float HeldAngularDrag = 20f;

    static readonly Vector3 DropLift = new(0f, 10f, 0f);
    static readonly Vector3 DropTorque = new(0f, 1000f, 0f);
    static readonly Vector3 DropThrow = new(0f, 50f, 0f);

    // A flip about the axis out of the arena plane.
    static readonly Vector3 DropSpin = new(1000000f, 0f, 0f);

    public AimHelper? aimHelper;
    public Weapon? weapon;
    public Joint? holdWeaponJoint;
    public float rotationHoldForce = 500f;
    public float positionHoldForce = 100f;
    public Rigidbody? leftHand;
    public Rigidbody? rightHand;
    public Rigidbody? leftKnee;
    public Rigidbody? rightKnee;
    public Rigidbody? rightElbow;
    public Rigidbody? rightArm;
    public Rigidbody? torso;
    public CharacterPunch? leftHandPunch;
    public CharacterPunch? rightHandPunch;
    public CharacterPunch? leftKneePunch;
    public Node? holdPosition;
    public CharacterInformation? info;

    /// <summary>Time since the last punch started: gates punches (0.5 s), hits (0.2 s), running (0.25 s).</summary>
    public float sincePunch;

    public float punchCD;
    public float counter;

    /// <summary>Set when a punch meets static scenery; the running punch ends at its next step.</summary>
    public bool stopHit;

    /// <summary>From the moment the punch curve first rises above 0 until the punch ends.</summary>
    public bool isSwinging;

    public float punchForce;
    public float punchTime;
    public Curve? punchCurve;

    /// <summary>The hand of the next ground punch: left when true.</summary>
    public bool hitLeft;

    /// <summary>Found when the fighter is created.</summary>
    [NotCopied] public CharacterRotation? rotation;

    /// <summary>True after a pickup, false after a drop.</summary>
    public event Action<bool>? OnWeaponChange;

    /// <summary>Holding a weapon that still exists.</summary>
    public bool hasWeapon => weapon.IsPresent();

    protected override void OnCreate()
    {
        info ??= Get<CharacterInformation>();
        leftHandPunch = leftHand.IsPresent() ? leftHand.Node.Get<CharacterPunch>() : null;
        rightHandPunch = rightHand.IsPresent() ? rightHand.Node.Get<CharacterPunch>() : null;
        leftKneePunch = leftKnee.IsPresent() ? leftKnee.Node.Get<CharacterPunch>() : null;
        rotation = Get<CharacterRotation>();
        // Two punches overlap at most (a hand still swinging as the other starts): made with the fighter,
        // so its first punch, mid-fight, makes nothing.
        punches ??= new List<Punch>(2);
        while (punches.Count < 2)
            punches.Add(new Punch(this) { handle = NewRoutineHandle() });
    }

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (hasWeapon && aimHelper.IsPresent() && aimHelper.aimTarget.IsPresent() && weapon!.body is { } rb)
        {
            float side = AimSide(aimHelper.aimTarget);
            var origin = aimHelper.aimPosition.IsPresent() ? aimHelper.aimPosition.Position : aimHelper.Node.Position;
            // The fighter's root never turns, so its forward is +z: the hold point lies toward the aimed side.
            HoldWeaponPosition(rb, origin + Vector3.UnitZ * (side * HoldReach), positionHoldForce);
            HoldWeaponRotation(rb, aimHelper.Value, rotationHoldForce);
        }
        sincePunch += dt;
        punchCD += dt;
        counter += dt;
    }

    /// <summary>
    /// Which side of the fighter the aim is on along the arena (+1 toward +z, −1 toward −z; +1 when level):
    /// the sign of the aim point's offset from its parent along world z. The aim node turns with the hip, so
    /// an offset in its own axes would flip with the facing; the hold point and the upright weapon need the
    /// side in the arena.
    /// </summary>
    public static float AimSide(Node aimTarget)
    {
        var parent = aimTarget.Parent;
        float z = parent is null ? aimTarget.Position.Z : aimTarget.Position.Z - parent.Position.Z;
        return z < 0f ? -1f : 1f;
    }

    /// <summary>Shoots when armed, punches otherwise; a success kicks the camera against the aim.</summary>
    public void Attack()
    {
        bool result = hasWeapon ? DoShoot() : DoPunch();
        if (!result || !aimHelper.IsPresent() || !aimHelper.aimTarget.IsPresent())
            return;
        var origin = aimHelper.aimPosition.IsPresent() ? aimHelper.aimPosition.Position : aimHelper.Node.Position;
        var aim = aimHelper.aimTarget.Position - origin;
        float len = aim.Length();
        if (len > 1e-6f)
            CameraShakeController.Instance?.AddShake(-aim / len);
    }

    /// <summary>Starts a punch or a knee strike if the last one is old enough.</summary>
    public bool DoPunch()
    {
        if (sincePunch < PunchInterval || punchCurve is null || !info.IsPresent())
            return false;
        if (info.sinceGrounded <= GroundedWithin && info.sinceJumped >= JumpOlderThan)
        {
            var (rig, part) = hitLeft ? (leftHand, leftHandPunch) : (rightHand, rightHandPunch);
            if (rig is null || part is null)
                return false;
            StartPunch(rig, HandMultiplier, part);
            hitLeft = !hitLeft;
        }
        else
        {
            if (leftKnee is null || leftKneePunch is null)
                return false;
            StartPunch(leftKnee, KneeMultiplier, leftKneePunch);
        }
        return true;
    }

    // A fighter punches every half second: the punch routines and their handles are kept and restarted.
    [NotCopied] List<Punch>? punches;

    void StartPunch(Rigidbody rig, float multiplier, CharacterPunch part)
    {
        punches ??= new List<Punch>(2);
        Punch? punch = null;
        foreach (var p in punches)
        {
            if (p.handle is not { IsRunning: true })
            {
                punch = p;
                break;
            }
        }
        if (punch is null)
        {
            punch = new Punch(this);
            punches.Add(punch);
        }
        punch.Set(rig, multiplier, punchTime, punchCurve!, part);
        punch.handle = StartRoutine(punch, punch.handle);
    }

    /// <summary>The punch itself, one push per physics step over <paramref name="timeToPunch"/> seconds of the curve.</summary>
    public IEnumerator DoPunch(Rigidbody rig, float multiplier, float timeToPunch, Curve curve, CharacterPunch punchPart)
    {
        var punch = new Punch(this);
        punch.Set(rig, multiplier, timeToPunch, curve, punchPart);
        return punch;
    }

    /// <summary>
    /// The punch as a routine that can be run again: on its start it marks the limb as punching; then, after
    /// each physics step while the fighter lives and nothing stopped it, it pushes the limb (and a little of
    /// the torso) along the aim by the curve, and damps the limb; at the end it clears the marks.
    /// </summary>
    sealed class Punch(CharacterFighting owner) : IEnumerator
    {
        Rigidbody rig = null!;
        float multiplier;
        float timeToPunch;
        Curve curve = null!;
        CharacterPunch part = null!;
        bool hasSetPunch;
        float t;
        int state;
        public RoutineHandle? handle;

        public void Set(Rigidbody rig, float multiplier, float timeToPunch, Curve curve, CharacterPunch part)
        {
            this.rig = rig;
            this.multiplier = multiplier;
            this.timeToPunch = timeToPunch;
            this.curve = curve;
            this.part = part;
            state = 0;
        }

        public object? Current => state == 1 ? Wait.PhysicsStep : null;

        public bool MoveNext()
        {
            var f = owner;
            switch (state)
            {
                case 0:
                    hasSetPunch = false;
                    f.sincePunch = 0f;
                    t = 0f;
                    part.isSetPunch = true;
                    if (f.aimHelper.IsPresent() && f.aimHelper.aimTarget.IsPresent())
                        f.info?.Node.Get<CharacterParticles>()?.PlayPunchEffect(rig.position, f.aimHelper.aimTarget.Position);
                    f.info?.PlaySwing();
                    break;
                case 1:
                    if (!rig.IsPresent())
                        return End();
                    if (curve.Evaluate(t) > 0f && !hasSetPunch)
                    {
                        hasSetPunch = true;
                        f.isSwinging = true;
                    }
                    float step = f.Time.fixedDeltaTime;
                    t += timeToPunch > 0f ? step / timeToPunch : 1f;
                    var d = f.aimHelper.IsPresent() ? f.aimHelper.Value : Vector3.Zero;
                    float k = step * multiplier * f.punchForce * curve.Evaluate(t);
                    rig.AddForce(d * k, ForceMode.Acceleration);
                    if (f.torso.IsPresent())
                        f.torso.AddForce(d * (k * TorsoShare), ForceMode.Acceleration);
                    rig.velocity *= LimbDamping;
                    break;
                default:
                    return false;
            }
            if (t < 1f && f.info.IsPresent() && f.info.isAlive && !f.stopHit && rig.IsPresent())
            {
                state = 1;
                return true;
            }
            return End();
        }

        bool End()
        {
            owner.stopHit = false;
            owner.isSwinging = false;
            part.isSetPunch = false;
            state = 2;
            return false;
        }

        public void Reset() => state = 0;
    }

    /// <summary>Fires the held weapon at the aim point; returns whether it fired.</summary>
    public bool DoShoot()
    {
        if (!hasWeapon)
            return false;
        var target = aimHelper.IsPresent() && aimHelper.aimTarget.IsPresent() ? aimHelper.aimTarget.Position : weapon!.Node.Position;
        return weapon!.Shoot(target);
    }

    /// <summary>Takes a weapon into the right hand. Armed, a touch (not forced) is refused; the director's forced pickup drops the old one first.</summary>
    public void PickupWeapon(Weapon weapon, bool forcePick)
    {
        if (!weapon.IsPresent() || !rightHand.IsPresent())
            return;
        if (hasWeapon)
        {
            if (!forcePick)
                return;
            DropWeapon();
        }
        Game.AddPlayerProgress(info, MissionType.PickUpWeapon, 1f);
        var rb = weapon.body;
        weapon.Node.LocalScale = Vector3.One;
        if (rb is not null)
            rb.angularDrag = HeldAngularDrag;
        info?.PlayPickup();
        this.weapon = weapon;
        weapon.owner = info;
        var at = holdPosition.IsPresent() ? holdPosition.Position : rightHand.position;
        if (rb is not null)
            rb.position = at;
        else
            weapon.Node.Position = at;
        SetWeaponLayer(torso.IsPresent() ? torso.Node.Layer : Node.Layer, weapon);
        if (rb is not null)
            holdWeaponJoint = AttachHand(rightHand, rb);
        var stay = weapon.Node.Get<CharacterStayInDimension>();
        if (stay is not null)
            stay.Enabled = false;
        OnWeaponChange?.Invoke(true);
    }

    /// <summary>Lets go of the held weapon, throwing it up with a flip; the former holder cannot touch it for 3 s.</summary>
    public void DropWeapon()
    {
        if (!hasWeapon)
            return;
        var w = weapon!;
        w.owner = null;
        var rb = w.body;
        rb?.AddForce(DropLift);
        rb?.AddTorque(DropTorque);
        var stay = w.Node.Get<CharacterStayInDimension>();
        if (stay is not null)
            stay.Enabled = true;
        StartRoutine(FalseIgnorer(RepickProtection, w));
        if (holdWeaponJoint.IsPresent())
            Scene?.Destroy(holdWeaponJoint);
        holdWeaponJoint = null;
        rb?.AddForce(DropThrow, ForceMode.Impulse);
        rb?.AddTorque(DropSpin, ForceMode.Acceleration);
        if (rb is not null)
            rb.angularDrag = 0f;
        w.Node.LocalScale = new Vector3(LooseScale, LooseScale, LooseScale);
        weapon = null;
        OnWeaponChange?.Invoke(false);
    }

    /// <summary>The held <paramref name="w"/> is gone from the scene: the hand is empty, without the throw of a drop.</summary>
    public void LetGo(Weapon w)
    {
        if (weapon != w)
            return;
        weapon = null;
        if (holdWeaponJoint.IsPresent())
            Scene?.Destroy(holdWeaponJoint);
        holdWeaponJoint = null;
        OnWeaponChange?.Invoke(false);
    }

    /// <summary>A free pin of <paramref name="endRig"/> to <paramref name="startRig"/> where they are now.</summary>
    public Joint AttachHand(Rigidbody startRig, Rigidbody endRig) => BallJoint.Create(startRig, endRig, endRig.position);

    /// <summary>Puts every collider of <paramref name="w"/> on <paramref name="layer"/>.</summary>
    public void SetWeaponLayer(int layer, Weapon? w)
    {
        if (!w.IsPresent())
            return;
        foreach (var c in w.cols)
        {
            if (c.IsPresent())
                c.Node.Layer = layer;
        }
    }

    /// <summary>After <paramref name="delay"/> seconds the weapon's colliders return to the default layer.</summary>
    public IEnumerator FalseIgnorer(float delay, Weapon w)
    {
        int use = NodePool.GenerationOf(w.Node);
        yield return Wait.Seconds(delay);
        // Picked up by someone else meanwhile, it keeps its new holder's layer; put away and handed out again
        // from its pool, it is another weapon.
        if (w.IsPresent() && NodePool.GenerationOf(w.Node) == use && !w.owner.IsPresent())
            SetWeaponLayer(Physics.DefaultLayer, w);
    }

    /// <summary>
    /// Pulls the weapon toward its hold point (mass-independent, per frame). The pull acts at the grip, where
    /// the hand holds it: at the centre of mass it would make a couple with the hanging arm's weight on the
    /// grip and tip the barrel several degrees off the aim.
    /// </summary>
    public void HoldWeaponPosition(Rigidbody rig, Vector3 position, float force)
        => rig.AddForceAtPosition((position - rig.position) * (force * Time.deltaTime), rig.position, ForceMode.Acceleration);

    /// <summary>Turns the weapon's barrel toward the aim (mass-independent, per frame).</summary>
    public void HoldWeaponRotation(Rigidbody rig, Vector3 aimDir, float force)
    {
        var r = rig.Node.Right;
        float angle = Rotations.Angle(r, aimDir);
        var axis = Vector3.Cross(r, aimDir);
        rig.AddTorque(axis * (angle * force * 1f * Time.deltaTime), ForceMode.Acceleration);
    }

    /// <summary>Shots left in the held weapon; meaningful only while <see cref="hasWeapon"/>.</summary>
    public int GetWeaponCurrentAmmo() => weapon.IsPresent() ? weapon.currentAmmo : 0;
}
