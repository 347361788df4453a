using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// Builds the demonstration fight behind the menu: its root (hidden until the director shows it) holding a copy
/// of the demo arena and the demo fighters, each with a computer controller, and the controller that runs it.
/// </summary>
public static class MenuDemo
{
    public const string VisualName = "MenuVisual";
    public const string ControllerName = "MenuVisualEffect";

    /// <summary>
    /// The demonstration with <paramref name="fighters"/> fighters (at most one per start point of the arena and
    /// per colour), linked to <paramref name="game"/> (its visualEffect) and to the scene's camera shaker if there
    /// is one. Call before the scene's first frame.
    /// </summary>
    public static MenuVisualEffectController Build(Scene scene, Node fighterTemplate, Map demoArenaTemplate, Color[] colors, Game game, int fighters = 4)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(fighterTemplate);
        ArgumentNullException.ThrowIfNull(demoArenaTemplate);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(game);

        // The controller stays active while the demonstration is hidden.
        var controller = scene.CreateNode(ControllerName).AddComponent(new MenuVisualEffectController
        {
            game = game,
            playerColors = (Color[])colors.Clone(),
        });
        var visual = scene.CreateNode(VisualName);
        // Inactive before anything goes in: nothing of the demonstration starts until it is shown.
        visual.SetActive(false);
        controller.visualObject = visual;

        var map = scene.Instantiate(demoArenaTemplate.Node, Vector3.Zero, Quaternion.Identity, visual).Get<Map>()!;
        controller.demoMap = map;

        int count = Math.Max(0, Math.Min(fighters, Math.Min(map.spawnPosition.Length, colors.Length)));
        var template = fighterTemplate.Get<CharacterInformation>()
            ?? throw new ArgumentException("the fighter template has no CharacterInformation", nameof(fighterTemplate));
        if (template.mainRig is { } rig)
            controller.mainRigRest = rig.Node.Position - fighterTemplate.Position;

        var players = new CharacterInformation?[count];
        for (int i = 0; i < count; i++)
        {
            var spawn = map.spawnPosition[i].IsPresent() ? map.spawnPosition[i].Position : Vector3.Zero;
            var node = scene.Instantiate(fighterTemplate, spawn, Quaternion.Identity, visual);
            var info = node.Get<CharacterInformation>()!;
            info.isDemo = true;
            info.menuVisual = controller;
            if (node.Get<AIController>() is null)
                node.AddComponent<AIController>();
            players[i] = info;
        }
        controller.demoPlayers = players;

        game.visualEffect = controller;
        if (CameraShakeController.Instance is { } shaker)
            shaker.menuVisualEffect = controller;
        return controller;
    }
}
