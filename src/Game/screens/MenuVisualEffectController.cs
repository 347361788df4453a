using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The demonstration fight behind the menu: a few computer fighters on their own arena who cannot hurt each
/// other. It also tells them to keep quiet while one of the <see cref="topPanel"/> screens is open.
/// </summary>
public sealed class MenuVisualEffectController : Component
{
    public const float DemoHealth = 100f;

    /// <summary>Root of the demonstration (its arena and fighters); inactive while hidden.</summary>
    public Node? visualObject;

    public CharacterInformation?[] demoPlayers = [];
    public Map? demoMap;
    public Color[] playerColors = [];
    public Game? game;

    /// <summary>Screens that, while open, silence the demonstration.</summary>
    public Node?[] topPanel = [];

    /// <summary>
    /// Where each demo fighter's main body sits relative to its root when the fighter is put together; a
    /// fighter that fought its way across the arena is moved back by the difference.
    /// </summary>
    public Vector3 mainRigRest;

    public void Show(bool start)
    {
        visualObject?.SetActive(true);
        var outfits = Storage.instance?.outfits;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var f = demoPlayers[i];
            if (!f.IsPresent())
                continue;
            if (demoMap.IsPresent() && i < demoMap.spawnPosition.Length && demoMap.spawnPosition[i].IsPresent())
                PlaceAt(f, demoMap.spawnPosition[i].Position);
            f.Node.Name = DemoName(i);
            if (i < playerColors.Length)
                f.SetColor(playerColors[i]);
            if (game.IsPresent())
                game.SetCharacterLayer(f.Node, Game.FirstFighterLayer + i);
            else
                f.Node.SetLayerRecursively(Game.FirstFighterLayer + i);
            var ai = f.Node.Get<AIController>();
            if (ai is not null)
            {
                ai.Enabled = true;
                ai.RegisterEnemies(demoPlayers);
            }
            var health = f.characterHealth.IsPresent() ? f.characterHealth : f.Node.Get<CharacterHealth>();
            if (health is not null)
            {
                health.Respawn(DemoHealth);
                health.CanTakeDamage = false;
                health.SetHealthBar(0f, Color.White);
            }
            if (outfits is { Count: > 0 })
                f.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
            if (start)
                ai?.ResetDelay();
            f.DeFreeze();
        }
    }

    // Made once: the menu shows the demonstration again after every level.
    static readonly string[] DemoNames = ["DemoPlayer0", "DemoPlayer1", "DemoPlayer2", "DemoPlayer3"];

    static string DemoName(int i) => i < DemoNames.Length ? DemoNames[i] : "DemoPlayer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Hide()
    {
        foreach (var f in demoPlayers)
        {
            if (f.IsPresent())
                f.Freeze(false);
        }
        visualObject?.SetActive(false);
    }

    /// <summary>False while any listed panel is active by its own flag, whatever its parents.</summary>
    public bool CanPlaySound()
    {
        foreach (var panel in topPanel)
        {
            if (panel.IsPresent() && panel.ActiveSelf)
                return false;
        }
        return true;
    }

    // The root never moves with the fight: the bodies drift away from it. Moving the root alone would leave
    // a fighter wherever it ended up, so the drift of its main body is taken off.
    void PlaceAt(CharacterInformation f, Vector3 spawn)
    {
        var root = f.tweener.IsPresent() ? f.tweener.Node : f.Node;
        var drift = f.mainRig.IsPresent() ? f.mainRig.Node.Position - root.Position - mainRigRest : Vector3.Zero;
        root.Position = spawn - drift;
    }
}
