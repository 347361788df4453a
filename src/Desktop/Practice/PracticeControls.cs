/*
 * Builds the practice arena's touch controls as a node tree under the UI root and wires them to
 * one Controller, which Create returns. The joystick reaches the controller as its moveJoystick
 * pad, while the buttons reach it through event handlers that call its methods. Button and Label
 * make the nodes, and Create adds the positions, handlers and controller fields. The fighter is
 * attached last, once the pad, icons, ammo label and key bindings are in place.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Practice;

/// <summary>The practice arena's on-screen controls and the player's controller behind them.</summary>
public static class PracticeControls
{
    public const float JoystickRadius = 80f;

    public static Controller Create(Node uiRoot, CharacterInformation player, CharacterInformation[] all)
    {
        var root = new Node("Controls", uiRoot);
        // Hangs on uiRoot rather than on the Controls node, so it is not part of the subtree that
        // holds the controller and its buttons.
        Label(uiRoot, "title", TextKey.PracticeTitle, new Vector2(0f, 330f), 20);

        var centre = new Node("joystick", root) { LocalPosition = new Vector3(-470f, -200f, 0f) };
        centre.AddComponent(new UISprite { spriteName = "joystick_base", width = 220, height = 220, depth = 10 });
        centre.AddComponent(new UITouchArea { padding = 60f });
        var knob = new Node("knob", centre);
        knob.AddComponent(new UISprite { spriteName = "joystick_knob", width = 110, height = 110, depth = 11 });
        var pad = centre.AddComponent(new UIGamePad { center = centre, joystickNum = knob, joystickRadius = JoystickRadius });

        var controller = root.AddComponent(new Controller { moveJoystick = pad });

        var jump = Button(root, "jump", "btn_jump", new Vector2(540f, -150f), 130);
        jump.onPress += controller.Jump;

        var attack = Button(root, "attack", "btn_attack", new Vector2(400f, -250f), 150);
        attack.onPress += controller.OnHoldButtonAttack;
        attack.onRelease += controller.OnReleaseButtonAttack;
        // These labels are children of the attack button, so their offsets count from its centre:
        // the ammo text at (0, -30) lands at (400, -280) under the Controls node.
        controller.punchIcon = Label(attack.Node, "punch", TextKey.PracticePunch, new Vector2(0f, 0f), 22).Node;
        controller.shootIcon = Label(attack.Node, "shoot", TextKey.PracticeShoot, new Vector2(0f, 10f), 22).Node;
        controller.lbAmountAmmo = Label(attack.Node, "ammo", null, new Vector2(0f, -30f), 22);
        controller.lbAmountAmmo.text = Controller.Unlimited;

        string[] powerUps = ["pu_heal", "pu_immortal", "pu_freeze"];
        // Paired with powerUps by index, so both arrays must keep the same order and length, and
        // the loop's bound of 3 must match them.
        Action[] uses = [controller.UseHealthPowerUp, controller.UseImmoPowerUp, controller.UseFreezePowerUp];
        for (int i = 0; i < 3; i++)
        {
            // The buttons stack in steps of 95 for a size of 80, at y 40, 135 and 230, which
            // leaves a gap of 15 between neighbours.
            var b = Button(root, powerUps[i], powerUps[i], new Vector2(560f, 40f + i * 95f), 80);
            b.onClick += uses[i];
        }

        root.AddComponent(new ControlBindings { controller = controller });
        // Runs after every controller field above is assigned, so SetControl and ShowController
        // work on a fully wired controller.
        controller.SetControl(player, all);
        controller.ShowController();
        return controller;
    }

    static UIButton Button(Node parent, string name, string sprite, Vector2 at, int size)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(at, 0f) };
        n.AddComponent(new UISprite { spriteName = sprite, width = size, height = size, depth = 10 });
        n.AddComponent(new UITouchArea());
        // Held while playing: the arrows and Space steer the fighter, not a focus.
        return n.AddComponent(new UIButton { navigable = false });
    }

    // A label showing the text of `key` in the player's language; no key for one whose text is set later.
    static UILabel Label(Node parent, string name, string? key, Vector2 at, int size)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(at, 0f) };
        var label = n.AddComponent(new UILabel
        {
            text = key is null ? "" : Texts.Get(key),
            fontSize = size,
            color = Color.White,
            overflow = UILabelOverflow.ResizeFreely,
            outlineWidth = 1.5f,
            outlineColor = new Color(0.07f, 0.1f, 0.18f, 0.9f),
            depth = 40,
        });
        // Only keyed labels get this component; the ammo label has none, and its text is whatever
        // code assigns.
        if (key is not null)
            n.AddComponent(new LocalizedText { key = key });
        return label;
    }
}
