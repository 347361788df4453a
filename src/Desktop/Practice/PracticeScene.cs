using System.Numerics;
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Practice;

/// <summary>
/// The practice arena of arenas.json (a floor, a wall with a laser turret sweeping from its top, a platform,
/// the kill zones every arena has): the player steers the blue fighter (keys, gamepad or the on-screen
/// controls) against three computer fighters; weapons drop every 18 s at the arenas' drop points, an
/// exploding crate falls every 8 to 12 s and the dead come back after a few seconds.
/// </summary>
public static class PracticeScene
{
    static readonly string[] SlotNames = ["Blue", "Red", "Green", "Yellow"];

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        if (scene.GetSingleton<Settings>() is null)
            Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        var world = FighterTemplate.SetUpWorld(scene, data);

        var camera = CameraRig.Place(scene, ArenaTemplates.CameraPosition, ArenaTemplates.CameraFieldOfView);

        var audio = AudioSystem.For(scene);
        var set = ArenaTemplates.Build(audio);
        var map = scene.Instantiate(set.practice.Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
        set.SetWorldWalls(world);
        Backdrop.Create(scene, ArenaTemplates.CameraPosition, camera.fieldOfView, GameScene.Backgrounds[map.backgroundID]);

        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        DamageNumbers.Create(ui, camera, data.DamageNumbers!);

        var template = FighterTemplate.Build(data, audio);
        var outfits = new OutfitData[FighterDataLoader.OutfitCount];
        for (int i = 0; i < outfits.Length; i++)
            outfits[i] = new OutfitData { id = i, name = $"outfit {i}", spriteName = $"outfit_{i}" };

        var fighters = new CharacterInformation[4];
        var homes = new float[4];
        for (int i = 0; i < 4; i++)
        {
            var spawn = map.spawnPosition[i].Position;
            homes[i] = spawn.Z;
            var f = FighterTemplate.Place(scene, template, spawn, Game.FirstFighterLayer + i);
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

        scene.CreateNode("Referee").AddComponent(new PracticeReferee
        {
            fighters = fighters,
            homes = homes,
            weapons = WeaponTemplates.Build(audio),
            dropPoints = set.dropPoints,
            crate = CrateTemplate.Build(auto: false, audio),
        });
    }
}
