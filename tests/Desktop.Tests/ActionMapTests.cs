/*
 * Checks how keyboard and gamepad snapshots turn into held game actions and a movement axis, and
 * how key changes reach a scene's input. The table cases go through one helper that evaluates a
 * snapshot into a fresh array, then compare both the actions and the axis. The scene test feeds a
 * previous and a current snapshot and ticks after each feed, because the edges are read after the
 * tick. The last class evaluates with a key table made from the player's bindings.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

public class ActionMapTests
{
    /// <summary>
    /// Enum.GetValues goes by enum value, so the held actions come back in that order, whatever the
    /// order of the keys. Expected lists must follow it. Two keys for one action set the same flag:
    /// Space with Up gives a single Jump.
    /// </summary>
    static (GameAction[] held, float axis) Eval(KeyboardState kb, GamePadState pad)
    {
        var held = new bool[ActionMap.ActionCount];
        float axis = ActionMap.Evaluate(kb, pad, held);
        return (Enum.GetValues<GameAction>().Where(a => held[(int)a]).ToArray(), axis);
    }

    /// <summary>
    /// A and D together hold both move actions while the axis cancels out: -1 + 1 = 0. Q and F5
    /// stand for keys without an action.
    /// </summary>
    public static TheoryData<Keys[], GameAction[], float> KeyCases => new()
    {
        { [], [], 0f },
        { [Keys.A], [GameAction.MoveLeft], -1f },
        { [Keys.Right], [GameAction.MoveRight], 1f },
        { [Keys.A, Keys.D], [GameAction.MoveLeft, GameAction.MoveRight], 0f },
        { [Keys.W], [GameAction.Jump], 0f },
        { [Keys.Space, Keys.Up], [GameAction.Jump], 0f },
        { [Keys.K], [GameAction.Attack], 0f },
        { [Keys.J], [GameAction.Attack], 0f },
        { [Keys.D1, Keys.D2, Keys.D3], [GameAction.PowerUp1, GameAction.PowerUp2, GameAction.PowerUp3], 0f },
        { [Keys.B], [GameAction.Backpack], 0f },
        { [Keys.P], [GameAction.Pause], 0f },
        { [Keys.Escape], [GameAction.Back], 0f },
        { [Keys.Q, Keys.F5], [], 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_hold_their_actions(Keys[] keys, GameAction[] expected, float axis)
    {
        var (held, a) = Eval(new KeyboardState(keys), default);
        Assert.Equal(expected, held);
        Assert.Equal(axis, a);
    }

    /// <summary>
    /// The leading text serves only as the failure message. A stick at -0.6 reaches the axis
    /// unchanged, while 0.1 gives neither an action nor an axis value.
    /// </summary>
    public static TheoryData<string, GamePadState, GameAction[], float> PadCases => new()
    {
        { "stick half left", Pad(new Vector2(-0.6f, 0f)), [GameAction.MoveLeft], -0.6f },
        { "stick in the dead zone", Pad(new Vector2(0.1f, 0f)), [], 0f },
        { "d-pad right", Pad(Vector2.Zero, buttons: Buttons.DPadRight), [GameAction.MoveRight], 1f },
        { "A jumps, X attacks", Pad(Vector2.Zero, buttons: Buttons.A | Buttons.X), [GameAction.Jump, GameAction.Attack], 0f },
        { "right trigger attacks", Pad(Vector2.Zero, rightTrigger: 0.9f), [GameAction.Attack], 0f },
        { "power-ups on LB, RB, Y", Pad(Vector2.Zero, buttons: Buttons.LeftShoulder | Buttons.RightShoulder | Buttons.Y), [GameAction.PowerUp1, GameAction.PowerUp2, GameAction.PowerUp3], 0f },
        { "Start pauses", Pad(Vector2.Zero, buttons: Buttons.Start), [GameAction.Pause], 0f },
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void The_gamepad_holds_the_same_actions(string because, GamePadState pad, GameAction[] expected, float axis)
    {
        var (held, a) = Eval(default, pad);
        Assert.True(expected.SequenceEqual(held), because);
        Assert.Equal(axis, a, 3);
    }

    /// <summary>
    /// The gamepad state keeps its d-pad apart from the other buttons, so the d-pad flags are also
    /// turned into four button states here.
    /// </summary>
    static GamePadState Pad(Vector2 leftStick, float rightTrigger = 0f, Buttons buttons = 0)
        => new(new GamePadThumbSticks(leftStick, Vector2.Zero), new GamePadTriggers(0f, rightTrigger),
            new GamePadButtons(buttons), new GamePadDPad(
                (buttons & Buttons.DPadUp) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadDown) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));

    [Fact]
    public void Key_changes_reach_the_scene_input_once()
    {
        var scene = new Scene();
        // The default snapshot has no key down, so both keys count as newly pressed.
        KeyMap.Feed(scene.Input, default, new KeyboardState(Keys.J, Keys.Back));
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.J));
        Assert.True(scene.Input.GetKeyDown(Key.Backspace));
        var held = new KeyboardState(Keys.J, Keys.Back);
        // The same snapshot on both sides means no change: the down edge has gone after one tick,
        // but the key still counts as held.
        KeyMap.Feed(scene.Input, held, held);
        scene.Tick(1f / 60f);
        Assert.False(scene.Input.GetKeyDown(Key.J));
        Assert.True(scene.Input.GetKey(Key.J));
        KeyMap.Feed(scene.Input, held, default);
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyUp(Key.J));
    }

    [Fact]
    public void Every_engine_key_has_a_keyboard_key()
    {
        // Starts from the engine's enum, so a Key added without a keyboard pair fails here.
        var mapped = KeyMap.Pairs.ToArray().Select(p => p.key).ToHashSet();
        Assert.All(Enum.GetValues<Key>().Where(k => k != Key.None), k => Assert.Contains(k, mapped));
    }
}

public class BoundKeysTests
{
    [Fact]
    public void The_players_keys_replace_the_defaults_and_follow_a_rebinding()
    {
        var bindings = KeyBindings.Defaults();
        var bound = new BoundKeys();
        var held = new bool[ActionMap.ActionCount];

        ActionMap.Evaluate(new KeyboardState(Keys.W), default, held, null, bound.For(bindings));
        Assert.True(held[(int)GameAction.Jump]);

        // The held array is reused and still has Jump set from the W check, so the next check also
        // needs Evaluate to clear old flags.
        bindings.Bind(GameAction.Jump, Key.L);
        var table = bound.For(bindings);
        ActionMap.Evaluate(new KeyboardState(Keys.W), default, held, null, table);
        Assert.False(held[(int)GameAction.Jump]);
        ActionMap.Evaluate(new KeyboardState(Keys.L), default, held, null, table);
        Assert.True(held[(int)GameAction.Jump]);
        // Unchanged bindings: the same table, nothing built again.
        Assert.Same(table, bound.For(bindings));
        Assert.Null(bound.For(null));
    }
}
