/*
 * Puts the built arenas into live scenes and checks with ray casts, overlap tests and simulated
 * seconds that a match can be played on them. The theories run over arena numbers: quick-play
 * arenas count from 0, and two negative numbers stand for demo and practice. Template turns a
 * number into a shared built map, Live places that map in a fresh scene with its own physics
 * world, and Run moves the scene on by whole frames. Play happens in the Z-Y plane, with left
 * toward positive Z and right toward negative Z, while the camera looks along X.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests.match;

/// <summary>
/// Every built arena, quick-play, demo and practice alike, against the rules the match relies on: closed kill zones
/// just outside the camera's view, spawn points on the ground with head room, drop points over ground,
/// fighters that stand where they start, nothing that flies for ever, and the slide between waves.
/// </summary>
public class ArenaTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Negative, so that they cannot collide with an index into the quick-play arenas.
    /// </summary>
    const int Demo = -1;
    const int Practice = -2;

    /// <summary>
    /// Built once, on first use, and shared by the tests, so a test should change its live map and
    /// leave these templates alone.
    /// </summary>
    static readonly Lazy<ArenaSet> Shared = new(() => ArenaTemplates.Build());
    static readonly Lazy<Node> Fighter = new(() => FighterTemplate.Build(FighterDataLoader.Load(), null));

    static ArenaSet Set => Shared.Value;

    public static TheoryData<int> Arenas()
    {
        var data = new TheoryData<int>();
        // The count comes from the data, so an arena added there is tested without a change here.
        for (int i = 0; i < ArenaDataLoader.Load().Arenas!.Count; i++)
            data.Add(i);
        data.Add(Demo);
        data.Add(Practice);
        return data;
    }

    /// <summary>
    /// Each arena appears twice: false for a newly instantiated map, true for one that was used,
    /// put away and taken again.
    /// </summary>
    public static TheoryData<int, bool> ArenasNewAndReused()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < ArenaDataLoader.Load().Arenas!.Count; i++)
        {
            data.Add(i, false);
            data.Add(i, true);
        }
        foreach (int index in new[] { Demo, Practice })
        {
            data.Add(index, false);
            data.Add(index, true);
        }
        return data;
    }

    static Map Template(int index) => index switch
    {
        Demo => Set.demo,
        Practice => Set.practice,
        _ => Set.arenas[index],
    };

    sealed class Live
    {
        public readonly Scene Scene = new(7);
        public readonly PhysicsWorld World;
        public readonly Map Map;

        /// <summary>
        /// With flush, one frame runs once the map is in place, before the caller sees it. The
        /// slide test turns that off because it has to prepare the map straight after its creation.
        /// </summary>
        public Live(int index, bool flush = true, bool reused = false)
        {
            Settings.InMemory().AttachTo(Scene);
            World = FighterTemplate.SetUpWorld(Scene, FighterDataLoader.Load());
            Scene.MakeCurrent();
            if (!reused)
            {
                Map = Scene.Instantiate(Template(index).Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
            }
            else
            {
                // A wave on it elsewhere (its props pushed about), then put away and taken again, as the director does.
                var first = Scene.Take(Template(index), new Vector3(0f, 0f, 30f), Quaternion.Identity);
                Run(Frame);
                // VelocityChange ignores mass, so heavy and light bodies are pushed equally hard.
                // They are displaced and moving when the map is put away, which gives the second
                // Take something to recover from.
                foreach (var rb in first.Node.GetAllInChildren<Rigidbody>())
                    rb.AddForce(new Vector3(0f, 3f, 2f), ForceMode.VelocityChange);
                Run(0.5f);
                Scene.Destroy(first.Node);
                Run(Frame);
                Map = Scene.Take(Template(index), Vector3.Zero, Quaternion.Identity);
                // Proves that the second Take returned the map put away above; with a new copy the
                // reused case would merely repeat the new one.
                Assert.Same(first, Map);
            }
            if (flush)
                Run(Frame);
        }

        public void Run(float seconds, Action? everyFrame = null)
        {
            // A test may hold two live scenes at once, so this one is made current again before it
            // ticks.
            Scene.MakeCurrent();
            // Rounding absorbs the float error of the division: 0.5 seconds is 30 frames, not 29.
            // A time below half a frame runs none.
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++)
            {
                everyFrame?.Invoke();
                Scene.Tick(Frame);
            }
        }

        public bool Ray(Vector3 from, Vector3 dir, float distance, out RaycastHit hit)
            => World.Raycast(from, dir, distance, Physics.DefaultRaycastLayers, out hit);

        /// <summary>
        /// Places a fighter on each of the first four spawn points, so the map needs at least four,
        /// and gives each its own layer. The scene is one frame further on when this returns, since
        /// a frame runs between placing the fighters and respawning them.
        /// </summary>
        public CharacterInformation[] FightersOnSpawns()
        {
            var fighters = new CharacterInformation[4];
            for (int i = 0; i < 4; i++)
            {
                Scene.MakeCurrent();
                fighters[i] = FighterTemplate.Place(Scene, Fighter.Value, Map.spawnPosition[i].Position, Stickbrawl.Game.FirstFighterLayer + i);
            }
            Run(Frame);
            foreach (var f in fighters)
                f.Node.Get<CharacterHealth>()!.Respawn(100f);
            return fighters;
        }
    }

    record struct Box(float MinZ, float MaxZ, float MinY, float MaxY);

    /// <summary>
    /// Takes the box as centred on its node and aligned with the axes; a collider offset, rotation
    /// or scale would not show. A node at Z 10 with a size of 2 spans 9 to 11. The node must have a
    /// BoxCollider.
    /// </summary>
    static Box Bounds(Node n)
    {
        var size = n.Get<BoxCollider>()!.size;
        var p = n.Position;
        return new Box(p.Z - size.Z / 2, p.Z + size.Z / 2, p.Y - size.Y / 2, p.Y + size.Y / 2);
    }

    /// <summary>
    /// The ground tag alone is not enough: something that carries a rigidbody can move away from
    /// under a fighter or a weapon.
    /// </summary>
    static bool IsStaticGround(RaycastHit hit) => hit.node!.Tag == ArenaTemplates.GroundTag && hit.rigidbody is null;

    // What the gameplay camera sees on the arena plane.
    static readonly float ViewHalfHeight = -ArenaTemplates.CameraPosition.X * MathF.Tan(ArenaTemplates.CameraFieldOfView * MathF.PI / 360f);
    /// <summary>
    /// The field of view is the vertical one in degrees, so dividing by 360 instead of 180 gives
    /// half of it in radians, and the aspect turns the half height into the half width. Static
    /// fields are initialised in the order they are written, so this has to stay below
    /// ViewHalfHeight.
    /// </summary>
    static readonly float ViewHalfWidth = ViewHalfHeight * VirtualScreen.Aspect;

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Kill_zones_close_every_border_just_outside_the_view_around_the_spawn_and_drop_points(int index)
    {
        var a = new Live(index);
        var zones = new Dictionary<string, Box>();
        foreach (var child in a.Map.Node.Children)
        {
            if (child.Tag == ArenaTemplates.KillZoneTag)
            {
                // A second zone of the same name would otherwise hide the first from the checks
                // below.
                Assert.True(zones.TryAdd(child.Name, Bounds(child)), $"two kill zones named {child.Name}");
            }
        }
        // Both sides are sorted, so the names must match while the order of the children does not
        // matter.
        Assert.Equal(ArenaTemplates.KillZoneNames.OrderBy(n => n), zones.Keys.OrderBy(n => n));
        Box left = zones["Left"], right = zones["Right"], top = zones["Top"], bottom = zones["Bottom"];

        // Closed: the side zones reach past the top and bottom ones, which span between them.
        Assert.True(left.MinY <= bottom.MaxY && left.MaxY >= top.MinY && right.MinY <= bottom.MaxY && right.MaxY >= top.MinY);
        // Right lies at negative Z, so the edge it turns to the arena is its MaxZ, and for left it
        // is MinZ. Edges that just meet count as closed.
        Assert.True(top.MinZ <= right.MaxZ && top.MaxZ >= left.MinZ && bottom.MinZ <= right.MaxZ && bottom.MaxZ >= left.MinZ);

        // Just outside what the camera sees: off screen, yet within a unit and a half of its edge.
        float cy = ArenaTemplates.CameraLookAt.Y;
        Assert.InRange(left.MinZ - ViewHalfWidth, 0f, 1.5f);
        Assert.InRange(-ViewHalfWidth - right.MaxZ, 0f, 1.5f);
        // The top one sits far higher: jumping off the walls and the highest platforms must not reach it
        // (ArenaClearanceTests), and a body blown up there is long gone from the fight.
        Assert.InRange(top.MinY - (cy + ViewHalfHeight), 0f, 9f);
        Assert.InRange(cy - ViewHalfHeight - bottom.MaxY, 0f, 1.5f);

        // The drop points belong to the whole set, so they have to fit inside each arena's zones.
        var points = a.Map.spawnPosition.Select(s => s.Position).Concat(Set.dropPoints);
        foreach (var p in points)
        {
            Assert.True(p.Z < left.MinZ && p.Z > right.MaxZ && p.Y < top.MinY && p.Y > bottom.MaxY, $"{p} is not inside the kill zones");
            // Keeps a unit of margin at the sides and the top of the view, but none at the bottom.
            Assert.True(MathF.Abs(p.Z) < ViewHalfWidth - 1f && p.Y > cy - ViewHalfHeight && p.Y < cy + ViewHalfHeight - 1f, $"{p} is off screen");
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Spawn_points_stand_on_ground_with_head_room_apart_and_drop_points_and_crate_rain_start_in_free_air_over_ground(int index)
    {
        var a = new Live(index);
        var spawns = a.Map.spawnPosition;
        Assert.True(spawns.Length >= 4, $"{spawns.Length} spawn points");
        // Worked out from the fighter data, so the head room asked for follows a change of the
        // fighter's size.
        float height = FighterTemplate.BodyHeight(FighterDataLoader.Load());
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = spawns[i].Position;
            // The ray runs from half a unit above the point to half a unit below it. That finds
            // ground slightly off the mark, and the height check below then narrows the error to
            // 0.05.
            Assert.True(a.Ray(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1f, out var hit), $"spawn {i} at {p} has no ground under it");
            Assert.True(IsStaticGround(hit), $"spawn {i} stands on {hit.node!.Name}, not on fixed ground");
            Assert.Equal(p.Y, hit.point.Y, 0.05f);
            // Starts just above the ground so as not to hit it, and asks for free air up to 0.3
            // above a fighter's height.
            Assert.False(a.Ray(p + new Vector3(0f, 0.1f, 0f), Vector3.UnitY, height + 0.2f, out var roof), $"spawn {i} has {roof.node?.Name} over its head");
            // Comparing with the earlier points alone covers each pair once.
            for (int j = 0; j < i; j++)
                Assert.True(Vector3.Distance(p, spawns[j].Position) >= 2.5f, $"spawns {j} and {i} are too close");
        }

        foreach (var d in Set.dropPoints)
        {
            // Anything within 0.6 of the point would overlap a weapon appearing there.
            Assert.Empty(a.World.OverlapSphere(d, 0.6f));
            Assert.True(a.Ray(d, -Vector3.UnitY, 20f, out var hit), $"nothing under the drop point {d}");
            Assert.True(IsStaticGround(hit), $"the drop point {d} falls onto {hit.node!.Name}");
            // Not over an edge, where a dropped weapon would teeter and fall on.
            foreach (float side in new[] { -0.6f, 0.6f })
                Assert.True(a.Ray(d + new Vector3(0f, 0f, side), -Vector3.UnitY, 20f, out var near) && near.node == hit.node, $"the drop point {d} is over the edge of {hit.node.Name}");
        }

        // Crates appear at (0, 6, z) for whole z in the rain's range: never inside scenery.
        for (int z = ArenaTemplates.CrateMinZ; z <= ArenaTemplates.CrateMaxZ; z++)
            Assert.Empty(a.World.OverlapSphere(new Vector3(0f, ArenaTemplates.CrateDropY, z), 0.7f).Select(c => c.Node.Name));
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Fighters_on_the_spawn_points_stand_and_live_and_weapons_from_the_drop_points_come_to_rest_on_ground(int index)
    {
        var a = new Live(index);
        var fighters = a.FightersOnSpawns();
        a.Run(2f);
        float height = FighterTemplate.BodyHeight(FighterDataLoader.Load());
        for (int i = 0; i < fighters.Length; i++)
        {
            var f = fighters[i];
            var spawn = a.Map.spawnPosition[i].Position;
            Assert.True(f.isAlive, $"fighter {i} died");
            Assert.True(FighterArena.AllFinite(f));
            // A fighter lying on the ground has its head far below three quarters of its body
            // height, so this tells standing from merely being alive.
            Assert.True(FighterArena.HeadY(f) - spawn.Y > 0.75f * height, $"fighter {i} is not standing (head at {FighterArena.HeadY(f)})");
            Assert.InRange(f.mainRig!.position.Z, spawn.Z - 1.5f, spawn.Z + 1.5f);
        }

        // The weapons get a scene of their own, so they cannot knock into the fighters or be
        // picked up by them.
        var b = new Live(index);
        var weapon = CombatArena.Weapons[0];
        var dropped = Set.dropPoints.Select(d =>
        {
            b.Scene.MakeCurrent();
            var w = b.Scene.Instantiate(weapon, d, Weapon.Upright);
            // Out of the ray casts' way, so that a ray finds what the weapon lies on.
            w.Node.SetLayerRecursively(Physics.IgnoreRaycastLayer);
            // ToArray below runs this lambda at once. Without it the weapons would first be
            // created when the loop reads them, after the four seconds had passed.
            return w;
        }).ToArray();
        var props = b.Map.Node.GetAllInChildren<Rigidbody>();
        b.Run(4f);
        foreach (var w in dropped)
        {
            var rb = w.Node.Get<Rigidbody>()!;
            Assert.True(Set.Inside(rb.position), $"a weapon from a drop point ended at {rb.position}");
            Assert.True(rb.velocity.Length() < 0.5f, $"a weapon from a drop point still moves at {rb.velocity}");
            // Starts above the weapon, which the ray ignores because of its layer. Loose ground
            // counts here as well, since a weapon may come to rest on a movable piece.
            Assert.True(b.Ray(rb.position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 2f, out var hit) && hit.node!.Tag == ArenaTemplates.GroundTag, $"a weapon from a drop point lies at {rb.position}, on {hit.node?.Name} instead of ground");
        }
        // The loose props settle where they were put instead of springing out of scenery.
        foreach (var p in props)
        {
            // Being inside the zones and being slow are both needed: a prop shot out of scenery
            // could be at rest far away, or still be in flight.
            Assert.True(Set.Inside(p.position) && p.velocity.Length() < 0.5f, $"{p.Node.Name} ended at {p.position} moving at {p.velocity}");
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Nothing_flies_on_for_ever_bullets_end_on_scenery_or_a_kill_zone_and_thrown_weapons_come_to_rest(int index)
    {
        var a = new Live(index);
        var bullets = new List<Bullet>();
        foreach (var spawn in a.Map.spawnPosition)
        {
            for (int k = 0; k < 8; k++)
            {
                // Eight directions 45 degrees apart, starting at 22.5, so no bullet flies exactly
                // level or straight up or down. The direction has no X part, which keeps the
                // flight in the plane of play.
                float angle = (22.5f + 45f * k) * MathF.PI / 180f;
                var dir = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle));
                a.Scene.MakeCurrent();
                var bullet = (Bullet)a.Scene.Instantiate(CombatArena.Projectiles["bullet"], spawn.Position + new Vector3(0f, 1.9f, 0f), Rotations.LookRotation(dir, Vector3.UnitY));
                // On a fighter layer, so that the bullets of one volley pass through each other.
                bullet.Node.SetLayerRecursively(9);
                // No timed end: only what it meets may stop it.
                bullet.lifeTime = 0f;
                bullet.SetBullet(10f, null);
                bullets.Add(bullet);
            }
        }
        a.Run(1f);
        // A bullet that has met something is gone by now; one still present found a way out or has
        // nothing in its path.
        Assert.All(bullets, b => Assert.False(b.IsPresent(), $"a bullet still flies at {b.Node.Position}"));

        var thrown = new List<Rigidbody>();
        var from = Set.dropPoints[1];
        for (int k = 0; k < 8; k++)
        {
            // Without the offset used for the bullets, these directions include straight up,
            // straight down and level to both sides.
            float angle = 45f * k * MathF.PI / 180f;
            a.Scene.MakeCurrent();
            var w = a.Scene.Instantiate(CombatArena.Weapons[0], from, Weapon.Upright);
            var rb = w.Node.Get<Rigidbody>()!;
            // Sine and cosine form a unit vector, so each weapon leaves at a speed of 30 whatever
            // its angle.
            rb.velocity = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * 30f;
            thrown.Add(rb);
        }
        a.Run(6f);
        foreach (var rb in thrown)
        {
            var p = rb.position;
            // Allows a weapon to end up to one unit beyond a zone's line. Right is the lower bound
            // because it lies at negative Z.
            Assert.True(p.Z > Set.RightZone - 1f && p.Z < Set.LeftZone + 1f && p.Y > Set.BottomZone - 1f && p.Y < Set.TopZone + 1f, $"a thrown weapon got out to {p}");
            Assert.True(rb.velocity.Length() < 1f, $"a thrown weapon still moves at {rb.velocity}");
        }
    }

    [Theory]
    [MemberData(nameof(ArenasNewAndReused))]
    public void The_arena_slides_in_from_the_side_with_its_scenery_the_bomb_keeps_simulating_and_fighters_then_stand_on_the_spawns(int index, bool reused)
    {
        // No frame may run before PrepareToTween, or the loose bodies would already have been
        // simulated at the origin.
        var a = new Live(index, flush: false, reused);
        var map = a.Map;
        var tween = map.tweener!;
        // The slide must wait for PlayForward and not start by itself when the map appears.
        Assert.False(tween.Enabled);
        Assert.False(tween.ignoreTimeScale);
        // The slide has to be shorter than the wait that follows it, or the match would go on
        // while the arena is still moving.
        Assert.True(tween.duration is > 0f and < ArenaDataLoader.SlideWait);
        var bodies = map.Node.GetAllInChildren<Rigidbody>();
        // The mark in the node's name decides which bodies go on simulating; the remaining ones
        // are carried along as kinematic props.
        var bombs = bodies.Where(b => b.Node.Name.Contains(Map.KeepSimulatingMark, StringComparison.Ordinal)).ToArray();
        var props = bodies.Except(bombs).ToArray();
        // Local positions, because the map's node itself moves during the slide and world
        // positions would move with it.
        var restBombs = bombs.Select(b => b.Node.LocalPosition).ToArray();
        var restProps = props.Select(b => b.Node.LocalPosition).ToArray();

        // As the next wave does it: created at the origin, made kinematic, moved off and slid back.
        map.PrepareToTween();
        tween.Node.LocalPosition = ArenaTemplates.SlideStart;
        // Read back from the node after the move above, so the slide begins where the arena now
        // stands.
        tween.from = tween.Node.LocalPosition;
        tween.to = Vector3.Zero;
        tween.ResetToBeginning();
        tween.PlayForward();

        bool halfway = false;
        // Runs for the full wait, not for the tween's own duration, since the match goes on when
        // the wait is over.
        for (int frame = 0; frame < (int)MathF.Round(ArenaDataLoader.SlideWait / Frame); frame++)
        {
            // Bodies take their nodes' poses in the frame's physics step, before the slide moves on in it.
            float z = map.Node.Position.Z;
            a.Run(Frame);
            Assert.All(props, p => Assert.True(p.isKinematic));
            Assert.All(bombs, b => Assert.False(b.isKinematic));
            // The check is made once, in the first frame that starts with the arena in this
            // stretch; the assertion after the loop fails if no frame did. A prop resting at Z 5
            // must then be at -25 while the arena is at -30, which shows that its body travels
            // with its node.
            if (!halfway && z > -60f && z < -20f)
            {
                // The ground has come along: under the moving spawn point, not at its resting place.
                halfway = true;
                var spawn = map.spawnPosition[0].Position;
                Assert.True(a.Ray(spawn + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1f, out var hit) && IsStaticGround(hit), $"no ground under the sliding spawn point at {spawn}");
                for (int i = 0; i < props.Length; i++)
                    Assert.Equal(restProps[i].Z + z, props[i].position.Z, 2);
            }
        }
        Assert.True(halfway);
        Assert.False(tween.Enabled, "the slide is still running after the wait");
        Assert.Equal(Vector3.Zero, map.Node.Position);
        // Called once the arena is at rest: it ends the kinematic state of the props, so from here
        // on they are simulated again.
        map.DoneTween();
        Assert.All(bodies, b => Assert.False(b.isKinematic));

        // The props were carried, so they get a tolerance of just 0.05. The bombs were simulated
        // throughout and may settle a little, hence their 0.3.
        for (int i = 0; i < props.Length; i++)
            Assert.True(Vector3.Distance(restProps[i], props[i].Node.LocalPosition) < 0.05f, $"{props[i].Node.Name} came to {props[i].Node.LocalPosition} instead of {restProps[i]}");
        // The bombs simulated all along and still sit where they were put, on their ground.
        for (int i = 0; i < bombs.Length; i++)
            Assert.True(Vector3.Distance(restBombs[i], bombs[i].Node.LocalPosition) < 0.3f, $"{bombs[i].Node.Name} slid to {bombs[i].Node.LocalPosition} instead of {restBombs[i]}");

        // Every kill zone is back around the arena where it belongs.
        foreach (var zone in map.Node.Children.Where(c => c.Tag == ArenaTemplates.KillZoneTag))
            Assert.Contains(a.World.OverlapSphere(zone.Position, 0.05f), c => c.Node == zone);

        // The fighters come in after the slide, so this shows that the ground they stand on has
        // arrived in the physics world too.
        var fighters = a.FightersOnSpawns();
        a.Run(2f);
        float height = FighterTemplate.BodyHeight(FighterDataLoader.Load());
        for (int i = 0; i < fighters.Length; i++)
        {
            Assert.True(fighters[i].isAlive);
            Assert.True(FighterArena.HeadY(fighters[i]) - map.spawnPosition[i].Position.Y > 0.75f * height, $"fighter {i} does not stand after the slide");
        }
    }

    [Fact]
    public void The_set_has_eight_arenas_in_four_groups_with_ids_in_order_and_every_kind_of_scenery_somewhere()
    {
        var maps = Set.arenas;
        Assert.True(maps.Length >= 8, $"{maps.Length} arenas");
        // The ids must equal the array positions, because Gap below passes an id to Live, which
        // uses it as an index.
        for (int i = 0; i < maps.Length; i++)
            Assert.Equal(i, maps[i].id);
        Assert.DoesNotContain(Set.demo.id, maps.Select(m => m.id));
        Assert.All(maps, m => Assert.InRange(m.backgroundID, 0, ArenaDataLoader.BackgroundCount - 1));
        // The menu's background is a valid number as well, so the range check above would let it
        // through.
        Assert.DoesNotContain(ArenaDataLoader.MenuBackgroundID, maps.Select(m => m.backgroundID));
        Assert.True(maps.Select(m => m.backgroundID).Distinct().Count() >= 4);
        Assert.InRange(Set.dropPoints.Length, 3, 4);

        // A gap: a straight drop from the floor's height onto the bottom kill zone.
        bool Gap(Map m)
        {
            var a = new Live(m.id);
            // Scans from the right zone to the left in steps of a quarter unit, keeping a unit
            // away from both, so a gap narrower than a step can be missed. A ray that meets a
            // floor or a platform first does not count as a gap.
            for (float z = Set.RightZone + 1f; z < Set.LeftZone - 1f; z += 0.25f)
            {
                if (a.Ray(new Vector3(0f, 1f, z), -Vector3.UnitY, 20f, out var hit) && hit.node!.Name == "Bottom")
                    return true;
            }
            return false;
        }
        // From here on one fitting arena is enough for each kind; the arenas need not contain them
        // all.
        Assert.Contains(maps, Gap);
        // The marked bombs have rigidbodies too, so they are left out here and looked for
        // separately on the next line.
        Assert.Contains(maps, m => m.Node.GetAllInChildren<Rigidbody>().Any(b => !b.Node.Name.Contains(Map.KeepSimulatingMark, StringComparison.Ordinal)));
        Assert.Contains(maps, m => m.Node.GetAllInChildren<BombCrate>().Any(b => b.Node.Name.Contains(Map.KeepSimulatingMark, StringComparison.Ordinal)));
        // A sweeper with equal ends stands still, so it does not count as a sweeping turret.
        Assert.Contains(maps, m => m.Node.GetAllInChildren<LaserTurret>().Any(t => t.Node.Get<Sweeper>() is { } s && s.from != s.to));
        Assert.Contains(maps, m => m.Node.GetAllInChildren<Laser>().Any());
        Assert.Contains(maps, m => m.Node.GetAllInChildren<TouchMeAndTakeDamage>().Any());
    }
}
