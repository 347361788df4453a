using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>
/// A headless scene with the director and what it drives: the real fighter template (with its computer
/// opponent switched off), the real weapons, small flat arenas in two background groups, the player's
/// controller, the daily missions with all seven kinds, a catalogue of three outfits and three drop points.
/// The director is created last, so it starts like the game does: in the menu.
/// </summary>
public sealed class DirectorScene
{
    public const float Frame = 1f / 60f;

    public readonly Scene Scene;
    public readonly Settings Store;
    public readonly Stickbrawl.Game Director;
    public readonly Controller Controller;
    public readonly DailyMissionController Missions;
    public readonly Storage Catalogue;
    public readonly Map[] Arenas;
    public readonly Node[] DropPoints;

    /// <summary>Outfit health modifiers of the catalogue, by id.</summary>
    public static readonly int[] OutfitHp = [0, 20, -10];

    public DirectorScene(int seed = 1, Action<Settings>? before = null)
    {
        Scene = new Scene(seed);
        Scene.MakeCurrent();
        Store = Settings.InMemory().AttachTo(Scene);
        before?.Invoke(Store);
        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(Scene, data);
        var audio = AudioSystem.For(Scene);
        foreach (var name in new[] { "hit", "jump", "pickup", "swing", "die" })
            audio.Register(new AudioClip(name, 0.3f));

        var fighter = FighterTemplate.Build(data, audio);
        fighter.AddComponent(new AIController { Enabled = false });

        Arenas = [Arena(0, 0), Arena(1, 0), Arena(2, 1), Arena(3, 1)];
        DropPoints = new Node[3];
        for (int i = 0; i < DropPoints.Length; i++)
        {
            DropPoints[i] = Scene.CreateNode("drop" + i);
            // Clear of the spawn points (z -9 to 9), so nobody catches a drop by standing under it.
            DropPoints[i].Position = new Vector3(0f, 5f, 13f + 2.5f * i);
        }

        Catalogue = Scene.CreateNode("Storage").AddComponent(new Storage());
        for (int i = 0; i < OutfitHp.Length; i++)
            Catalogue.outfits.Add(new OutfitData { id = i, name = "outfit " + i, hpModifier = OutfitHp[i] });

        Missions = Scene.CreateNode("Missions").AddComponent(new DailyMissionController { todayMissions = new Mission?[7] });
        Controller = Scene.CreateNode("Controls").AddComponent(new Controller());

        var ui = Scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        var caption = new Node("caption", ui).AddComponent(new UILabel());

        Director = Scene.CreateNode("Game").AddComponent(new Stickbrawl.Game
        {
            playerPrefab = fighter.Get<CharacterInformation>(),
            mapPrefabs = Arenas,
            weaponPool = WeaponTemplates.Build(audio),
            playerController = Controller,
            weaponSpawns = DropPoints,
            playerColors = [Color.Blue, Color.Red, Color.Green, Color.Yellow],
            bgSprites = ["bg_0", "bg_1", "bg_2", "bg_3", "bg_4", "bg_5"],
            dailyMission = Missions,
            explodingBox = CrateTemplate.Build(false, audio),
            lbLevelOutMenu = caption,
        });
        // The director's first frame loads the menu.
        Run(Frame);
    }

    /// <summary>A flat arena template: a floor with its top at y = 0 and four spawn points on it.</summary>
    static Map Arena(int id, int background)
    {
        var root = new Node("arena " + id);
        var floor = new Node("floor", root) { Tag = "Ground", LocalPosition = new Vector3(0f, -1f, 0f) };
        floor.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 40f) });
        var map = root.AddComponent(new Map { id = id, backgroundID = background });
        map.spawnPosition = new Node[4];
        for (int i = 0; i < 4; i++)
            map.spawnPosition[i] = new Node("spawn" + i, root) { LocalPosition = new Vector3(0f, 0.3f, -9f + 6f * i) };
        map.tweener = root.AddComponent(new TweenPosition { Enabled = false, ignoreTimeScale = false, duration = 0.5f });
        return map;
    }

    public CharacterInformation Player => Director.players[0]!;

    public CharacterInformation Players(int slot) => Director.players[slot]!;

    public CharacterHealth Health(int slot) => Director.players[slot]!.Node.Get<CharacterHealth>()!;

    /// <summary>Whole frames of 1/60 s of real time.</summary>
    public void Run(float seconds)
    {
        Scene.MakeCurrent();
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            Scene.Tick(Frame);
    }

    /// <summary>From the menu through the count-down into the fight (the screens are not in this scene, so start is pressed here).</summary>
    public void StartFight()
    {
        Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        Run(0.5f);
        Director.TouchToStartGame();
        Run(2.9f);
    }

    /// <summary>Kills the fighter of <paramref name="slot"/> with a blow from <paramref name="attacker"/> (none: nobody's).</summary>
    public void Kill(int slot, CharacterInformation? attacker)
    {
        Scene.MakeCurrent();
        Health(slot).TakeDamage(100000f, attacker, false);
    }
}
