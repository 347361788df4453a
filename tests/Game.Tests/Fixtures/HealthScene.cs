/*
 * Stands two fighters 8 units apart in one FighterArena, on layers 9 and 10, and links the
 * victim's health to a text log and to damage numbers under a UI node. A caller hurts the victim,
 * lets Arena run, then reads Events for what was reported and Shown() for what is on display.
 */
using System.Numerics;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>Two standing fighters (a victim and an attacker), a camera and the HUD's damage numbers, with what they report.</summary>
public sealed class HealthScene
{
    public readonly FighterArena Arena = new();
    public readonly CharacterInformation Victim;
    public readonly CharacterInformation Attacker;
    public readonly CharacterHealth Health;
    public readonly ShowDamage Numbers;
    public readonly List<string> Events = new();

    public HealthScene()
    {
        Victim = Arena.Standing(z: 0f, layer: 9);
        // Standing runs the whole arena, so the victim has stood for about four seconds by the
        // time the attacker is ready.
        Attacker = Arena.Standing(z: 8f, layer: 10);
        Health = Victim.Node.Get<CharacterHealth>()!;
        var cam = Arena.Scene.CreateNode("Main Camera");
        cam.Position = new Vector3(-14f, 2f, 0f);
        cam.Rotation = Camera.SideView;
        var camera = cam.AddComponent<Camera>();
        var ui = Arena.Scene.CreateNode("UI");
        ui.AddComponent<UIRoot>();
        Numbers = DamageNumbers.Create(ui, camera, Arena.Data.DamageNumbers!);
        // The name is read when the event fires, so the renaming below still reaches the log. A
        // hit of 10 with no attacker logs "hit none 10".
        Health.OnStickmanTakeDamage += (attacker, damage) => Events.Add($"hit {attacker?.Node.Name ?? "none"} {damage:0.##}");
        Health.OnStickmanDie += (victim, killer) => Events.Add($"die {victim.Node.Name} {killer?.Node.Name ?? "none"}");
        Victim.Node.Name = "victim";
        Attacker.Node.Name = "attacker";
    }

    /// <summary>The damage numbers shown so far (the copies, not the hidden sample).</summary>
    public List<UILabel> Shown()
    {
        var list = new List<UILabel>();
        foreach (var child in Numbers.Node.Children)
        {
            // A destroyed label can still be listed among the children, so being active is not
            // enough to count.
            if (child.ActiveSelf && !child.IsDestroyed && child.Get<UILabel>() is { } label)
                list.Add(label);
        }
        return list;
    }
}
