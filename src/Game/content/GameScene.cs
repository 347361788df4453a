using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content;

/// <summary>
/// The game's one scene, as a player meets it: the camera on its shaker, the background, the blur, the
/// catalogue, the daily missions, the director with every template (fighter, arenas, weapons, crate), the
/// menu with its demonstration fight, and the in-game screen with the player's controls.
/// </summary>
public static class GameScene
{
    static Vector3 CameraRest => ArenaTemplates.CameraPosition;

    const float FieldOfView = ArenaTemplates.CameraFieldOfView;

    /// <summary>Background pictures by background id; entry 5 is the menu's.</summary>
    public static readonly string[] Backgrounds = ["bg_0", "bg_1", "bg_2", "bg_3", "bg_4", "bg_5", "bg_6", "bg_7"];

    /// <summary>Slot colours: the player blue, the opponents red, green and yellow.</summary>
    public static readonly Color[] SlotColors =
    [
        new(0.22f, 0.6f, 1f),
        new(1f, 0.33f, 0.28f),
        new(0.36f, 0.86f, 0.34f),
        new(1f, 0.78f, 0.2f),
    ];

    /// <summary>
    /// Reads and checks the data files and string tables on the calling thread, for a host to run on another
    /// core while its window opens: each is kept once read, so building the scene finds them ready. A bad
    /// file is left for the build to report.
    /// </summary>
    public static void Preload()
    {
        try
        {
            FighterDataLoader.Load();
            CombatDataLoader.LoadWeapons();
            CombatDataLoader.LoadCombat();
            ArenaDataLoader.Load();
            CatalogueDataLoader.Load();
            DailyDataLoader.Load();
            AudioDataLoader.Load();
            EconomyDataLoader.Load();
            _ = Texts.Tables;
        }
        catch (ContentDataException)
        {
        }
    }

    /// <param name="scene">The scene to build the game into.</param>
    /// <param name="developerKeys">The developer keys (H, O, Q) are on.</param>
    /// <param name="review">A review build: requests to the host are only logged and exit closes at once.</param>
    /// <param name="rateUrl">The rate link for this run instead of the stored "url" setting, when given.</param>
    public static Game Build(Scene scene, bool developerKeys = false, bool review = false, string? rateUrl = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeCurrent();
        if (scene.GetSingleton<Settings>() is null)
            Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        // A fight's world: the solver's contact buffers sized before the first crowded moment of a fight.
        FighterTemplate.SetUpWorld(scene, data).ReserveContacts();
        var audio = AudioSystem.For(scene);

        scene.CreateNode(nameof(Vexo_GameManager)).AddComponent(new Vexo_GameManager { developerKeys = developerKeys, isShenHeBao = review });
        // The outside services' hooks; the host stops and restarts game time through ZUFB while it covers the game.
        scene.CreateNode(nameof(ZUFA)).AddComponent(new ZUFA());
        scene.CreateNode(nameof(ZUFB)).AddComponent(new ZUFB());

        var cameraNode = scene.Instantiate(CameraRig.Build(), CameraRest, Camera.SideView);
        var camera = cameraNode.Get<Camera>()!;
        camera.fieldOfView = FieldOfView;

        // A little larger than the view, so a shake shows no edge.
        var background = Backdrop.Create(scene, CameraRest, FieldOfView, Backgrounds[Game.MenuBackground], 1.1f);
        var blur = scene.CreateNode("Blur").AddComponent(new ScreenBlur { Enabled = false });

        var fighter = FighterTemplate.Build(data, audio);
        fighter.AddComponent(new AIController { Enabled = false });
        var weapons = WeaponTemplates.Build(audio);
        var arenas = ArenaTemplates.Build(audio);
        arenas.SetWorldWalls(PhysicsWorld.Of(scene)!);
        var crate = CrateTemplate.Build(false, audio);

        var storage = scene.CreateNode("Storage").AddComponent(new Storage());
        CatalogueTemplates.Fill(storage, weapons);
        // Before anything reads them: one out-of-range value must not reach a formula or a screen.
        PersistenData.RepairStoredValues(storage.weapons.Select(w => w.id), Enumerable.Range(0, storage.outfits.Count));
        var missions = scene.CreateNode("DailyMissions").AddComponent(new DailyMissionController());

        var drops = new Node[arenas.dropPoints.Length];
        for (int i = 0; i < drops.Length; i++)
        {
            drops[i] = scene.CreateNode("weaponSpawn" + i);
            drops[i].Position = arenas.dropPoints[i];
        }

        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        var damage = DamageNumbers.Create(ui, camera, data.DamageNumbers!);
        var replay = ReplayLayout.Build(ui);

        // The director starts once every link is set: its creation and first frame use them.
        var directorNode = scene.CreateNode("Game");
        directorNode.SetActive(false);
        var game = directorNode.AddComponent(new Game
        {
            playerPrefab = fighter.Get<CharacterInformation>(),
            mapPrefabs = arenas.arenas,
            weaponPool = weapons,
            weaponSpawns = drops,
            playerColors = SlotColors,
            bgSprites = Backgrounds,
            mapBackground = background,
            dailyMission = missions,
            explodingBox = crate,
            damageDisplay = damage,
            knockoutReplay = replay,
            blur = blur,
            AllowComputer = true,
            developerKeys = developerKeys,
        });

        // The menu and the demonstration link themselves into the director as well.
        var menu = MenuLayout.Build(ui, game, missions);
        // The in-game screen links itself into the director (its screen, backpack, revive offer and the player's controls).
        var ingame = IngameLayout.Build(ui, game);
        VersusLayout.BuildJoin(ui, game, menu.menu);
        VersusLayout.BuildHud(ingame.ingame, game);
        // The player's keys: the desktop reads them from the scene; the controls screen changes them.
        var bindings = KeyBindings.Load(scene.GetSingleton<Settings>()!);
        scene.SetSingleton(bindings);
        var controls = ControlsLayout.Build(ui, bindings);
        // One controls screen, opened from the pause panel and from the options screen.
        ingame.ingame.pause!.controlsUI = controls;
        menu.options!.controlsUI = controls;
        var demo = MenuDemo.Build(scene, fighter, arenas.demo, SlotColors, game);

        demo.topPanel = menu.topPanels;

        MusicBoxFor(scene, audio);
        Toast.Create(ui);
        scene.CreateNode(BannerAd.ObjectName).AddComponent(new BannerAd());
        var zuso = scene.CreateNode(nameof(ZUSO)).AddComponent(new ZUSO { url = rateUrl ?? "" });
        game.ingameUI!.rating!.zuso = zuso;

        directorNode.SetActive(true);
        return game;
    }

    // The background music on its own source, under the effects; tracks whose files are missing stay out.
    static MusicBox MusicBoxFor(Scene scene, AudioSystem audio)
    {
        var data = AudioDataLoader.Load();
        var node = scene.CreateNode(nameof(MusicBox));
        node.AddComponent(new AudioSource { group = AudioGroup.Music, volume = data.MusicVolume });
        var clips = new List<AudioClip>(data.MusicTracks!.Count);
        foreach (var name in data.MusicTracks)
        {
            if (audio.GetClip(name) is { } clip)
                clips.Add(clip);
            else if (audio.Clips.Count > 0)
                Log.Warning($"music track '{name}' is missing or unreadable: the playlist goes without it");
        }
        return node.AddComponent(new MusicBox { clips = [.. clips] });
    }
}
