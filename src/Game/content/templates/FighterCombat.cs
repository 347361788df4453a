/*
 * Turns a built fighter body into one that can aim, punch and hold a weapon. Equip finds the aim
 * node and the limb bodies by name, so it needs the tree that FighterTemplate.Build makes, with
 * BuildAim already run. One AimHelper is shared by the CharacterFighting on the root and the
 * CharacterPunch on each striking limb. A missing node or body throws InvalidOperationException.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// Arms the fighter template: the fighting component on the root, the punch detectors on both hands and
/// the left knee, the aim helper on the template's aim node and the hold point in the right hand.
/// </summary>
public static class FighterCombat
{
    public const string HoldPositionName = "holdPosition";

    public static void Equip(Node root) => Equip(root, CombatDataLoader.LoadCombat().Melee!);

    /// <summary>
    /// Call it once per root: an existing AimHelper is reused, but the hold node, the
    /// CharacterFighting and the punches are added anew on each call.
    /// </summary>
    public static void Equip(Node root, MeleeData m)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(m);
        Rigidbody Body(string name) => root.Find(name)?.Get<Rigidbody>()
            ?? throw new InvalidOperationException($"the fighter template has no body '{name}' to fight with");

        // The aim node hangs under the torso, not directly under the root as the bodies do, hence
        // the deep search.
        var aimNode = root.FindDeep(FighterTemplate.AimHelperName)
            ?? throw new InvalidOperationException($"the fighter template has no '{FighterTemplate.AimHelperName}' node");
        var aim = aimNode.Get<AimHelper>() ?? aimNode.AddComponent(new AimHelper());
        aim.aimTarget = aimNode.Find(FighterTemplate.AimTargetName);
        aim.aimPosition = aimNode.Find(FighterTemplate.AimPositionName);

        var leftHand = Body("leftHand");
        var rightHand = Body("rightHand");
        var leftKnee = Body("leftKnee");
        // No offset is given, so the hold point sits at the hand's own origin and moves with it.
        var hold = new Node(HoldPositionName, rightHand.Node);
        var fighting = root.AddComponent(new CharacterFighting
        {
            aimHelper = aim,
            rotationHoldForce = m.RotationHoldForce,
            positionHoldForce = m.PositionHoldForce,
            leftHand = leftHand,
            rightHand = rightHand,
            leftKnee = leftKnee,
            rightKnee = Body("rightKnee"),
            rightElbow = Body("rightElbow"),
            rightArm = Body("rightArm"),
            torso = Body("torso"),
            holdPosition = hold,
            info = root.Get<CharacterInformation>(),
            punchForce = m.PunchForce,
            punchTime = m.PunchTime,
            punchCurve = Curve.Linear(m.PunchCurve!.Select(p => (p[0], p[1])).ToArray()),
        });
        fighting.leftHandPunch = Punch(leftHand, aim, m.HandForceMultiplier);
        fighting.rightHandPunch = Punch(rightHand, aim, m.HandForceMultiplier);
        fighting.leftKneePunch = Punch(leftKnee, aim, m.KneeForceMultiplier);
        // Health is optional here: a root without it is armed all the same.
        var health = root.Get<CharacterHealth>();
        if (health is not null)
            health.fighting = fighting;
    }

    static CharacterPunch Punch(Rigidbody limb, AimHelper aim, float forceMultiplier)
        => limb.Node.AddComponent(new CharacterPunch { aimHelper = aim, forceMultiplier = forceMultiplier });
}
