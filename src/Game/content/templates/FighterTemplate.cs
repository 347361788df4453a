/*
 * Assembles a fighter as one node tree, which Place copies into a scene. Build adds the root
 * components, then BuildBodies makes the jointed parts and returns them by name; Build looks parts
 * up in that table to wire the components to each other and to the numbers in FighterData.
 * Drawing, aim, outfits, particles, health bar and marker follow, and FighterCombat.Equip arms the
 * result. The aim nodes must exist before Equip, and the layer is set last so that it reaches the
 * whole tree. SetUpWorld is a separate call for the scene's gravity.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// Builds the fighter template from fighter.json: the body tree (bodies side by side under a root that the
/// physics never moves), its hinges and limits, the standing, stepping and balance components, the ground
/// checkers on the shins, the limb strokes and head, the outfits, the particle effects, the sounds and the
/// health bar. A fresh template faces screen left, with every hinge reading its limits mirrored.
/// </summary>
public static class FighterTemplate
{
    public const string RootName = "Fighter";
    public const string HeadSlotName = "headSlot";
    /// <summary>
    /// FighterCombat.Equip looks up the aim nodes by this name and the two below, and throws if the
    /// holder is absent.
    /// </summary>
    public const string AimHelperName = "aimHelper";
    public const string AimTargetName = "aimTarget";
    public const string AimPositionName = "aimPosition";
    public const string HealthGroupName = "hpGroup";
    public const string HealthBarName = "hpBar";

    /// <summary>How long the slide to a new spawn point between waves takes.</summary>
    public const float SlideSeconds = 0.6f;

    // Node turns that put local +x along where the fighter faces: the head slot looks out of the camera's
    // side view (x toward screen right while looking right), a torso decoration along the hip's forward.
    static readonly Quaternion HeadSlotTurn = Rotations.Euler(0f, 90f, 0f);
    /// <summary>
    /// Turns of 90 and -90 degrees about y send local x opposite ways. The head slot also has an x
    /// scale of -1, which flips it back, so +x in the data means the same direction for head and
    /// torso decorations.
    /// </summary>
    static readonly Quaternion TorsoDecorationTurn = Rotations.Euler(0f, -90f, 0f);

    const int ArcSegments = 16;

    /// <summary>The template from the game's own fighter.json.</summary>
    public static Node Build(AudioSystem? audio = null) => Build(FighterDataLoader.Load(), audio);

    /// <summary>Height of the fighter standing straight, feet to the top of the head.</summary>
    public static float BodyHeight(FighterData data)
    {
        // Starts from the extreme floats so that the first part replaces both. A part reaches half
        // its height, or its radius, above and below its centre: a head circle at 1.6 with radius
        // 0.2 and a shin at 0.25 with height 0.5 give 1.8 - 0 = 1.8. An empty list would give
        // negative infinity, so there must be at least one part.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var p in data.Parts!)
        {
            float half = p.Shape == "circle" ? p.Radius : p.Height * 0.5f;
            top = MathF.Max(top, p.Y + half);
            bottom = MathF.Min(bottom, p.Y - half);
        }
        return top - bottom;
    }

    /// <summary>Gives a scene the physics the fighter is tuned for (installed if needed).</summary>
    public static PhysicsWorld SetUpWorld(Scene scene, FighterData data)
    {
        var world = PhysicsWorld.Install(scene);
        // The sign comes from the data: a negative value pulls down. It applies to the whole
        // world, not to fighters alone.
        world.Gravity = new Vector3(0f, data.Gravity, 0f);
        return world;
    }

    /// <summary>A copy of the template in the scene, on <paramref name="layer"/>, its feet at <paramref name="position"/>.</summary>
    public static CharacterInformation Place(Scene scene, Node template, Vector3 position, int layer)
    {
        var node = scene.Instantiate(template, position, Quaternion.Identity);
        // The copy comes with the layer Build gave the template, so the whole tree is moved to the
        // caller's layer.
        node.SetLayerRecursively(layer);
        return node.Get<CharacterInformation>()!;
    }

    public static Node Build(FighterData data, AudioSystem? audio)
    {
        ArgumentNullException.ThrowIfNull(data);
        var root = new Node(RootName);
        // The root components are created before the bodies and linked afterwards: BuildBodies
        // already needs info for the ground checkers, while the other links need finished bodies
        // and hinges.
        var info = root.AddComponent(new CharacterInformation());
        root.AddComponent(new AudioSource { playOnStart = false, loop = false });
        var movement = root.AddComponent(new CharacterMovement());
        var step = root.AddComponent(new CharacterStep());
        var rotation = root.AddComponent(new CharacterRotation());
        var standing = root.AddComponent(new CharacterStanding());
        var balance = root.AddComponent(new CharacterBalance());
        var recovery = root.AddComponent(new CharacterRecovery());
        root.AddComponent(new CharacterSweep { info = info });
        var renderer = root.AddComponent(new CharacterRenderer());
        var particles = root.AddComponent(new CharacterParticles());
        var health = root.AddComponent(new CharacterHealth());
        // Plays only when the match sequence slides the fighter to its spawn point, which must end within
        // the 0.8 s the sequence waits before the next count-down.
        var tweener = root.AddComponent(new TweenPosition { Enabled = false, ignoreTimeScale = false, duration = SlideSeconds, method = UITweenMethod.EaseOut });

        var bodies = BuildBodies(root, data, info);
        // Names are matched by exact case and an unknown one throws KeyNotFoundException, so a
        // misspelt part name in the data stops the build.
        Rigidbody Body(string name) => bodies[name].body;
        Node Part(string name) => bodies[name].body.Node;

        var hinges = new List<HingeJoint>();
        // A part without a parent has no hinge and is left out, so the list has no null entries.
        foreach (var (_, built) in bodies)
        {
            if (built.joint is not null)
                hinges.Add(built.joint);
        }

        health.info = info;
        root.AddComponent(new CharacterRepair { info = info, bodyHeight = BodyHeight(data) });
        info.mainRig = Body("torso");
        info.headTransform = Part("head");
        info.holderRig = Body("rightHand");
        info.characterRenderer = renderer;
        info.characterHealth = health;
        info.characterMovement = movement;
        info.tweener = tweener;
        // A bit mask, not a layer number: layer 8 becomes 1 << 8 = 256.
        info.playerLayer = 1 << data.Layer;
        var sounds = data.Sounds!;
        // Without an audio system the clips stay null and the template still builds, but the
        // Sounds section must be present either way.
        info.gethit = audio?.GetClip(sounds.Gethit!);
        info.jump = audio?.GetClip(sounds.Jump!);
        info.pickup = audio?.GetClip(sounds.Pickup!);
        info.swing = audio?.GetClip(sounds.Swing!);
        info.die = audio?.GetClip(sounds.Die!);

        var mv = data.Movement!;
        movement.rigsToMove = Body(mv.RigsToMove!);
        movement.rigsToDown = mv.RigsToDown!.Select(Body).ToArray();
        movement.forceMultiplier = mv.ForceMultiplier;
        movement.jumpForceMultiplier = mv.JumpForceMultiplier;
        movement.jumpTime = mv.JumpTime;
        movement.standing = standing;
        movement.info = info;

        var st = data.Step!;
        step.leftLeg = Body("leftLeg");
        step.rightLeg = Body("rightLeg");
        step.leftElbow = Body("leftElbow");
        step.leftHand = Body("leftHand");
        step.rightElbow = Body("rightElbow");
        step.rightHand = Body("rightHand");
        step.leftKnee = bodies["leftKnee"].joint;
        step.rightKnee = bodies["rightKnee"].joint;
        step.torque = st.Torque;
        step.force = st.Force;
        step.info = info;
        step.hip = Part("torso");
        step.legAngle = st.LegAngle;
        step.switchTime = st.SwitchTime;
        step.kneeSpringScale = st.KneeSpringScale;
        // Both knees take their spring and damper from CharacterStep's idle constants times one
        // scale, so a scale of 2 doubles both. Whether the spring acts at all was settled by the
        // part's Spring flag in BuildBodies. A shin without a parent has no hinge and is skipped.
        foreach (var knee in new[] { step.leftKnee, step.rightKnee })
        {
            if (knee is null)
                continue;
            knee.spring = CharacterStep.IdleKneeSpring * st.KneeSpringScale;
            knee.damper = CharacterStep.IdleKneeDamper * st.KneeSpringScale;
            knee.hardLimitMargin = st.KneeHardLimitMargin;
        }

        var sd = data.Standing!;
        standing.rigToLift = Body(sd.RigToLift!);
        // Each entry is one point of the curve, x first and then y; an entry with fewer than two
        // numbers throws.
        standing.standForceCurve = Curve.Linear(sd.Curve!.Select(p => (p[0], p[1])).ToArray());
        standing.standForceMultiplier = sd.Multiplier;
        standing.gravityForceMultiplayer = sd.GravityMultiplier;
        standing.duckRig = Body("torso");
        standing.leftKneeForce = KneeForce(Part("leftKnee"), sd.KneeForce);
        standing.rightKneeForce = KneeForce(Part("rightKnee"), sd.KneeForce);
        standing.info = info;

        var rd = data.Recovery!;
        recovery.info = info;
        recovery.standing = standing;
        recovery.torso = Body("torso");
        // The feet are not bodies of their own: each is the lower end node that BuildBodies puts
        // on the shin.
        recovery.leftFoot = Part("leftKnee").Find("bottom");
        recovery.rightFoot = Part("rightKnee").Find("bottom");
        // The data gives a share of the standing height, so the value follows the body's size: 0.5
        // for a fighter 1.8 tall is 0.9.
        recovery.upHeight = rd.UpHeight * BodyHeight(data);
        recovery.downAfter = rd.DownAfter;
        recovery.uprightStiffness = rd.UprightStiffness;
        recovery.uprightDamping = rd.UprightDamping;
        standing.recoveryLiftMultiplier = rd.LiftMultiplier;

        balance.info = info;
        balance.leftKnee = Body("leftKnee");
        balance.rightKnee = Body("rightKnee");
        balance.leftLeg = Body("leftLeg");
        balance.rightLeg = Body("rightLeg");
        balance.balanceForce = data.BalanceForce;
        var stance = data.Stance!;
        // A hinge is stored with the child part, not with its parent, so the hips are found on the
        // upper legs and the shoulders on the upper arms.
        balance.leftHip = bodies["leftLeg"].joint;
        balance.rightHip = bodies["rightLeg"].joint;
        balance.leftShoulder = bodies["leftArm"].joint;
        balance.rightShoulder = bodies["rightArm"].joint;
        balance.step = step;
        balance.legSpread = stance.LegSpread;
        balance.armSpread = stance.ArmSpread;
        balance.swayDegrees = stance.SwayDegrees;
        balance.swayPeriod = stance.SwayPeriod;
        balance.stanceGain = stance.Gain;
        balance.stanceMaxTorque = stance.MaxTorque;

        rotation.rotationForce = data.RotationForce;
        rotation.hip = Body("torso");
        rotation.limbJoints = hinges.ToArray();

        var look = data.Look!;
        // The head sprite, the face discs and the head outfits hang from this slot, so its turn
        // and mirroring apply to them together.
        var headSlot = new Node(HeadSlotName, Part("head"))
        {
            LocalRotation = HeadSlotTurn,
            LocalScale = new Vector3(-1f, 1f, 1f),
        };
        rotation.headSlot = headSlot;
        var head = headSlot.AddComponent(new SpriteRenderer
        {
            sprite = look.HeadSprite,
            size = new Vector2(look.HeadSize, look.HeadSize),
        });
        foreach (var disc in look.Face ?? [])
            AddDisc(headSlot, "face", disc);

        renderer.headRend = head;
        renderer.lines = BuildLimbs(root, bodies, look.LineWidth);
        renderer.hitColor = FighterDataLoader.ParseColor(look.HitColor!);
        renderer.hitTime = look.HitTime;
        // Called only after the head sprite and the limb lines are assigned, so the renderer has
        // them when the colour is set.
        renderer.SetColor(FighterDataLoader.ParseColor(look.Color!), true);

        BuildAim(Part("torso"), Part("head"));
        info.OutfitSet = BuildOutfits(data.Outfits!, headSlot, Part("torso"));
        BuildParticles(root, data.Particles!, particles, Part("torso"));
        BuildHealthBar(root, data.HealthBar!, health, Part("head"));
        BuildMarker(root, info, look.LineWidth);
        // Needs the aim nodes from BuildAim and the CharacterInformation and CharacterHealth on
        // the root. CharacterFighting exists only after this call, which is why balance gets its
        // reference on the next line.
        FighterCombat.Equip(root);
        balance.fighting = root.Get<CharacterFighting>();

        // Kept last: a node added after this would not get the layer.
        root.SetLayerRecursively(data.Layer);
        return root;
    }

    /// <summary>
    /// Keeps a part's body together with its hinge, which is null when the part names no parent,
    /// and the data both came from.
    /// </summary>
    sealed record BuiltPart(Rigidbody body, HingeJoint? joint, BodyPartData data);

    /// <summary>
    /// Builds the parts in data order. A hinge looks up its parent among the parts already built,
    /// so a parent must be listed before its children or the lookup throws KeyNotFoundException.
    /// The bodies are siblings under the root: the hinges, not the node tree, tie them together.
    /// </summary>
    static Dictionary<string, BuiltPart> BuildBodies(Node root, FighterData data, CharacterInformation info)
    {
        var bodies = new Dictionary<string, BuiltPart>(StringComparer.Ordinal);
        foreach (var p in data.Parts!)
        {
            var n = new Node(p.Name!, root) { LocalPosition = new Vector3(0f, p.Y, p.Z) };
            var rb = n.AddComponent(new Rigidbody
            {
                mass = p.Mass,
                drag = data.Drag,
                angularDrag = data.AngularDrag,
                maxAngularVelocity = CharacterPart.PartMaxAngularVelocity,
            });
            // Any shape other than circle or capsule becomes a box as deep as it is wide. A
            // capsule stands along y with half the width as its radius: width 0.2 gives 0.1.
            Collider collider = p.Shape switch
            {
                "circle" => new CircleCollider { radius = p.Radius },
                "capsule" => new CapsuleCollider { radius = p.Width * 0.5f, height = p.Height, direction = 1 },
                _ => new BoxCollider { size = new Vector3(p.Width, p.Height, p.Width) },
            };
            collider.friction = data.Friction;
            n.AddComponent(collider);
            n.AddComponent(new CharacterPart { isHead = p.Name == "head", maxHp = 100f });
            n.AddComponent(new CharacterStayInDimension { type = CharacterStayInDimension.Type.position });

            HingeJoint? joint = null;
            if (p.Parent is not null)
            {
                // The anchor is in the part's own space, so the part's position is subtracted from
                // it. A part at y 0.75, z 0.1 with AnchorY 1.0 gets (0, 0.25, -0.1), which is
                // height 1.0 on the middle plane z = 0 of the root.
                joint = n.AddComponent(new HingeJoint
                {
                    connectedBody = bodies[p.Parent].body,
                    anchor = new Vector3(0f, p.AnchorY - p.Y, -p.Z),
                    // A fresh template faces left: the limits (authored facing right) read mirrored.
                    mirrored = true,
                });
                // The Spring flag counts only together with limits; a part without limits leaves
                // both settings at the hinge's defaults.
                if (p.Limits is { } lim)
                {
                    joint.SetLimits(lim[0], lim[1]);
                    joint.useLimits = true;
                    joint.useSpring = p.Spring;
                }
            }

            // The ends of the body, for the strokes that draw it.
            float half = p.Shape == "circle" ? 0f : p.Height * 0.5f;
            // A part 0.5 high gets its ends at 0.25 and -0.25; for a circle both fall on the
            // centre.
            _ = new Node("top", n) { LocalPosition = new Vector3(0f, half, 0f) };
            _ = new Node("bottom", n) { LocalPosition = new Vector3(0f, -half, 0f) };
            bodies[p.Name!] = new BuiltPart(rb, joint, p);
        }
        // Runs once all parts exist, so a checker may be any part, wherever it stands in the list.
        foreach (var name in data.GroundCheckers!)
            bodies[name].body.Node.AddComponent(new PartCheckCollision { info = info });
        return bodies;
    }

    /// <summary>
    /// The data holds a positive strength and the sign is turned here: 20 becomes a downward (0,
    /// -20, 0). The force starts disabled, and the caller hands it to CharacterStanding.
    /// </summary>
    static ConstantForce KneeForce(Node shin, float force)
        => shin.AddComponent(new ConstantForce { force = new Vector3(0f, -force, 0f), Enabled = false });

    /// <summary>
    /// Draws each limb as one line through its joints. The middle point of a leg is the top of the
    /// shin and the last its bottom, so upper leg and shin meet without a gap; an arm ends at the
    /// centre of the hand. The part names are fixed here, so the data must contain them all.
    /// </summary>
    static LineRenderer[] BuildLimbs(Node root, Dictionary<string, BuiltPart> bodies, float width)
    {
        Node End(string part, string end) => bodies[part].body.Node.Find(end)!;
        Node Centre(string part) => bodies[part].body.Node;
        var limbs = new (string name, Node[] joints)[]
        {
            ("limb leftLeg", [End("leftLeg", "top"), End("leftKnee", "top"), End("leftKnee", "bottom")]),
            ("limb leftArm", [End("leftArm", "top"), End("leftElbow", "top"), Centre("leftHand")]),
            ("limb torso", [End("torso", "top"), End("torso", "bottom")]),
            ("limb rightLeg", [End("rightLeg", "top"), End("rightKnee", "top"), End("rightKnee", "bottom")]),
            ("limb rightArm", [End("rightArm", "top"), End("rightElbow", "top"), Centre("rightHand")]),
        };
        var lines = new LineRenderer[limbs.Length];
        for (int i = 0; i < limbs.Length; i++)
        {
            var n = new Node(limbs[i].name, root);
            lines[i] = n.AddComponent(new LineRenderer { width = width, roundCaps = true });
            // One position for each joint: 3 for a leg or an arm, 2 for the torso.
            lines[i].positionCount = limbs[i].joints.Length;
            n.AddComponent(new PartRenderer { transforms = limbs[i].joints });
        }
        return lines;
    }

    /// <summary>
    /// Puts the aim holder halfway between the centres of torso and head: with the torso at 1.0 and
    /// the head at 1.6 it sits 0.3 above the torso's centre. Both parts are children of the root,
    /// so their local heights can be subtracted directly.
    /// </summary>
    static void BuildAim(Node torso, Node head)
    {
        // The aim point's holder (AimHelper comes with the control work): at the shoulders, facing with the hip.
        float shoulders = (head.LocalPosition.Y - torso.LocalPosition.Y) * 0.5f;
        var aim = new Node(AimHelperName, torso) { LocalPosition = new Vector3(0f, shoulders, 0f) };
        aim.AddComponent(new CharacterStayInDimension { type = CharacterStayInDimension.Type.positionAndRotation });
        _ = new Node(AimPositionName, aim);
        // The position node stays at the holder's origin and the target lies 10 units along its z,
        // so the two mark out a line to aim along.
        _ = new Node(AimTargetName, aim) { LocalPosition = new Vector3(0f, 0f, 10f) };
    }

    /// <summary>
    /// The result is indexed by outfit id, not by list order, so the ids must run from 0 to Count -
    /// 1: three outfits need 0, 1 and 2, and an id of 3 would throw. An id left out leaves a null
    /// slot.
    /// </summary>
    static Node?[] BuildOutfits(List<OutfitDecorationData> outfits, Node headSlot, Node torso)
    {
        var set = new Node?[outfits.Count];
        foreach (var o in outfits)
        {
            // Any value other than "head" puts the outfit on the torso, which then needs the turn
            // the head slot already has.
            bool onHead = o.Attach == "head";
            var n = new Node($"outfit {o.Id}", onHead ? headSlot : torso);
            if (!onHead)
                n.LocalRotation = TorsoDecorationTurn;
            foreach (var s in o.Strokes ?? [])
                AddStroke(n, s);
            foreach (var d in o.Discs ?? [])
                AddDisc(n, "disc", d);
            // A fresh template shows outfit 0; the others are built but inactive.
            n.SetActive(o.Id == 0);
            set[o.Id] = n;
        }
        return set;
    }

    /// <summary>
    /// Draws either a list of points or an arc; points win when both are given, and one of the two
    /// must be present. The points are local, so the stroke moves with the head or torso it hangs
    /// from. Without an end width the stroke keeps one width along its length.
    /// </summary>
    static void AddStroke(Node parent, StrokeData s)
    {
        var n = new Node("stroke", parent);
        var line = n.AddComponent(new LineRenderer
        {
            useWorldSpace = false,
            startWidth = s.Width,
            endWidth = s.EndWidth ?? s.Width,
            roundCaps = s.RoundCaps,
            sortingOrder = s.Order,
        });
        var c = FighterDataLoader.ParseColor(s.Color!);
        line.startColor = c;
        line.endColor = c;
        var points = new List<Vector3>();
        if (s.Points is { } pts)
        {
            foreach (var p in pts)
                points.Add(new Vector3(p[0], p[1], 0f));
        }
        else
        {
            var a = s.Arc!;
            // The arc holds centre x, centre y, radius, start and end angle in degrees. The loop
            // includes both ends, so 16 segments give 17 points: for 0, 0, 1, 0, 180 step 8 is at
            // 90 degrees, the point (0, 1).
            for (int i = 0; i <= ArcSegments; i++)
            {
                float deg = a[3] + (a[4] - a[3]) * i / ArcSegments;
                float rad = deg * MathF.PI / 180f;
                points.Add(new Vector3(a[0] + a[2] * MathF.Cos(rad), a[1] + a[2] * MathF.Sin(rad), 0f));
            }
        }
        // Repeats the first point to join the ends, so 4 corners become 5 points. An empty point
        // list would throw here.
        if (s.Closed)
            points.Add(points[0]);
        line.SetPositions(points.ToArray());
    }

    /// <summary>
    /// Used for the face and for outfits. At and Size each need two numbers, x and y; without a
    /// sprite name a plain circle is drawn.
    /// </summary>
    static void AddDisc(Node parent, string name, DiscData d)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(d.At![0], d.At[1], 0f) };
        n.AddComponent(new SpriteRenderer
        {
            sprite = d.Sprite ?? "circle",
            color = FighterDataLoader.ParseColor(d.Color!),
            size = new Vector2(d.Size![0], d.Size[1]),
            sortingOrder = d.Order,
        });
    }

    static void BuildParticles(Node root, ParticleSetData set, CharacterParticles particles, Node torso)
    {
        // Each effect has a seed of its own, 1 to 8; give a new effect an unused number.
        particles.fallOutEffect = Effect(root, "fallOutEffect", set.FallOut!, 1);
        particles.footEffect = Effect(root, "footEffect", set.Foot!, 2);
        particles.jumpEffect = Effect(root, "jumpEffect", set.Jump!, 3);
        particles.punchEffect = Effect(root, "punchEffect", set.Punch!, 4);
        particles.takeDamageEffect = Effect(root, "takeDamageEffect", set.TakeDamage!, 5);
        particles.healEffect = Effect(root, "healEffect", set.Heal!, 6);
        // Plays where it is: it rides on the torso.
        particles.immoEffect = Effect(torso, "immoEffect", set.Immo!, 7);
        particles.freezeEffect = Effect(root, "freezeEffect", set.Freeze!, 8);
    }

    static ParticleEffect Effect(Node parent, string name, ParticleData d, uint seed)
    {
        var n = new Node(name, parent);
        // Particles fly along forward: up unless a caller turns it.
        n.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return ParticleEffectData.Add(n, d, seed);
    }

    /// <summary>The player's chevron: off on every copy until the director turns it on for the player's fighter.</summary>
    static void BuildMarker(Node root, CharacterInformation info, float width)
    {
        // The line is nine tenths of the limb width, so 0.1 gives 0.09. Its three points are only
        // reserved here, not placed.
        var n = new Node("playerMarker", root);
        var line = n.AddComponent(new LineRenderer { width = width * 0.9f, roundCaps = true, sortingLayerName = SortingLayer.Top, sortingOrder = 3, Enabled = false });
        line.positionCount = 3;
        n.AddComponent(new PlayerMarker { info = info, line = line, Enabled = false });
    }

    static void BuildHealthBar(Node root, HealthBarData d, CharacterHealth health, Node head)
    {
        // Hangs from the root and not from the head, so the bar does not inherit the head's
        // rotation as it tumbles.
        var group = new Node(HealthGroupName, root);
        group.AddComponent(new StayAbove { target = head, height = d.Height });
        // The track is 0.12 larger than the bar's constants each way, which leaves a rim of 0.06
        // on every side when the two are centred, times Unit.
        var track = new Node("track", group)
        {
            LocalScale = new Vector3(CharacterHealth.BarWidth + 0.12f, CharacterHealth.BarHeight + 0.12f, 1f),
        };
        track.AddComponent(new SpriteRenderer
        {
            sprite = d.TrackSprite,
            color = FighterDataLoader.ParseColor(d.TrackColor!),
            size = new Vector2(d.Unit, d.Unit),
            sortingLayerName = SortingLayer.Top,
            sortingOrder = 0,
        });
        var fill = new Node(HealthBarName, group);
        var bar = fill.AddComponent(new SpriteRenderer
        {
            sprite = d.FillSprite,
            size = new Vector2(d.Unit, d.Unit),
            sortingLayerName = SortingLayer.Top,
            sortingOrder = 1,
        });
        health.hpGroup = group;
        health.hpBar = bar;
        // Comes after hpBar is assigned, since the call goes through the health component; the bar
        // starts full.
        health.SetHealthBar(1f, FighterDataLoader.ParseColor(d.FillColor!));
        // A fresh fighter is not alive yet: no bar until it respawns.
        group.SetActive(false);
    }
}
