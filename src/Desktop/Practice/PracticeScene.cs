using System.Numerics;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Practice;

/// <summary>
/// A flat arena with a wall (a laser turret sweeping from its top), a platform and kill zones at its borders: the player steers the blue fighter
/// (keys, gamepad or the on-screen controls) against three computer fighters; weapons drop every 18 s, an
/// exploding crate falls every 8 to 12 s and the dead come back after a few seconds.
/// </summary>
public static class PracticeScene
{
    public const float FloorHalfWidth = 14f;
    public const float WallFace = 10.5f;
    public static readonly Vector3 CameraPosition = new(-15f, 4.6f, 0f);


    static readonly string[] SlotNames = ["Blue", "Red", "Green", "Yellow"];

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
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

        Backdrop.Create(scene, CameraPosition, camera.fieldOfView, GameScene.Backgrounds[0]);

        var stone = new Color(0.78f, 0.74f, 0.68f);
        Block(scene, "Floor", new Vector3(0f, -1f, 0f), new Vector2(2f * FloorHalfWidth, 2f), "Ground", stone);
        Block(scene, "Wall", new Vector3(0f, 3.5f, WallFace + 0.5f), new Vector2(1f, 7f), "Ground", stone);
        Block(scene, "Platform", new Vector3(0f, 3.8f, -7f), new Vector2(5f, 0.6f), "Ground", stone);
        // A turret on the wall top sweeps its beam down over the floor.
        var turret = HazardTemplates.LaserTurret();
        turret.SetParent(scene.CreateNode("Turret"), worldPositionStays: false);
        turret.Position = new Vector3(0f, 7.4f, WallFace + 0.5f);
        turret.AddComponent(new Sweeper { from = -35f, to = -5f, period = 6f });
        // Kill zones just outside the view: "Left" is screen left (+z).
        var zone = new Color(0.8f, 0.15f, 0.15f, 0.5f);
        Block(scene, "Left", new Vector3(0f, 4f, 17.5f), new Vector2(2f, 30f), CharacterPart.KillZoneTag, zone);
        Block(scene, "Right", new Vector3(0f, 4f, -17.5f), new Vector2(2f, 30f), CharacterPart.KillZoneTag, zone);
        Block(scene, "Top", new Vector3(0f, 15f, 0f), new Vector2(36f, 2f), CharacterPart.KillZoneTag, zone);
        Block(scene, "Bottom", new Vector3(0f, -6f, 0f), new Vector2(36f, 2f), CharacterPart.KillZoneTag, zone);
        // The world's walls ten units past the kill zones' outer faces.
        PhysicsWorld.Of(scene)!.SetWalls(left: 28.5f, right: -28.5f, top: 26f, bottom: -17f);

        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        var numbers = DamageNumbers.Create(ui, camera, data.DamageNumbers!);

        var template = FighterTemplate.Build(data, AudioSystem.For(scene));
        var outfits = new OutfitData[FighterDataLoader.OutfitCount];
        for (int i = 0; i < outfits.Length; i++)
            outfits[i] = new OutfitData { id = i, name = $"outfit {i}", spriteName = $"outfit_{i}" };

        var fighters = new CharacterInformation[4];
        var homes = new[] { -9.5f, -3.5f, 2f, 7f };
        for (int i = 0; i < 4; i++)
        {
            var f = FighterTemplate.Place(scene, template, new Vector3(0f, 1.5f, homes[i]), 9 + i);
            f.Node.Name = SlotNames[i];
            f.SetColor(GameScene.SlotColors[i]);
            var health = f.Node.Get<CharacterHealth>()!;
            health.SetHealthBar(i == 0 ? 1f : 0.75f, i == 0 ? new Color((byte)34, (byte)214, (byte)31, (byte)255) : new Color((byte)218, (byte)55, (byte)53, (byte)255));
            health.Respawn(100f);
            fighters[i] = f;
        }
        for (int i = 0; i < 4; i++)
            fighters[i].SetOutFit(outfits[(2 * i) % outfits.Length]);

        PracticeControls.Create(ui, fighters[0], fighters);
        for (int i = 1; i < 4; i++)
        {
            var ai = fighters[i].Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f });
            ai.RegisterEnemies(fighters);
        }

        var weapons = WeaponTemplates.Build(AudioSystem.For(scene));
        scene.CreateNode("Referee").AddComponent(new PracticeReferee
        {
            fighters = fighters,
            homes = homes,
            weapons = weapons,
            dropPoints = [new(0f, 6f, -7f), new(0f, 6f, 0f), new(0f, 6f, 6f), new(0f, 6f, -11f)],
            crate = CrateTemplate.Build(auto: false, AudioSystem.For(scene)),
        });
    }

    static void Block(Scene scene, string name, Vector3 centre, Vector2 size, string tag, Color color)
    {
        var n = scene.CreateNode(name);
        n.Tag = tag;
        n.Position = centre;
        n.AddComponent(new Engine.Physics.BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = FighterDataLoader.Load().Friction });
        n.AddComponent(new SpriteRenderer { sprite = "white", color = color, size = size, sortingOrder = -1 });
    }
}
