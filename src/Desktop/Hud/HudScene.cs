using System.Numerics;
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Hud;

/// <summary>
/// A look at the in-game screen: the real director and screen over a flat arena with four fighters, walked
/// through every panel on a timer (see <see cref="HudTour"/>). It keeps its own in-memory store, so the tour's
/// coins and weapons never reach the player's saved data.
/// </summary>
public static class HudScene
{
    public static readonly Vector3 CameraPosition = new(-15f, 4.6f, 0f);


    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        Settings.InMemory().AttachTo(scene);
        foreach (int id in new[] { 0, 2, 5, 7, 9 })
            PersistenData.SetWeaponLevel(id, id == 2 ? 4 : 0);
        PersistenData.UseWeapon(2);
        PersistenData.HealPowerUps = 2;
        PersistenData.ImmoPowerUps = 0;
        PersistenData.FreezePowerUps = 5;

        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(scene, data);
        var camera = CameraRig.Place(scene, CameraPosition, 60f);
        var background = Backdrop.Create(scene, CameraPosition, camera.fieldOfView, GameScene.Backgrounds[0]);

        var audio = AudioSystem.For(scene);
        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        var directorNode = scene.CreateNode("Game");
        var game = directorNode.AddComponent(new Game
        {
            playerPrefab = FighterTemplate.Build(data, audio).Get<CharacterInformation>(),
            mapPrefabs = [Arena(data)],
            weaponPool = WeaponTemplates.Build(audio),
            playerColors = GameScene.SlotColors,
            bgSprites = GameScene.Backgrounds,
            mapBackground = background,
            developerKeys = ctx.Options.Dev,
        });
        game.damageDisplay = DamageNumbers.Create(ui, camera, data.DamageNumbers!);
        IngameLayout.Build(ui, game);
        scene.CreateNode("Tour").AddComponent(new HudTour { game = game });
    }

    // A flat floor with the four start points, as an arena template.
    static Map Arena(FighterData data)
    {
        var root = new Node("Hud arena");
        var map = root.AddComponent(new Map { id = 0, backgroundID = 0 });
        var floor = new Node("Floor", root) { Tag = "Ground", LocalPosition = new Vector3(0f, -1f, 0f) };
        floor.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 28f), friction = data.Friction });
        floor.AddComponent(new SpriteRenderer { sprite = "white", color = new Color(0.78f, 0.74f, 0.68f), size = new Vector2(28f, 2f), sortingOrder = -1 });
        float[] z = [6f, 2f, -2f, -6f];
        var spawns = new Node[z.Length];
        for (int i = 0; i < z.Length; i++)
            spawns[i] = new Node($"Spawn{i}", root) { LocalPosition = new Vector3(0f, 1.5f, z[i]) };
        map.spawnPosition = spawns;
        return map;
    }
}

/// <summary>
/// Walks the in-game screen through its panels, by real time: pre-game (0 s), the count-down (2.5 s), the
/// fight with hurt opponents (5.5 s), the backpack open (7 s), the pause panel (9 s), the end-of-level payout
/// (11 s) and the revive offer (14 s). The pause panel is only shown, the game is not paused, so screenshots
/// taken by game time can reach the later stages.
/// </summary>
public sealed class HudTour : Component
{
    public Game? game;
    float t;
    int stage;

    protected override void OnFrame()
    {
        if (game is null || game.ingameUI is not { } hud)
            return;
        t += Time.unscaledDeltaTime;
        switch (stage)
        {
            case 0:
                game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                stage++;
                break;
            case 1 when t >= 2.5f:
                hud.StartPlayGame();
                stage++;
                break;
            case 2 when t >= 5.5f:
                for (int i = 1; i < game.players.Length; i++)
                    game.players[i]?.characterHealth?.TakeDamage(25f * i, game.players[0], false);
                stage++;
                break;
            case 3 when t >= 7f:
                game.backpackUI?.ShowBackPack();
                stage++;
                break;
            case 4 when t >= 9f:
                game.backpackUI?.HideBackPack();
                hud.panelPause?.SetActive(true);
                stage++;
                break;
            case 5 when t >= 11f:
                hud.panelPause?.SetActive(false);
                if (game.players[0] is { } me)
                {
                    me.kills = 3;
                    me.damage = 240f;
                    me.headShots = 1;
                }
                hud.ShowPostGame(0, true);
                stage++;
                break;
            case 6 when t >= 14f:
                game.watchToContinue?.ShowPanel(null, null);
                stage++;
                break;
        }
    }
}
