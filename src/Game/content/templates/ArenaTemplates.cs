/*
 * Turns arena data into detached node trees and gathers them in an ArenaSet. Build indexes the
 * palettes, loads the combat data once and calls BuildArena for each listed arena, the
 * demonstration and the practice arena. BuildArena sets up the root with its Map and slide, then
 * the spawns and kill zones, then one child per piece, either made here as a Block or Prop or
 * taken from the crate and hazard templates and placed by Attach. Everything lies in the plane x =
 * 0: a size's X runs along z and its Y is height.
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
/// Builds the arena templates from arenas.json. Every arena is a detached root carrying <see cref="Map"/>
/// and its slide; under it the four kill zones, the spawn points (feet positions), the static ground, the
/// loose props and the hazards. The arenas are laid out for the camera below.
/// </summary>
public static class ArenaTemplates
{
    /// <summary>
    /// Both tags are taken from the classes that define them, so what is built here keeps matching
    /// if a tag's text changes.
    /// </summary>
    public const string GroundTag = PartCheckCollision.GroundTag;
    public const string KillZoneTag = CharacterPart.KillZoneTag;

    /// <summary>The kill zones' names, which the fall-out effect reads.</summary>
    public static readonly string[] KillZoneNames = ["Left", "Right", "Top", "Bottom"];

    /// <summary>
    /// Followed by the spawn's index, as in "spawn0"; EdgeName is used as it stands.
    /// </summary>
    public const string SpawnName = "spawn";
    public const string EdgeName = "edge";

    /// <summary>Where the slide between waves starts, relative to where the arena rests.</summary>
    public static readonly Vector3 SlideStart = new(0f, 0f, -100f);

    /// <summary>The gameplay camera the arenas are laid out for: from here, along +x, at <see cref="CameraLookAt"/>.</summary>
    public static readonly Vector3 CameraPosition = new(-16f, 4.5f, 0f);

    /// <summary>
    /// Shares the position's y and z, so the view is level and meets the play plane squarely from
    /// 16 units away.
    /// </summary>
    public static readonly Vector3 CameraLookAt = new(0f, 4.5f, 0f);

    /// <summary>
    /// In degrees. At 16 units this covers 2 × 16 × tan 30°, about 18.5 units of the play plane.
    /// </summary>
    public const float CameraFieldOfView = 60f;

    /// <summary>Crates rain from this height, at whole z from <see cref="CrateMinZ"/> to <see cref="CrateMaxZ"/>.</summary>
    public const float CrateDropY = 6f;

    public const int CrateMinZ = -10;
    public const int CrateMaxZ = 9;

    const float EdgeHeight = 0.22f;
    const float PropBorder = 0.08f;

    /// <summary>The game's own arenas.</summary>
    public static ArenaSet Build(AudioSystem? audio = null) => Build(ArenaDataLoader.Load(), audio);

    /// <summary>
    /// Expects complete data: the sections marked with ! are not checked, and a missing one throws
    /// while building.
    /// </summary>
    public static ArenaSet Build(ArenasData data, AudioSystem? audio = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var combat = CombatDataLoader.LoadCombat();
        // Keyed by background id. A repeated id keeps the last palette, and an arena whose id has
        // none throws at the lookup below.
        var palettes = new Dictionary<int, ArenaPaletteData>();
        foreach (var p in data.Palettes!)
            palettes[p.BackgroundID] = p;
        // The index is the arena's place in the list, while Map.id comes from its data; ArenaSet
        // expects the two to agree, so the arenas must be listed in id order.
        var maps = new Map[data.Arenas!.Count];
        for (int i = 0; i < maps.Length; i++)
        {
            var a = data.Arenas[i];
            maps[i] = BuildArena(a, data, palettes[a.BackgroundID], combat, audio);
        }
        var demo = BuildArena(data.Demo!, data, palettes[data.Demo!.BackgroundID], combat, audio);
        var practice = BuildArena(data.Practice!, data, palettes[data.Practice!.BackgroundID], combat, audio);
        var drops = new Vector3[data.DropPoints!.Count];
        for (int i = 0; i < drops.Length; i++)
            drops[i] = Point(data.DropPoints[i]);
        return new ArenaSet(maps, demo, practice, drops, data.KillZones!, data.SlideDuration);
    }

    /// <summary>A point of the file, [z, y], in the play plane.</summary>
    public static Vector3 Point(float[] zy) => new(0f, zy[1], zy[0]);

    static Map BuildArena(ArenaData a, ArenasData data, ArenaPaletteData palette, CombatData combat, AudioSystem? audio)
    {
        var root = new Node(a.Name!);
        var map = root.AddComponent(new Map { id = a.Id, backgroundID = a.BackgroundID });
        // Made disabled, so the arena rests at the origin until the slide is enabled through
        // map.tweener. It follows game time, and so slows or stops with it.
        map.tweener = root.AddComponent(new TweenPosition
        {
            Enabled = false,
            ignoreTimeScale = false,
            duration = data.SlideDuration,
            method = ArenaDataLoader.SlideMethod(data),
            from = SlideStart,
            to = Vector3.Zero,
        });

        var spawns = new Node[a.Spawns!.Count];
        for (int i = 0; i < spawns.Length; i++)
            spawns[i] = new Node(SpawnName + i, root) { LocalPosition = Point(a.Spawns[i]) };
        map.spawnPosition = spawns;

        // The zones are children of the root and travel with the slide, whereas ArenaSet.Inside
        // compares with fixed bounds; the two match once the root is at rest.
        KillZones(root, data.KillZones!, Color.ParseHex(palette.Zone!));

        var ground = Color.ParseHex(palette.Ground!);
        var edge = Color.ParseHex(palette.Edge!);
        var wall = Color.ParseHex(palette.Wall!);
        var prop = Color.ParseHex(palette.Prop!);
        foreach (var p in a.Pieces!)
        {
            var at = Point(p.At!);
            var turn = Turn(p.Angle);
            // A kind without a case adds nothing. Floors, platforms and walls are built alike and
            // differ in fill colour only; where the data gives no name, blocks and props are named
            // after their kind.
            switch (p.Kind)
            {
                case ArenaDataLoader.FloorKind:
                case ArenaDataLoader.PlatformKind:
                    Block(root, p.Name ?? p.Kind, at, turn, Size(p), data.Friction, ground, edge);
                    break;
                case ArenaDataLoader.WallKind:
                    Block(root, p.Name ?? p.Kind, at, turn, Size(p), data.Friction, wall, edge);
                    break;
                case ArenaDataLoader.PropKind:
                    Prop(root, p.Name ?? p.Kind, at, turn, Size(p), p.Mass, data.Friction, prop);
                    break;
                case ArenaDataLoader.BombCrateKind:
                    var crate = CrateTemplate.Build(combat.Crate!, auto: false, audio);
                    crate.Name = p.Name ?? "BombCrate";
                    Attach(crate, root, at, turn);
                    break;
                case ArenaDataLoader.TurretKind:
                    // Turrets, lasers and spikes keep their template's name unless the data gives
                    // one.
                    var turret = HazardTemplates.LaserTurret(combat.LaserTurret!);
                    if (p.Name is not null)
                        turret.Name = p.Name;
                    Attach(turret, root, at, turn);
                    // Only turrets with a Sweep turn. The array is read as start, end and period,
                    // so it must hold three numbers.
                    if (p.Sweep is { } s)
                        turret.AddComponent(new Sweeper { from = s[0], to = s[1], period = s[2] });
                    break;
                case ArenaDataLoader.LaserKind:
                    var laser = HazardTemplates.Laser(combat.Laser!);
                    if (p.Name is not null)
                        laser.Name = p.Name;
                    Attach(laser, root, at, turn);
                    break;
                case ArenaDataLoader.SpikesKind:
                    var spikes = HazardTemplates.Spikes(combat.Spikes!);
                    if (p.Name is not null)
                        spikes.Name = p.Name;
                    Attach(spikes, root, at, turn);
                    break;
            }
        }
        return map;
    }

    /// <summary>
    /// X is the extent along z and Y the height, so colliders swap them: a size of [6, 1] becomes a
    /// box of (1, 1, 6).
    /// </summary>
    static Vector2 Size(ArenaPieceData p) => new(p.Size![0], p.Size[1]);

    /// <summary>
    /// Turns about x, the normal of the play plane, so pieces stay in it. A positive angle tips the
    /// top towards +z, which is screen left.
    /// </summary>
    static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));

    /// <summary>
    /// Places a piece that a template built without a parent. Its position and rotation are
    /// replaced by the arena's, in the root's space.
    /// </summary>
    static void Attach(Node piece, Node root, Vector3 at, Quaternion turn)
    {
        piece.SetParent(root, worldPositionStays: false);
        piece.LocalPosition = at;
        piece.LocalRotation = turn;
    }

    /// <summary>
    /// The data gives the inner faces, so each centre moves outwards by half the thickness: with
    /// Left at 14 and a thickness of 2, the box spans z 14 to 16.
    /// </summary>
    static void KillZones(Node root, KillZonesData z, Color color)
    {
        float t = z.Thickness;
        // Left and right run the full height and past it, top and bottom the full width: the corners overlap.
        float height = z.Top - z.Bottom + 2f * t;
        // Left minus Right is positive because +z is screen left. With 14, -14 and a thickness of
        // 2 the width is 28 + 4 = 32.
        float width = z.Left - z.Right + 2f * t;
        float midY = 0.5f * (z.Top + z.Bottom);
        float midZ = 0.5f * (z.Left + z.Right);
        Zone(root, "Left", new Vector3(0f, midY, z.Left + 0.5f * t), new Vector2(t, height), color);
        Zone(root, "Right", new Vector3(0f, midY, z.Right - 0.5f * t), new Vector2(t, height), color);
        Zone(root, "Top", new Vector3(0f, z.Top + 0.5f * t, midZ), new Vector2(width, t), color);
        Zone(root, "Bottom", new Vector3(0f, z.Bottom - 0.5f * t, midZ), new Vector2(width, t), color);
    }

    static void Zone(Node root, string name, Vector3 centre, Vector2 size, Color color)
    {
        var n = new Node(name, root) { Tag = KillZoneTag, LocalPosition = centre };
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X) });
        // Sorting orders run from back to front: zones -2, blocks -1, their edges 0, prop frames
        // 1, prop faces 2.
        n.AddComponent(new SpriteRenderer { sprite = "white", color = color, size = size, sortingOrder = -2 });
    }

    /// <summary>Static ground: a box with a lighter strip along its top where fighters stand.</summary>
    static void Block(Node root, string name, Vector3 centre, Quaternion turn, Vector2 size, float friction, Color fill, Color edge)
    {
        var n = new Node(name, root) { Tag = GroundTag, LocalPosition = centre, LocalRotation = turn };
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = friction });
        n.AddComponent(new SpriteRenderer { sprite = "white", color = fill, size = size, sortingOrder = -1 });
        // The strip takes at most 40% of the height, so blocks lower than 0.55 get a thinner one:
        // a height of 0.3 gives 0.12.
        float e = MathF.Min(EdgeHeight, 0.4f * size.Y);
        // A child of the block, so it turns with it. The offset makes the upper edges flush: for
        // height 1 the centre is at 0.39 and the strip ends at 0.5.
        var strip = new Node(EdgeName, n) { LocalPosition = new Vector3(0f, 0.5f * (size.Y - e), 0f) };
        strip.AddComponent(new SpriteRenderer { sprite = "white", color = edge, size = new Vector2(size.X, e), sortingOrder = 0 });
    }

    /// <summary>A loose box or plank that fighters push and stand on; framed in a darker shade.</summary>
    static void Prop(Node root, string name, Vector3 centre, Quaternion turn, Vector2 size, float mass, float friction, Color color)
    {
        // Carries the ground tag like a Block; the Rigidbody is what makes it loose.
        var n = new Node(name, root) { Tag = GroundTag, LocalPosition = centre, LocalRotation = turn };
        n.AddComponent(new Rigidbody { mass = mass, drag = 0.05f, angularDrag = 0.5f });
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = friction });
        var frame = color * 0.62f;
        // The alpha is set again after the scaling, so the darker frame is opaque whatever the
        // multiplication did to it.
        n.AddComponent(new SpriteRenderer { sprite = "white", color = frame.WithAlpha(1f), size = size, sortingOrder = 1 });
        // The border is at most a quarter of the shorter side, so the face keeps at least half of
        // it: a 1 × 0.2 plank gets 0.05 and a face of 0.9 × 0.1.
        float b = MathF.Min(PropBorder, 0.25f * MathF.Min(size.X, size.Y));
        var inner = new Node("face", n);
        inner.AddComponent(new SpriteRenderer { sprite = "white", color = color, size = new Vector2(size.X - 2f * b, size.Y - 2f * b), sortingOrder = 2 });
    }
}
