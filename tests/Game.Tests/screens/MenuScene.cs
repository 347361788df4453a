
using System.Numerics;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;
using Stickbrawl.Engine.UI;
using Director = Stickbrawl.Game;


namespace Stickbrawl.GameTests;

/// <summary>
/// The menu as the game composes it: the director, the catalogue, the day's missions, the menu layout and the
/// demonstration on a tiny arena (a floor, walls, kill zones, four start points), on the fighter arena's
/// physics and store. Nothing has run yet: <see cref="Start"/> plays the first frame, where the director loads the menu.
/// </summary>
public sealed class MenuScene
{
    public static readonly float[] SpawnZ = [-6f, -2f, 2f, 6f];

    public readonly FighterArena Arena;
    public readonly Director Game;
    public readonly DailyMissionController Missions;
    public readonly MenuParts Parts;
    public readonly MenuVisualEffectController Demo;
    public readonly ScreenBlur Blur;
    public readonly UIRoot Root;
    public readonly UISystem UI;

    public static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue, Color.Yellow];

    public MenuScene(int slots = 3, DateTime? today = null)
    {
        Arena = new FighterArena();
        var scene = Arena.Scene;
        scene.MakeCurrent();
        scene.Clock.Set(today ?? new DateTime(2026, 12, 18, 9, 0, 0, DateTimeKind.Local));
        UI = UISystem.Of(scene);
        UI.SetWindowSize(1280, 720);
        Root = scene.CreateNode("UI").AddComponent<UIRoot>();

        var storage = scene.CreateNode("Storage").AddComponent<Storage>();
        CatalogueTemplates.Fill(storage, []);
        var cam = scene.CreateNode("Main Camera");
        Blur = cam.AddComponent(new ScreenBlur { Enabled = false });

        Missions = scene.CreateNode("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission?[slots] });
        Game = scene.CreateNode("Game").AddComponent(new Director { blur = Blur, dailyMission = Missions, playerColors = Colors });
        // A returning player: the privacy notice was answered long ago, and today's reward taken.
        PersistenData.Privacy = 1;
        var day = scene.Clock.Now;
        PersistenData.Store.SetString(StoreKeys.DailyRewardDay, $"{day.Year}:{day.Month}:{day.Day}:0");
        Parts = MenuLayout.Build(Root.Node, Game, Missions);
        Demo = MenuDemo.Build(scene, Arena.Template, TinyArena(), Colors, Game);
        Demo.topPanel = Parts.topPanels;
    }

    public CharacterInformation[] DemoPlayers => Demo.demoPlayers.Select(p => p!).ToArray();

    /// <summary>The first frame (the director's start: the menu and the demonstration come up).</summary>
    public void Start() => Arena.Run(FighterArena.Frame);

    public void Run(float seconds) => Arena.Run(seconds);

    public Node Find(string name) => Root.Node.FindDeep(name) ?? throw new InvalidOperationException($"no node '{name}' under the UI root");

    /// <summary>Presses and releases the pointer on the centre of the named widget, through the toolkit's input.</summary>
    public void Press(string name)
    {
        var rect = Find(name).Get<UIWidget>()!.WorldRect;
        var at = Root.Letterbox.ReferenceToWindow(rect.center);
        UI.PointerDown(UIInput.MouseID, at);
        Arena.Run(FighterArena.Frame);
        UI.PointerUp(UIInput.MouseID, at);
        Arena.Run(FighterArena.Frame);
    }

    /// <summary>An arena template: a floor, two walls, the four kill zones and four start points.</summary>
    public static Map TinyArena()
    {
        var root = new Node("tiny arena");
        var map = root.AddComponent(new Map { id = 0, backgroundID = 0 });
        Block(root, "Floor", new Vector3(0f, -1f, 0f), new Vector3(1f, 2f, 20f), "Ground");
        Block(root, "WallL", new Vector3(0f, 4f, 10.5f), new Vector3(1f, 10f, 1f), "Ground");
        Block(root, "WallR", new Vector3(0f, 4f, -10.5f), new Vector3(1f, 10f, 1f), "Ground");
        Block(root, "Left", new Vector3(0f, 4f, 13f), new Vector3(1f, 30f, 2f), CharacterPart.KillZoneTag);
        Block(root, "Right", new Vector3(0f, 4f, -13f), new Vector3(1f, 30f, 2f), CharacterPart.KillZoneTag);
        Block(root, "Top", new Vector3(0f, 15f, 0f), new Vector3(1f, 2f, 30f), CharacterPart.KillZoneTag);
        Block(root, "Bottom", new Vector3(0f, -8f, 0f), new Vector3(1f, 2f, 30f), CharacterPart.KillZoneTag);
        map.spawnPosition = SpawnZ.Select((z, i) => new Node("Spawn" + i, root) { LocalPosition = new Vector3(0f, 0.3f, z) }).ToArray();
        return map;
    }

    static void Block(Node parent, string name, Vector3 centre, Vector3 size, string tag)
    {
        var n = new Node(name, parent) { Tag = tag, LocalPosition = centre };
        n.AddComponent(new BoxCollider { size = size });
    }
}
