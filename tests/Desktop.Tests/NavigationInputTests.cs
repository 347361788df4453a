/*
 * Checks how key events and gamepad states become focus moves, presses and backs in the UI
 * toolkit. Row builds a small scene of buttons; its KeyFrame and PadFrame each feed one frame of
 * input and then tick, after which tests read the focus and the click counts. Other tests cover
 * FirstGamepad's choice of slot and the path from KeyEvents through KeyMap and ActionMap. Key
 * events are queued first, and BeginFrame must run before anything reads them for that frame.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The keyboard's events and a simulated gamepad through the desktop's bindings into the toolkit's focus.</summary>
public class NavigationInputTests
{
    // A row of four buttons, each counting its clicks, and a back button off the row.
    sealed class Row
    {
        public readonly Scene scene = new();
        public readonly UISystem ui;
        public readonly UIButton[] buttons = new UIButton[4];
        public readonly int[] clicks = new int[4];
        public int backs;
        public readonly KeyEvents keys = new();
        public readonly NavigationInput nav = new();

        public Row()
        {
            var root = scene.CreateNode("UI").AddComponent<UIRoot>();
            ui = UISystem.Of(scene);
            ui.SetWindowSize(1280, 720);
            var screen = scene.CreateNode("screen", root.Node);
            screen.AddComponent<UIPanel>();
            for (int i = 0; i < buttons.Length; i++)
            {
                var n = scene.CreateNode($"b{i}", screen);
                // Centres at -300, -100, 100 and 300 with a width of 150 leave gaps of 50, so one
                // step right or left is one index.
                n.LocalPosition = new System.Numerics.Vector3(-300f + i * 200f, 0f, 0f);
                n.AddComponent(new UISprite { width = 150, height = 80 });
                n.AddComponent<UITouchArea>();
                // The handler needs its own copy: a captured i would be 4 by the time of a click,
                // past the end of clicks.
                int k = i;
                buttons[i] = n.AddComponent<UIButton>();
                buttons[i].onClick += () => clicks[k]++;
            }
            var back = scene.CreateNode("back", screen);
            back.LocalPosition = new System.Numerics.Vector3(0f, 300f, 0f);
            back.AddComponent(new UISprite { width = 80, height = 80 });
            back.AddComponent<UITouchArea>();
            // Not navigable, so arrows cannot land on it and the row's indices stay predictable;
            // it is reached through the back command.
            var b = back.AddComponent(new UIButton { isBackButton = true, navigable = false });
            b.onClick += () => backs++;
            scene.Tick(1f / 60f);
        }

        /// <summary>
        /// Gives -1 while nothing is focused, or when the focus is outside the row.
        /// </summary>
        public int Focused => Array.IndexOf(buttons, ui.Focused);

        /// <summary>
        /// Queues the events in order, opens the frame with BeginFrame, then feeds and ticks. A
        /// down for a key that is already down stands for the system's key repeat.
        /// </summary>
        public void KeyFrame(params (Keys key, bool down)[] events)
        {
            foreach (var (key, down) in events)
            {
                if (down)
                    keys.Down(key);
                else
                    keys.Up(key);
            }
            keys.BeginFrame();
            NavigationInput.FeedKeys(ui, keys, default, default);
            scene.Tick(1f / 60f);
        }

        /// <summary>
        /// The same dt reaches the repeat timer and the scene, so one call can jump to just before
        /// or just after a repeat is due.
        /// </summary>
        public void PadFrame(GamePadState pad, float dt = 1f / 60f)
        {
            nav.FeedPad(ui, pad, dt);
            scene.Tick(dt);
        }
    }

    /// <summary>
    /// With no arguments this is a connected pad at rest, unlike default, which is a disconnected
    /// one. The D-pad flags are copied out because they live in a struct of their own.
    /// </summary>
    static GamePadState Pad(Buttons buttons = 0, float stickX = 0f)
        => new(new GamePadThumbSticks(new Vector2(stickX, 0f), Vector2.Zero), new GamePadTriggers(0f, 0f),
            new GamePadButtons(buttons), new GamePadDPad(ButtonState.Released, ButtonState.Released,
                (buttons & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));

    [Fact]
    public void Keys_move_press_and_go_back_and_a_held_arrow_walks_on_with_the_system_repeat()
    {
        var r = new Row();
        // The first direction only shows the focus, on button 0, and moves nothing.
        r.KeyFrame((Keys.D, true), (Keys.D, false));
        Assert.Equal(0, r.Focused);
        // A press and release inside one frame is one press; the repeats of a held arrow are more.
        r.KeyFrame((Keys.Right, true), (Keys.Right, true), (Keys.Right, true));
        Assert.Equal(3, r.Focused);
        r.KeyFrame((Keys.Right, false), (Keys.A, true), (Keys.A, false));
        Assert.Equal(2, r.Focused);

        // Repeats of Enter do not press again: three downs make one click. With Alt held, below,
        // Enter does not click at all, while Space does.
        r.KeyFrame((Keys.Enter, true), (Keys.Enter, true), (Keys.Enter, true));
        Assert.Equal([0, 0, 1, 0], r.clicks);
        r.KeyFrame((Keys.Enter, false), (Keys.LeftAlt, true), (Keys.Enter, true));
        Assert.Equal(1, r.clicks[2]);
        r.KeyFrame((Keys.Enter, false), (Keys.LeftAlt, false), (Keys.Space, true), (Keys.Space, false));
        Assert.Equal(2, r.clicks[2]);

        // Esc twice in one frame is two backs; a held Esc is one.
        r.KeyFrame((Keys.Escape, true), (Keys.Escape, false), (Keys.Escape, true), (Keys.Escape, true));
        Assert.Equal(2, r.backs);
    }

    [Fact]
    public void The_gamepad_moves_with_the_d_pad_and_the_stick_repeats_a_held_direction_presses_with_a_and_backs_with_b()
    {
        var r = new Row();
        r.PadFrame(Pad(Buttons.DPadRight));
        Assert.Equal(0, r.Focused);
        r.PadFrame(Pad());
        r.PadFrame(Pad(stickX: 0.9f));
        Assert.Equal(1, r.Focused);
        // Held: nothing more until the delay, then one step per interval.
        r.PadFrame(Pad(stickX: 0.9f), NavigationInput.RepeatDelay - 0.05f);
        Assert.Equal(1, r.Focused);
        // The held time is now 0.01 s past the delay, which gives exactly one step; a further
        // interval gives the next.
        r.PadFrame(Pad(stickX: 0.9f), 0.06f);
        Assert.Equal(2, r.Focused);
        r.PadFrame(Pad(stickX: 0.9f), NavigationInput.RepeatInterval);
        Assert.Equal(3, r.Focused);
        // The press goes to the button focused before the move: button 3 is clicked and the focus
        // ends on 2.
        r.PadFrame(Pad(Buttons.DPadLeft | Buttons.A));
        Assert.Equal(2, r.Focused);
        Assert.Equal(1, r.clicks[3]);
        // A is still held from the frame before and does not click again, while B is new and goes
        // back. Releasing B and pressing Back next counts as a second back.
        r.PadFrame(Pad(Buttons.A | Buttons.B));
        Assert.Equal(1, r.clicks[3]);
        Assert.Equal(1, r.backs);
        r.PadFrame(Pad(Buttons.Back));
        Assert.Equal(2, r.backs);
    }

    [Fact]
    public void A_gamepad_pulled_out_while_it_holds_a_direction_stops_at_once()
    {
        var r = new Row();
        r.PadFrame(Pad(Buttons.DPadRight));
        r.PadFrame(Pad());
        r.PadFrame(Pad(Buttons.DPadRight));
        // The pad disappears with the direction still held. A repeat that kept running would have
        // the 2 s of the next frame in which to move the focus past 1.
        r.PadFrame(default);
        r.PadFrame(default, 2f);
        Assert.Equal(1, r.Focused);
    }

    [Fact]
    public void The_first_connected_gamepad_drives_and_a_hot_plugged_one_is_picked_up()
    {
        var connected = new bool[GamePad.MaximumGamePadCount];
        // Reads the array at each call, so flipping an entry plugs a pad in or pulls it out
        // between two reads.
        GamePadState State(int i) => connected[i] ? Pad(Buttons.A) : default;
        var first = new FirstGamepad();

        Assert.False(first.Read(State).IsConnected);
        connected[2] = true;
        Assert.True(first.Read(State).IsConnected);
        Assert.Equal(2, first.Index);
        // A lower slot appearing later does not steal the pad in use.
        connected[0] = true;
        first.Read(State);
        Assert.Equal(2, first.Index);
        connected[2] = false;
        // The read that finds slot 2 gone already returns slot 0's buttons, so the change of pad
        // loses no frame.
        Assert.True(first.Read(State).IsButtonDown(Buttons.A));
        Assert.Equal(0, first.Index);
        connected[0] = false;
        var none = first.Read(State);
        Assert.False(none.IsConnected);
        Assert.False(none.IsButtonDown(Buttons.A));
    }

    /// <summary>
    /// J goes down and up before BeginFrame, yet the frame must still report the press; the next,
    /// empty frame reports the release. The second half repeats the tap with H through a scene's
    /// own input, where the key shows after the tick.
    /// </summary>
    [Fact]
    public void A_key_tapped_between_two_frames_holds_its_action_for_one_frame_and_reaches_the_engine_input()
    {
        var events = new KeyEvents();
        var input = new Engine.Input();
        var actions = new ActionInput();
        var held = new bool[ActionMap.ActionCount];

        events.Down(Keys.J);
        events.Up(Keys.J);
        events.BeginFrame();
        KeyMap.Feed(input, events, default, default);
        // held is passed to both calls in both frames; Evaluate finishes before SetFrame starts,
        // so SetFrame works on this frame's values.
        actions.SetFrame(held, ActionMap.Evaluate(default, default, held, events));
        Assert.True(actions.GetDown(GameAction.Attack));

        events.BeginFrame();
        actions.SetFrame(held, ActionMap.Evaluate(default, default, held, events));
        Assert.True(actions.GetUp(GameAction.Attack));
        Assert.False(actions.Get(GameAction.Attack));

        var scene = new Scene();
        events.Down(Keys.H);
        events.Up(Keys.H);
        events.BeginFrame();
        KeyMap.Feed(scene.Input, events, default, default);
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.H));
        events.BeginFrame();
        KeyMap.Feed(scene.Input, events, default, default);
        scene.Tick(1f / 60f);
        Assert.False(scene.Input.GetKey(Key.H));
    }
}
