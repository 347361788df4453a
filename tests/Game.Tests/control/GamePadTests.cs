/*
 * Checks a UIGamePad joystick from two sides: pointer events sent through a UISystem, and held
 * game actions sent through ActionInput. Screen builds a small UI scene around one pad; its Down,
 * Move and Up each send one event and then tick a frame, so a test can read the pad right after
 * the call. The key test does without Screen: it wires a pad, a Controller and ControlBindings
 * into a CombatArena and reads the outcome on the pad, the controller and the player.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The on-screen joystick driven by real pointer events, and the keys pressing the same controls.</summary>
public sealed class GamePadTests
{
    sealed class Screen
    {
        public readonly Scene Scene = new();
        public readonly UIRoot Root;
        public readonly UISystem UI;
        public readonly UIGamePad Pad;

        public Screen(Vector2 centre, float radius = 80f)
        {
            Root = Scene.CreateNode("UI Root").AddComponent<UIRoot>();
            UI = UISystem.Of(Scene);
            UI.SetWindowSize(1280, 720);
            var c = Scene.CreateNode("centre", Root.Node);
            c.LocalPosition = new Vector3(centre, 0f);
            var sprite = c.AddComponent<UISprite>();
            sprite.width = 400;
            sprite.height = 400;
            c.AddComponent<UITouchArea>();
            Pad = c.AddComponent(new UIGamePad { center = c, joystickRadius = radius });
            Pad.joystickNum = Scene.CreateNode("knob", c);
        }

        /// <summary>
        /// Positions in the tests are in the root's reference units, while the UI system takes
        /// window coordinates, so each one goes through the letterbox first.
        /// </summary>
        Vector2 Window(float x, float y) => Root.Letterbox.ReferenceToWindow(new Vector2(x, y));

        public void Down(int id, float x, float y) { UI.PointerDown(id, Window(x, y)); Frame(); }

        public void Move(int id, float x, float y) { UI.PointerMove(id, Window(x, y)); Frame(); }

        public void Up(int id, float x, float y) { UI.PointerUp(id, Window(x, y)); Frame(); }

        public void Frame() => Scene.Tick(1f / 60f);
    }

    [Fact]
    public void The_knob_follows_its_touch_within_the_radius_and_centres_on_release()
    {
        var s = new Screen(new Vector2(-400f, -200f));
        s.Down(0, -370f, -200f);
        Assert.True(s.Pad.mPressed);
        // RawValue is the offset in units, not a share of the radius: -370 less the centre's -400
        // gives 30.
        Assert.Equal(30f, s.Pad.RawValue.X, 2);
        Assert.Equal(0f, s.Pad.RawValue.Y, 2);

        s.Move(0, -400f, -100f); // 100 up: clamped to the radius of 80
        Assert.Equal(0f, s.Pad.Value.X, 2);
        // Value is the clamped offset over the radius, 80 / 80 = 1.
        Assert.Equal(1f, s.Pad.Value.Y, 2);

        s.Up(0, -400f, -100f);
        Assert.False(s.Pad.mPressed);
        Assert.Equal(Vector2.Zero, s.Pad.RawValue);
    }

    [Fact]
    public void A_second_touch_neither_takes_nor_moves_a_held_joystick()
    {
        var s = new Screen(Vector2.Zero);
        s.Down(0, -40f, 0f);
        // Lands on the pad too, but touch 0 already holds it, so the knob ignores this id's later
        // moves.
        s.Down(1, 40f, 0f);
        Assert.Equal(0, s.Pad.mTouchID);
        s.Move(1, 60f, 30f);
        Assert.Equal(-40f, s.Pad.RawValue.X, 2);
        s.Move(0, -70f, 0f); // past the drag threshold
        Assert.Equal(-70f, s.Pad.RawValue.X, 2);
    }

    [Fact]
    public void Keys_steer_through_the_knob_and_press_jump_and_attack()
    {
        var arena = new CombatArena();
        var player = arena.Standing();
        var node = arena.Scene.CreateNode("controls");
        var pad = node.AddComponent(new UIGamePad { joystickRadius = 50f });
        pad.joystickNum = new Node("knob", node);
        var controller = node.AddComponent(new Controller { moveJoystick = pad });
        controller.SetControl(player, [player]);
        controller.ShowController();
        node.AddComponent(new ControlBindings { controller = controller });
        var input = new ActionInput();
        arena.Scene.SetSingleton(input);
        // One slot per action, indexed by the action's number.
        var held = new bool[Enum.GetValues<GameAction>().Length];

        held[(int)GameAction.Jump] = true;
        held[(int)GameAction.Attack] = true;
        // The steering axis travels apart from the held actions; -1 is a full push to the left.
        input.SetFrame(held, -1f);
        arena.Run(CombatArena.Frame);
        Assert.Equal(-1f, pad.Value.X, 3);
        Assert.True(controller.holdAttack);
        Assert.Equal(1, player.jumpTick);

        // The same array is emptied and handed over again, so the next frame sees attack let go
        // and the knob centred.
        Array.Clear(held);
        input.SetFrame(held, 0f);
        arena.Run(CombatArena.Frame);
        Assert.Equal(Vector2.Zero, pad.RawValue);
        Assert.False(controller.holdAttack);
    }
}
