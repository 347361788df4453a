/*
 * Turns the text of two JSON files into WeaponsData and CombatData objects that have passed the
 * checks below. Each Load method reads the embedded text, passes it to the matching Parse method
 * and keeps the result in a static field, so later callers share one object. Parse deserializes,
 * runs a new Checker over the result and returns that same object. The Checker throws at the first
 * bad field. Projectiles are checked before weapons because they yield the name-to-kind table in
 * which each weapon's projectile is looked up, and KindFor decides which kind its firing mode
 * accepts.
 */
namespace Stickbrawl.Content.Data;

/// <summary>
/// Reads content/data/weapons.json and content/data/combat.json from the game assembly and checks them: a
/// bad file stops with one message naming the file and the field, before any template is built.
/// </summary>
public static class CombatDataLoader
{
    public const string WeaponsFile = "weapons.json";
    public const string CombatFile = "combat.json";

    /// <summary>
    /// The Checker compares these with the file's text exactly, so "Bullet" with a capital is
    /// refused.
    /// </summary>
    public const string BulletKind = "bullet";
    public const string BounceKind = "bounce";
    public const string GrenadeKind = "grenade";

    /// <summary>
    /// Each stays null until its first successful load. A read or check that throws assigns
    /// nothing, so the next call starts again from the embedded text.
    /// </summary>
    static WeaponsData? weapons;
    static CombatData? combat;
    static readonly object gate = new();

    /// <summary>The embedded weapons file, read and checked once.</summary>
    public static WeaponsData LoadWeapons()
    {
        // Assignment happens inside the lock and only after the checks return, so two threads
        // cannot both parse, and no caller receives an object that is still being checked.
        lock (gate)
            return weapons ??= ParseWeapons(ContentJson.ReadEmbedded(WeaponsFile), WeaponsFile);
    }

    /// <summary>The embedded combat file, read and checked once.</summary>
    public static CombatData LoadCombat()
    {
        lock (gate)
            return combat ??= ParseCombat(ContentJson.ReadEmbedded(CombatFile), CombatFile);
    }

    /// <summary>
    /// Works on any text and leaves the cached object alone; the file name serves only to label
    /// error messages.
    /// </summary>
    public static WeaponsData ParseWeapons(string json, string fileName = WeaponsFile)
    {
        // Malformed JSON, unknown fields and a null document already fail in this call. The
        // Checker therefore gets a non-null root, but nullable members inside it may still be
        // null.
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.WeaponsData);
        new Checker(fileName).Check(data);
        return data;
    }

    public static CombatData ParseCombat(string json, string fileName = CombatFile)
    {
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.CombatData);
        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>The firing mode a weapon entry names (the entry must already be checked).</summary>
    public static Weapon_Attack_Type AttackType(WeaponData w) => Enum.Parse<Weapon_Attack_Type>(w.AttackType!, ignoreCase: false);

    /// <summary>The projectile kind each firing mode needs.</summary>
    public static string KindFor(Weapon_Attack_Type mode) => mode switch
    {
        Weapon_Attack_Type.Grenade => GrenadeKind,
        Weapon_Attack_Type.Bounce => BounceKind,
        _ => BulletKind,
    };

    sealed class Checker(string file) : DataChecker(file)
    {
        /// <summary>
        /// Hands back the array once it is known to be non-null and two long, so callers can index
        /// [0] and [1] directly. With positive set, zero and negative numbers fail as well as NaN
        /// and infinity.
        /// </summary>
        float[] Pair(float[]? v, string field, bool positive)
        {
            var pair = Need(v, field);
            if (pair.Length != 2)
                throw Fail(field, $"must hold 2 numbers (got {pair.Length})");
            // The index goes into the message: a size of [0.4, 0] is reported at "size[1]".
            for (int i = 0; i < 2; i++)
            {
                if (positive)
                    Positive(pair[i], $"{field}[{i}]");
                else if (!float.IsFinite(pair[i]))
                    throw Fail($"{field}[{i}]", $"must be a finite number (got {Show(pair[i])})");
            }
            return pair;
        }

        public void Check(WeaponsData d)
        {
            Positive(d.PixelsPerUnit, "pixelsPerUnit");
            CheckParticle(d.MuzzleFlash, "muzzleFlash");
            // Must run before the weapon loop, which needs the finished table to resolve
            // projectile names.
            var kinds = CheckProjectiles(Need(d.Projectiles, "projectiles"));
            var list = Need(d.Weapons, "weapons");
            if (list.Count == 0)
                throw Fail("weapons", "needs at least one weapon");
            for (int i = 0; i < list.Count; i++)
                CheckWeapon(Need(list[i], $"weapons[{i}]"), i, kinds);
        }

        /// <summary>
        /// Returns projectile name to kind. Keys are compared ordinally, so names that differ only
        /// in case count as two projectiles.
        /// </summary>
        Dictionary<string, string> CheckProjectiles(List<ProjectileData> list)
        {
            if (list.Count == 0)
                throw Fail("projectiles", "needs at least one projectile");
            var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < list.Count; i++)
            {
                // A JSON list may hold null entries, so each one is tested before its fields are
                // read.
                var p = Need(list[i], $"projectiles[{i}]");
                string at = $"projectiles[{i}]";
                Name(p.Name, at + ".name");
                // The prefix gains the name only after the name has been checked; later messages
                // then read like "projectiles[2] (shell).speed".
                at = $"projectiles[{i}] ({p.Name})";
                if (kinds.ContainsKey(p.Name!))
                    throw Fail(at + ".name", "is given twice");
                if (p.Kind is not (BulletKind or BounceKind or GrenadeKind))
                    throw Fail(at + ".kind", $"must be \"{BulletKind}\", \"{BounceKind}\" or \"{GrenadeKind}\" (got \"{p.Kind}\")");
                // Stored after the kind test, so the table holds only the three known kinds.
                kinds[p.Name!] = p.Kind;
                Positive(p.Speed, at + ".speed");
                Positive(p.Radius, at + ".radius");
                Positive(p.Mass, at + ".mass");
                Between(p.Bounciness, 0f, 1f, at + ".bounciness");
                NotNegative(p.Friction, at + ".friction");
                Positive(p.Lifetime, at + ".lifetime");
                Name(p.Sprite, at + ".sprite");
                Pair(p.Size, at + ".size", positive: true);
                ColorField(p.Color, at + ".color");
                if (p.Impact is not null)
                    CheckParticle(p.Impact, at + ".impact");
                // Zero is the one value a bullet may carry here, while bounce and grenade
                // projectiles need 1 or more.
                if (p.Kind == BulletKind)
                {
                    if (p.BounceCount != 0)
                        throw Fail(at + ".bounceCount", $"is for bouncing bullets and grenades (a bullet ends on its first contact; got {p.BounceCount})");
                }
                else
                {
                    AtLeast(p.BounceCount, 1, at + ".bounceCount");
                }
                // Push is nullable so that a missing value differs from zero: a bullet with push 0
                // passes, one without push fails, and a grenade must not give it at all.
                if (p.Kind == GrenadeKind)
                {
                    if (p.Push is not null)
                        throw Fail(at + ".push", "is for bullets: a grenade pushes by its blast");
                }
                else
                {
                    if (p.Push is not { } push)
                        throw Fail(at + ".push", "is missing");
                    NotNegative(push, at + ".push");
                }
                if (p.Kind == GrenadeKind)
                {
                    var e = Need(p.Explosion, at + ".explosion");
                    // The radius is tested here and not in CheckExplosion, because crates share
                    // that method and must leave the radius out.
                    if (e.Radius is not { } r)
                        throw Fail(at + ".explosion.radius", "is missing");
                    Positive(r, at + ".explosion.radius");
                    CheckExplosion(e, at + ".explosion");
                }
                else if (p.Explosion is not null)
                {
                    throw Fail(at + ".explosion", "is for grenades only");
                }
            }
            return kinds;
        }

        void CheckWeapon(WeaponData w, int index, Dictionary<string, string> kinds)
        {
            string at = $"weapons[{index}]";
            // Ids must run 0, 1, 2 and so on in list order, which rules out gaps and duplicates.
            // Inserting a weapon in the middle means renumbering those after it.
            if (w.Id != index)
                throw Fail(at + ".id", $"must equal its place in the list, {index} (got {w.Id})");
            Name(w.ItemName, at + ".itemName");
            at = $"weapons[{index}] ({w.ItemName})";
            AtLeast(w.PriceCoin, 0, at + ".priceCoin");
            AtLeast(w.BaseAmmo, 1, at + ".baseAmmo");
            AtLeast(w.UpgradeAmmo, 0, at + ".upgradeAmmo");
            Name(w.SprName, at + ".sprName");
            // Enum.TryParse also accepts digits. IsDefined refuses a number that matches no
            // member, and int.TryParse refuses one that does, so "0" fails either way.
            if (!Enum.TryParse<Weapon_Attack_Type>(w.AttackType, ignoreCase: false, out var mode) || !Enum.IsDefined(mode)
                || int.TryParse(w.AttackType, out _))
                throw Fail(at + ".attackType", $"must be one of {string.Join(", ", Enum.GetNames<Weapon_Attack_Type>())} (got \"{w.AttackType}\")");
            Positive(w.Damage, at + ".damage");
            Positive(w.ShootCooldown, at + ".shootCooldown");
            NotNegative(w.RecoilForce, at + ".recoilForce");
            Between(w.Spread, 0f, 90f, at + ".spread");
            // A spread of 0 passes in every mode; a spread of 5 passes only with Single.
            if (w.Spread != 0f && mode != Weapon_Attack_Type.Single)
                throw Fail(at + ".spread", $"turns single shots only (the weapon fires {mode})");
            // The shot counts are checked only in the mode named with them; in other modes they
            // are not looked at.
            if (mode == Weapon_Attack_Type.Multiple)
                AtLeast(w.MultipleShotCount, 1, at + ".multipleShotCount");
            if (mode == Weapon_Attack_Type.Burst)
                AtLeast(w.BurstShotCount, 1, at + ".burstShotCount");
            Name(w.Projectile, at + ".projectile");
            if (!kinds.TryGetValue(w.Projectile!, out var kind))
                throw Fail(at + ".projectile", $"must name one of the projectiles ({string.Join(", ", kinds.Keys)}; got \"{w.Projectile}\")");
            // Runs after the lookup, which supplies the kind. A Grenade weapon that names a bullet
            // projectile fails here, while Single, Multiple and Burst all take KindFor's default
            // and need a bullet.
            if (kind != KindFor(mode))
                throw Fail(at + ".projectile", $"must be a {KindFor(mode)} projectile for {mode} (\"{w.Projectile}\" is a {kind})");
            Name(w.ShootSound, at + ".shootSound");
            Positive(w.Mass, at + ".mass");
            // Checked before the muzzle and grip, since CheckPoint uses these two numbers as its
            // bounds.
            var size = Need(w.Size, at + ".size");
            if (size.Length != 2 || size[0] < 1 || size[1] < 1)
                throw Fail(at + ".size", $"must hold the icon's width and height in pixels (got [{string.Join(", ", size)}])");
            CheckPoint(w.Muzzle, size, at + ".muzzle");
            CheckPoint(w.Grip, size, at + ".grip");
            // CheckPoint has shown both arrays to hold two numbers, so indexing them is allowed.
            // Equal positions fail too: muzzle x 12 with grip x 12 is refused.
            if (!(w.Muzzle![0] > w.Grip![0]))
                throw Fail(at + ".muzzle", "must lie ahead of the grip along the barrel (+x)");
        }

        /// <summary>
        /// Edges count as on the icon: for a size of [32, 16] the point [32, 0] passes and [33, 0]
        /// fails.
        /// </summary>
        void CheckPoint(float[]? point, int[] size, string field)
        {
            var p = Pair(point, field, positive: false);
            if (p[0] < 0f || p[0] > size[0] || p[1] < 0f || p[1] > size[1])
                throw Fail(field, $"must lie on the icon, inside [0, {size[0]}] × [0, {size[1]}] (got [{Show(p[0])}, {Show(p[1])}])");
        }

        /// <summary>
        /// Covers what grenades and crates have in common. Radius is left to the callers because
        /// their rules are opposite.
        /// </summary>
        void CheckExplosion(ExplosionData e, string at)
        {
            NotNegative(e.Force, at + ".force");
            NotNegative(e.ScreenShakeForce, at + ".screenShakeForce");
            Name(e.Sound, at + ".sound");
            CheckParticle(e.Particle, at + ".particle");
        }

        public void Check(CombatData d)
        {
            var m = Need(d.Melee, "melee");
            Positive(m.PunchForce, "melee.punchForce");
            Positive(m.PunchTime, "melee.punchTime");
            var curve = Need(m.PunchCurve, "melee.punchCurve");
            if (curve.Count < 2)
                throw Fail("melee.punchCurve", $"needs at least 2 [t, value] points (got {curve.Count})");
            // Times must rise strictly within 0 to 1, while values need only be finite. [0, 0],
            // [0.5, 1], [1, 0] passes; a second point at 0.5 fails. The earlier point can be
            // indexed because the previous pass checked it.
            for (int i = 0; i < curve.Count; i++)
            {
                var p = Pair(curve[i], $"melee.punchCurve[{i}]", positive: false);
                Between(p[0], 0f, 1f, $"melee.punchCurve[{i}][0]");
                if (i > 0 && !(p[0] > curve[i - 1][0]))
                    throw Fail($"melee.punchCurve[{i}][0]", "must be a later time than the point before it");
            }
            NotNegative(m.HandForceMultiplier, "melee.handForceMultiplier");
            NotNegative(m.KneeForceMultiplier, "melee.kneeForceMultiplier");
            NotNegative(m.RotationHoldForce, "melee.rotationHoldForce");
            NotNegative(m.PositionHoldForce, "melee.positionHoldForce");

            var c = Need(d.Crate, "crate");
            Positive(c.Size, "crate.size");
            Positive(c.Mass, "crate.mass");
            NotNegative(c.Friction, "crate.friction");
            Name(c.Sprite, "crate.sprite");
            Positive(c.ExplodeAfter, "crate.explodeAfter");
            var e = Need(c.Explosion, "crate.explosion");
            // Any radius is refused, even one equal to the fixed value, so the file cannot seem to
            // control it.
            if (e.Radius is not null)
                throw Fail("crate.explosion.radius", $"is fixed for crates at {Show(BombCrate.CrateRadius)}: leave it out");
            CheckExplosion(e, "crate.explosion");

            // Both entries share one data type; the flag decides whether the turret's own fields
            // are required.
            CheckLaser(Need(d.LaserTurret, "laserTurret"), "laserTurret", turret: true);
            CheckLaser(Need(d.Laser, "laser"), "laser", turret: false);

            var s = Need(d.Spikes, "spikes");
            Positive(s.Damage, "spikes.damage");
            Name(s.Sprite, "spikes.sprite");
            Pair(s.Size, "spikes.size", positive: true);
            NotNegative(s.Friction, "spikes.friction");

            var cam = Need(d.Camera, "camera");
            Positive(cam.Mass, "camera.mass");
            Positive(cam.Stiffness, "camera.stiffness");
            NotNegative(cam.Damping, "camera.damping");
            // Both ends are accepted, so 1 and 179 pass while 0, 180 and NaN fail.
            Between(cam.FieldOfView, 1f, 179f, "camera.fieldOfView");
            Positive(cam.Distance, "camera.distance");
        }

        void CheckLaser(LaserData l, string at, bool turret)
        {
            Positive(l.MaxLaserDistance, at + ".maxLaserDistance");
            Positive(l.Width, at + ".width");
            ColorField(l.Color, at + ".color");
            // Without the flag, sprite, size and muzzle are skipped, so a plain laser may leave
            // them out.
            if (turret)
            {
                Name(l.Sprite, at + ".sprite");
                Pair(l.Size, at + ".size", positive: true);
                Positive(l.Muzzle, at + ".muzzle");
            }
        }

    }
}
