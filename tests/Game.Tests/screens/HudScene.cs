using System.Numerics;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Director = Stickbrawl.Game;

namespace Stickbrawl.GameTests;

/// <summary>
/// The real director and in-game screen over the fighter arena's floor: the fighter template, the weapon
/// templates, one flat arena with four start points, and a 1280 × 720 window so presses go through the toolkit.
/// The director has loaded the menu; <see cref="StartLevel"/> enters gameplay.
/// </summary>
public sealed class HudScene
{
    public const float Frame = 1f / 60f;

    public readonly FighterArena Arena;
    public readonly Director Game;
    public readonly IngameParts Parts;
    public readonly UIRoot Root;
    public readonly UISystem UI;

    public HudScene(int[]? ownedWeapons = null, (int id, int level)[]? levels = null, int seed = 1)
    {
        Arena = new FighterArena(seed: seed);
        foreach (var id in ownedWeapons ?? [])
            PersistenData.SetWeaponLevel(id, 0);
        foreach (var (id, level) in levels ?? [])
            PersistenData.SetWeaponLevel(id, level);
        UI = UISystem.Of(Scene);
        UI.SetWindowSize(1280, 720);
        Root = Scene.CreateNode("UI").AddComponent<UIRoot>();

        var map = new Node("flat arena");
        var arena = map.AddComponent(new Map { id = 0, backgroundID = 0 });
        float[] z = [6f, 2f, -2f, -6f];
        arena.spawnPosition = Array.ConvertAll(z, zz => new Node("spawn", map) { LocalPosition = new Vector3(0f, 1.2f, zz) });

        Game = Scene.CreateNode("Game").AddComponent(new Director
        {
            playerPrefab = Arena.Template.Get<CharacterInformation>(),
            mapPrefabs = [arena],
            weaponPool = WeaponTemplates.Build(Arena.Audio),
            playerColors = [Color.Blue, Color.Red, Color.Green, Color.Yellow],
        });
        Parts = IngameLayout.Build(Root.Node, Game);
        Tick();
    }

    public Scene Scene => Arena.Scene;
    public IngameUI Hud => Parts.ingame;
    public CharacterInformation Player => Game.players[0]!;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Tick(Frame);
    }

    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>Play from the menu: the pre-game panel of a new level.</summary>
    public void StartLevel()
    {
        Game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Tick();
    }

    /// <summary>Play from the menu through the count-down into the fight.</summary>
    public void StartFight()
    {
        StartLevel();
        if (Hud.panelPregame!.ActiveSelf)
            Hud.StartPlayGame();
        Run(3f);
    }

    public Node Find(string name) => Search(Root.Node, name) ?? throw new InvalidOperationException($"no node '{name}'");

    static Node? Search(Node node, string name)
    {
        if (node.Name == name)
            return node;
        foreach (var c in node.Children)
        {
            if (Search(c, name) is { } found)
                return found;
        }
        return null;
    }

    public Vector2 WindowPoint(Node node) => UIRoot.WindowPoint(node);

    /// <summary>A mouse click at the middle of the node, through the toolkit.</summary>
    public void Click(string name)
    {
        var at = WindowPoint(Find(name));
        UI.PointerDown(UIInput.MouseID, at);
        Tick();
        UI.PointerUp(UIInput.MouseID, at);
        Tick();
    }
}
