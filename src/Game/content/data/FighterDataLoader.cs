/*
 * Turns the fighter's JSON text into a FighterData object whose fields have passed the checks
 * below. Load reads the embedded text once, passes it through Parse and keeps the result, so later
 * callers share one object; Parse can also be given other text and caches nothing. Inside the
 * Checker, Check walks the sections in turn and throws at the first bad field. The parts come
 * before every section that refers to a body by name, because CheckParts returns the set of names
 * those references are tested against.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.Content.Data;

/// <summary>
/// Reads content/data/fighter.json from the game assembly and checks it: a bad file stops with one
/// message naming the file and the field, before any fighter is built.
/// </summary>
public static class FighterDataLoader
{
    public const string FileName = "fighter.json";
    public const string ResourceName = "content/data/fighter.json";

    /// <summary>Body names the fighter is built from; the file must give each exactly once.</summary>
    public static readonly string[] RequiredParts =
    [
        "torso", "head",
        "leftLeg", "rightLeg", "leftKnee", "rightKnee",
        "leftArm", "rightArm", "leftElbow", "rightElbow", "leftHand", "rightHand",
    ];

    /// <summary>
    /// CheckOutfits demands exactly this many entries, so adding an outfit means changing this
    /// number and the file together.
    /// </summary>
    public const int OutfitCount = 8;

    /// <summary>
    /// Stays null until a load succeeds; a failed one assigns nothing and the next call tries
    /// again.
    /// </summary>
    static FighterData? cached;
    static readonly object gate = new();

    /// <summary>The embedded file, read and checked once.</summary>
    public static FighterData Load()
    {
        // Reading and checking happen under the lock, so threads that ask at the same moment wait
        // for one parse and get the same object.
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    /// <summary>Reads and checks one fighter file's text; <paramref name="fileName"/> goes into the messages.</summary>
    public static FighterData Parse(string json, string fileName = FileName)
    {
        // Rejects malformed JSON, unknown fields and a null document, so the Checker starts with a
        // non-null root whose nullable members may still be null.
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.FighterData);
        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" (no '#'); the field must already be checked.</summary>
    public static Color ParseColor(string hex) => Color.ParseHex(hex);

    sealed class Checker(string file) : DataChecker(file)
    {
        /// <summary>
        /// Asks only for two finite numbers. Sign and order are left to the caller: CheckDisc, for
        /// example, adds its own test that sizes are positive.
        /// </summary>
        void Pair(float[]? v, string field)
        {
            var pair = Need(v, field);
            if (pair.Length != 2)
                throw Fail(field, $"must hold 2 numbers (got {pair.Length})");
            Finite(pair[0], field + "[0]");
            Finite(pair[1], field + "[1]");
        }

        public void Check(FighterData d)
        {
            Finite(d.Gravity, "gravity");
            // NaN and infinity are gone by this point, so this refuses just zero and upward
            // gravity.
            if (d.Gravity >= 0f)
                throw Fail("gravity", $"must pull down, a negative number (got {Show(d.Gravity)})");
            if (d.Layer < 0 || d.Layer > 31)
                throw Fail("layer", $"must be a layer 0-31 (got {d.Layer})");
            NotNegative(d.Friction, "friction");
            NotNegative(d.Drag, "drag");
            NotNegative(d.AngularDrag, "angularDrag");
            NotNegative(d.BalanceForce, "balanceForce");
            // Only finite, unlike the forces above: a negative rotation force is accepted.
            Finite(d.RotationForce, "rotationForce");
            // The returned set is needed by the ground checkers, standing and movement, so this
            // call has to stay ahead of them.
            var names = CheckParts(Need(d.Parts, "parts"));
            var checkers = Need(d.GroundCheckers, "groundCheckers");
            if (checkers.Count == 0)
                throw Fail("groundCheckers", "must name at least one part: nothing would ever stand");
            for (int i = 0; i < checkers.Count; i++)
                PartName(checkers[i], $"groundCheckers[{i}]", names);
            CheckStanding(Need(d.Standing, "standing"), names);
            CheckRecovery(Need(d.Recovery, "recovery"));
            CheckStance(Need(d.Stance, "stance"));
            CheckMovement(Need(d.Movement, "movement"), names);
            CheckStep(Need(d.Step, "step"));
            CheckLook(Need(d.Look, "look"));
            CheckHealthBar(Need(d.HealthBar, "healthBar"));
            CheckParticles(Need(d.Particles, "particles"));
            CheckSounds(Need(d.Sounds, "sounds"));
            CheckOutfits(Need(d.Outfits, "outfits"));
            CheckDamageNumbers(Need(d.DamageNumbers, "damageNumbers"));
        }

        void CheckDamageNumbers(DamageNumbersData n)
        {
            // Need and not Name, so an empty prefix passes while a missing one fails.
            Need(n.Prefix, "damageNumbers.prefix");
            NotNegative(n.DriftX, "damageNumbers.driftX");
            // The sign is free here, whereas the sideways drift is a greatest distance either way
            // and cannot be negative.
            Finite(n.DriftY, "damageNumbers.driftY");
            Positive(n.Duration, "damageNumbers.duration");
            NotNegative(n.Outline, "damageNumbers.outline");
            // The outline colour may be left out; if given, it must be a valid colour.
            if (n.OutlineColor is not null)
                ColorField(n.OutlineColor, "damageNumbers.outlineColor");
        }

        /// <summary>
        /// Checks each part in list order and returns the names. Comparison is ordinal, so "Head"
        /// does not stand in for "head".
        /// </summary>
        HashSet<string> CheckParts(List<BodyPartData> parts)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < parts.Count; i++)
            {
                var p = Need(parts[i], $"parts[{i}]");
                string at = $"parts[{i}]";
                Name(p.Name, at + ".name");
                at = $"parts[{i}] ({p.Name})";
                // Add returns false for a name already in the set, so one call both tests for a
                // duplicate and records the name.
                if (!names.Add(p.Name!))
                    throw Fail(at + ".name", "is given twice");
                // Each shape is held to its own dimensions: a circle's width and height are not
                // looked at, nor is a box's radius. A missing shape falls to the default and
                // fails.
                switch (p.Shape)
                {
                    case "box":
                    case "capsule":
                        Positive(p.Width, at + ".width");
                        Positive(p.Height, at + ".height");
                        break;
                    case "circle":
                        Positive(p.Radius, at + ".radius");
                        break;
                    default:
                        throw Fail(at + ".shape", $"must be \"box\", \"capsule\" or \"circle\" (got \"{p.Shape}\")");
                }
                Positive(p.Mass, at + ".mass");
                Finite(p.Y, at + ".y");
                Finite(p.Z, at + ".z");
                Finite(p.AnchorY, at + ".anchorY");
                // Names are collected as the loop goes, so a parent that comes later in the list
                // is still unknown and fails. With leftKnee hung from leftLeg, leftLeg has to come
                // first.
                if (p.Parent is not null && !names.Contains(p.Parent))
                    throw Fail(at + ".parent", $"must name a part listed before it (got \"{p.Parent}\")");
                // Limits are optional. When given, they must be two finite numbers in rising
                // order, and equal ones pass: [0, 0] is accepted, [10, -10] is not.
                if (p.Limits is { } lim)
                {
                    if (lim.Length != 2)
                        throw Fail(at + ".limits", $"must hold [min, max] (got {lim.Length} numbers)");
                    Finite(lim[0], at + ".limits[0]");
                    Finite(lim[1], at + ".limits[1]");
                    if (lim[0] > lim[1])
                        throw Fail(at + ".limits", $"must have min ≤ max (got [{Show(lim[0])}, {Show(lim[1])}])");
                }
                if (p.Spring && p.Limits is null)
                    throw Fail(at + ".spring", "needs limits to spring back to");
                // A part with no parent passes only under the exact name "torso".
                if (p.Parent is null && p.Name != "torso")
                    throw Fail(at + ".parent", "is missing: only the torso hangs from nothing");
            }
            // Duplicates were refused in the loop, so finding each required name here means it
            // occurs exactly once. Parts beyond the required ones are allowed.
            foreach (var required in RequiredParts)
            {
                if (!names.Contains(required))
                    throw Fail("parts", $"has no part named \"{required}\"");
            }
            return names;
        }

        void CheckStanding(StandingData s, HashSet<string> names)
        {
            PartName(s.RigToLift, "standing.rigToLift", names);
            var curve = Need(s.Curve, "standing.curve");
            if (curve.Count == 0)
                throw Fail("standing.curve", "needs at least one [distance, lift] point");
            // Distances must rise strictly but have no fixed range, and lifts may have either
            // sign. [0, 1], [0.5, 0.4] passes; a second point at 0.5 fails. Pair runs first so
            // that indexing the point is valid.
            for (int i = 0; i < curve.Count; i++)
            {
                Pair(curve[i], $"standing.curve[{i}]");
                if (i > 0 && !(curve[i][0] > curve[i - 1][0]))
                    throw Fail($"standing.curve[{i}][0]", "must be a larger distance than the point before it");
            }
            Finite(s.Multiplier, "standing.multiplier");
            NotNegative(s.GravityMultiplier, "standing.gravityMultiplier");
            NotNegative(s.KneeForce, "standing.kneeForce");
        }

        /// <summary>
        /// Zero is accepted for every stance value, including the sway period, so code that divides
        /// by the period must handle zero itself.
        /// </summary>
        void CheckStance(StanceData t)
        {
            NotNegative(t.LegSpread, "stance.legSpread");
            NotNegative(t.ArmSpread, "stance.armSpread");
            NotNegative(t.SwayDegrees, "stance.swayDegrees");
            NotNegative(t.SwayPeriod, "stance.swayPeriod");
            NotNegative(t.Gain, "stance.gain");
            NotNegative(t.MaxTorque, "stance.maxTorque");
        }

        void CheckRecovery(RecoveryData r)
        {
            Positive(r.UpHeight, "recovery.upHeight");
            // Together with Positive this leaves the open range 0 to 1: 0.7 passes, while 0 and 1
            // both fail.
            if (r.UpHeight >= 1f)
                throw Fail("recovery.upHeight", $"must be below 1 body height: nobody would ever count as up (got {Show(r.UpHeight)})");
            NotNegative(r.DownAfter, "recovery.downAfter");
            Positive(r.LiftMultiplier, "recovery.liftMultiplier");
            NotNegative(r.UprightStiffness, "recovery.uprightStiffness");
            NotNegative(r.UprightDamping, "recovery.uprightDamping");
        }

        void CheckMovement(MovementData m, HashSet<string> names)
        {
            NotNegative(m.ForceMultiplier, "movement.forceMultiplier");
            // The jump multiplier must be above zero, while the walking force and the jump time
            // may be zero.
            Positive(m.JumpForceMultiplier, "movement.jumpForceMultiplier");
            NotNegative(m.JumpTime, "movement.jumpTime");
            PartName(m.RigsToMove, "movement.rigsToMove", names);
            // The list has to be present but may be empty, in which case the loop checks nothing.
            var down = Need(m.RigsToDown, "movement.rigsToDown");
            for (int i = 0; i < down.Count; i++)
                PartName(down[i], $"movement.rigsToDown[{i}]", names);
        }

        void CheckStep(StepData s)
        {
            NotNegative(s.Torque, "step.torque");
            NotNegative(s.Force, "step.force");
            // Both ends are excluded, so 0 and 180 fail, and so does NaN because neither
            // comparison holds.
            if (!(s.LegAngle > 0f && s.LegAngle < 180f))
                throw Fail("step.legAngle", $"must be between 0 and 180 degrees (got {Show(s.LegAngle)})");
            NotNegative(s.SwitchTime, "step.switchTime");
            Positive(s.KneeSpringScale, "step.kneeSpringScale");
            NotNegative(s.KneeHardLimitMargin, "step.kneeHardLimitMargin");
        }

        void CheckLook(LookData l)
        {
            ColorField(l.Color, "look.color");
            Positive(l.LineWidth, "look.lineWidth");
            Name(l.HeadSprite, "look.headSprite");
            Positive(l.HeadSize, "look.headSize");
            ColorField(l.HitColor, "look.hitColor");
            Positive(l.HitTime, "look.hitTime");
            // A missing face counts as an empty list, so a fighter without face sprites is valid.
            // A null entry inside the list still fails in CheckDisc.
            var face = l.Face ?? [];
            for (int i = 0; i < face.Count; i++)
                CheckDisc(face[i], $"look.face[{i}]");
        }

        void CheckHealthBar(HealthBarData h)
        {
            // The height may be zero or negative; only the unit has to be positive.
            Finite(h.Height, "healthBar.height");
            Positive(h.Unit, "healthBar.unit");
            Name(h.TrackSprite, "healthBar.trackSprite");
            ColorField(h.TrackColor, "healthBar.trackColor");
            Name(h.FillSprite, "healthBar.fillSprite");
            ColorField(h.FillColor, "healthBar.fillColor");
        }

        /// <summary>
        /// Every effect listed is required, since CheckParticle refuses a missing one as well as
        /// one that emits nothing.
        /// </summary>
        void CheckParticles(ParticleSetData p)
        {
            CheckParticle(p.FallOut, "particles.fallOut");
            CheckParticle(p.Foot, "particles.foot");
            CheckParticle(p.Jump, "particles.jump");
            CheckParticle(p.Punch, "particles.punch");
            CheckParticle(p.TakeDamage, "particles.takeDamage");
            CheckParticle(p.Heal, "particles.heal");
            CheckParticle(p.Immo, "particles.immo");
            CheckParticle(p.Freeze, "particles.freeze");
        }

        /// <summary>
        /// Only tests that each sound has a name; whether a sound of that name exists is not looked
        /// up here.
        /// </summary>
        void CheckSounds(SoundData s)
        {
            Name(s.Gethit, "sounds.gethit");
            Name(s.Jump, "sounds.jump");
            Name(s.Pickup, "sounds.pickup");
            Name(s.Swing, "sounds.swing");
            Name(s.Die, "sounds.die");
        }

        void CheckOutfits(List<OutfitDecorationData> outfits)
        {
            if (outfits.Count != OutfitCount)
                throw Fail("outfits", $"must give one decoration per outfit id 0-{OutfitCount - 1} (got {outfits.Count})");
            for (int i = 0; i < outfits.Count; i++)
            {
                var o = Need(outfits[i], $"outfits[{i}]");
                string at = $"outfits[{i}]";
                // With the exact count above, this makes the ids run from 0 to OutfitCount - 1 in
                // list order, each once.
                if (o.Id != i)
                    throw Fail(at + ".id", $"must equal its place in the list, {i} (got {o.Id})");
                if (o.Attach is not ("head" or "torso"))
                    throw Fail(at + ".attach", $"must be \"head\" or \"torso\" (got \"{o.Attach}\")");
                // Strokes and discs may each be missing, so an outfit with neither passes as one
                // that draws nothing.
                var strokes = o.Strokes ?? [];
                for (int k = 0; k < strokes.Count; k++)
                    CheckStroke(strokes[k], $"{at}.strokes[{k}]");
                var discs = o.Discs ?? [];
                for (int k = 0; k < discs.Count; k++)
                    CheckDisc(discs[k], $"{at}.discs[{k}]");
            }
        }

        void CheckStroke(StrokeData? maybe, string at)
        {
            var s = Need(maybe, at);
            ColorField(s.Color, at + ".color");
            Positive(s.Width, at + ".width");
            // The end width is optional; zero is refused when it is given, so a stroke cannot
            // taper to nothing.
            if (s.EndWidth is { } end)
                Positive(end, at + ".endWidth");
            // The two null tests are equal when both shapes are missing or both are given, so
            // exactly one of them gets past this line.
            if ((s.Points is null) == (s.Arc is null))
                throw Fail(at, "must give either points or an arc");
            if (s.Points is { } pts)
            {
                if (pts.Count < 2)
                    throw Fail(at + ".points", $"needs at least 2 points (got {pts.Count})");
                for (int i = 0; i < pts.Count; i++)
                    Pair(pts[i], $"{at}.points[{i}]");
            }
            if (s.Arc is { } arc)
            {
                // The length is settled before any index is used. All five numbers must be finite,
                // but only the radius at index 2 must be positive; from and to may come in either
                // order.
                if (arc.Length != 5)
                    throw Fail(at + ".arc", $"must hold [x, y, radius, from, to] (got {arc.Length} numbers)");
                for (int i = 0; i < 5; i++)
                    Finite(arc[i], $"{at}.arc[{i}]");
                Positive(arc[2], at + ".arc[2]");
            }
        }

        void CheckDisc(DiscData? maybe, string at)
        {
            var d = Need(maybe, at);
            ColorField(d.Color, at + ".color");
            Pair(d.At, at + ".at");
            Pair(d.Size, at + ".size");
            // Pair has already shown the size to be non-null and two long, which is what the
            // null-forgiving mark relies on.
            Positive(d.Size![0], at + ".size[0]");
            Positive(d.Size[1], at + ".size[1]");
            // A missing sprite is accepted, but a blank one is an error.
            if (d.Sprite is not null)
                Name(d.Sprite, at + ".sprite");
        }

        void PartName(string? name, string field, HashSet<string> names)
        {
            // Runs first so that a null or blank name gets its own message and never reaches the
            // set lookup.
            Name(name, field);
            if (!names.Contains(name!))
                throw Fail(field, $"must name a part (got \"{name}\")");
        }
    }
}
