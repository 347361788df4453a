using System.Numerics;
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Arenas;

/// <summary>
/// Looks at the arenas through the gameplay camera, one after another: four fighters stand on the spawn
/// points and weapons fall from the drop points. Each arena shows for <see cref="ArenaViewer.Interval"/>
/// seconds (arena k from k × interval, the demo yard last); N or the right arrow skips on.
/// </summary>
public static class ArenaScene
{
    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        FighterTemplate.SetUpWorld(scene, FighterDataLoader.Load());
        CameraRig.Place(scene, ArenaTemplates.CameraPosition, ArenaTemplates.CameraFieldOfView);

        var picture = Backdrop.Create(scene, ArenaTemplates.CameraPosition, ArenaTemplates.CameraFieldOfView);

        var ui = scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        var label = new Node("name", ui) { LocalPosition = new Vector3(0f, 320f, 0f) }.AddComponent(new UILabel
        {
            fontSize = 30,
            color = Color.White,
            overflow = UILabelOverflow.ResizeFreely,
            outlineWidth = 1.5f,
            outlineColor = new Color(0.07f, 0.1f, 0.18f, 0.9f),
        });

        var audio = AudioSystem.For(scene);
        var set = ArenaTemplates.Build(audio);
        scene.CreateNode("Viewer").AddComponent(new ArenaViewer
        {
            maps = [.. set.arenas, set.demo],
            dropPoints = set.dropPoints,
            fighter = FighterTemplate.Build(FighterDataLoader.Load(), audio),
            weapons = WeaponTemplates.Build(audio),
            background = picture,
            label = label,
        });
    }
}

/// <summary>Shows one arena at a time, switching on a timer or a key.</summary>
public sealed class ArenaViewer : Component
{
    public const float Interval = 3f;


    public Map[] maps = [];
    public Vector3[] dropPoints = [];
    public Node? fighter;
    public Weapon[] weapons = [];
    public SpriteRenderer? background;
    public UILabel? label;

    readonly List<Node> shown = new();
    readonly List<CharacterInformation> placed = new();
    int index = -1;
    float since;

    protected override void OnStart() => Show(0);

    protected override void OnFrame()
    {
        // Fighters come alive once their components have started, a frame after they were placed.
        foreach (var f in placed)
            f.Node.Get<CharacterHealth>()!.Respawn(100f);
        placed.Clear();
        since += Time.deltaTime;
        var input = LiveScene.Input;
        if (since >= Interval || input.GetKeyDown(Key.N) || input.GetKeyDown(Key.Right))
            Show((index + 1) % maps.Length);
    }

    void Show(int next)
    {
        var scene = LiveScene;
        foreach (var n in shown)
            scene.Destroy(n);
        shown.Clear();
        index = next;
        since = 0f;
        var map = scene.Instantiate(maps[index].Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
        shown.Add(map.Node);
        background!.sprite = "bg_" + map.backgroundID;
        label!.text = $"{map.Node.Name}  (arena {map.id}, background {map.backgroundID})";
        for (int i = 0; i < 4 && i < map.spawnPosition.Length; i++)
        {
            var f = FighterTemplate.Place(scene, fighter!, map.spawnPosition[i].Position, Game.FirstFighterLayer + i);
            f.SetColor(GameScene.SlotColors[i]);
            shown.Add(f.Node);
            placed.Add(f);
        }
        for (int i = 0; i < dropPoints.Length && weapons.Length > 0; i++)
            shown.Add(scene.Instantiate(weapons[i % weapons.Length], dropPoints[i], Weapon.Upright).Node);
    }
}
