/*
 * Fills a scene with the menu, its screens and a demonstration fight behind them. Build works from
 * the bottom up: settings and the physics world, camera and backdrop, audio, weapons and
 * catalogue, then the UI root, missions and Game, which the layout and the demo take as arguments.
 * The arena lies in the plane x = 0, with z as the horizontal axis and y up, and the camera views
 * it from the negative x side.
 */
using System.Numerics;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Menu;

/// <summary>The menu over its demonstration fight on a plain arena, with the daily missions screen and the coin counter.</summary>
public static class MenuPreviewScene
{
    public static readonly Vector3 CameraPosition = new(-15f, 4.6f, 0f);

    /// <summary>
    /// Both Game and the demonstration fight get this same array; its four entries match the four
    /// start points in PlainArena.
    /// </summary>
    static readonly Color[] SlotColors =
    [
        new(0.22f, 0.6f, 1f),
        new(1f, 0.33f, 0.28f),
        new(0.36f, 0.86f, 0.34f),
        new(1f, 0.78f, 0.2f),
    ];

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        // Settings already attached to the scene are kept; the in-memory ones only fill the gap.
        if (scene.GetSingleton<Settings>() is null)
            Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(scene, data);

        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = "MainCamera";
        cameraNode.Position = CameraPosition;
        cameraNode.Rotation = Camera.SideView;
        var camera = cameraNode.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var blur = cameraNode.AddComponent<ScreenBlur>();
        blur.Enabled = false;

        // Height of the view at the plane x = 0, so the backdrop there fills it: 2 × 15 × tan 30°
        // ≈ 17.3 units. Moving the camera along x or changing its field of view resizes the
        // backdrop with it.
        float viewHeight = 2f * -CameraPosition.X * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var bg = scene.CreateNode("Background");
        bg.Position = new Vector3(0f, CameraPosition.Y, 0f);
        var background = bg.AddComponent(new SpriteRenderer
        {
            sprite = "bg_5",
            size = new Vector2(viewHeight * VirtualScreen.Aspect, viewHeight),
            sortingLayerName = SortingLayer.Background,
        });

        var audio = AudioSystem.For(scene);
        var storage = scene.CreateNode("Storage").AddComponent<Storage>();
        // One weapon set serves both the catalogue and Game's pool.
        var weapons = WeaponTemplates.Build(audio);
        CatalogueTemplates.Fill(storage, weapons);

        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();

        var missions = scene.CreateNode("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission?[7] });
        var game = scene.CreateNode("Game").AddComponent(new Game
        {
            weaponPool = weapons,
            playerColors = SlotColors,
            bgSprites = ["bg_0", "bg_1", "bg_2", "bg_3", "bg_4", "bg_5"],
            mapBackground = background,
            blur = blur,
            dailyMission = missions,
        });
        MenuLayout.Build(ui, game, missions);
        MenuDemo.Build(scene, FighterTemplate.Build(data, audio), PlainArena(data), SlotColors, game);
    }

    /// <summary>A floor between two walls, kill zones just outside the view and four start points.</summary>
    static Map PlainArena(FighterData data)
    {
        // The root is made without the scene; Build passes the finished map to MenuDemo.
        var root = new Node("Demo arena");
        var map = root.AddComponent(new Map { backgroundID = 5 });
        var stone = new Color(0.78f, 0.74f, 0.68f);
        // The floor's top is at y = 0 and it spans z from −14 to 14, where the walls' inner faces
        // stand.
        Block(root, "Floor", new Vector3(0f, -1f, 0f), new Vector2(28f, 2f), "Ground", stone, data);
        Block(root, "WallLeft", new Vector3(0f, 3.5f, 14.5f), new Vector2(1f, 9f), "Ground", stone, data);
        Block(root, "WallRight", new Vector3(0f, 3.5f, -14.5f), new Vector2(1f, 9f), "Ground", stone, data);
        var zone = new Color(0.8f, 0.15f, 0.15f, 0.5f);
        // The view covers y from about −4.1 to 13.3; this zone starts at 14 and the bottom one
        // ends at −5. Moving the camera can bring them into sight.
        Block(root, "Top", new Vector3(0f, 15f, 0f), new Vector2(36f, 2f), CharacterPart.KillZoneTag, zone, data);
        Block(root, "Bottom", new Vector3(0f, -6f, 0f), new Vector2(36f, 2f), CharacterPart.KillZoneTag, zone, data);
        var spawns = new Node[4];
        float[] z = [-9f, -3f, 3f, 9f];
        for (int i = 0; i < spawns.Length; i++)
            spawns[i] = new Node("Spawn" + i, root) { LocalPosition = new Vector3(0f, 1.5f, z[i]) };
        map.spawnPosition = spawns;
        return map;
    }

    /// <summary>
    /// Size is width by height as seen on screen, so width becomes the collider's z extent and x
    /// gets a fixed depth of 1.
    /// </summary>
    static void Block(Node parent, string name, Vector3 centre, Vector2 size, string tag, Color color, FighterData data)
    {
        var n = new Node(name, parent) { Tag = tag, LocalPosition = centre };
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = data.Friction });
        n.AddComponent(new SpriteRenderer { sprite = "white", color = color, size = size, sortingOrder = -1 });
    }
}
