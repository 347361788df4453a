/*
 * Tests local versus play from the outside in: the command line that asks for it, the keys and
 * pads that drive it, and a whole match without a window. The command line cases go through Parse,
 * and the keyboard cases go through Half, which turns the mapper's flags into a list that can be
 * compared. The pad test feeds one set of devices twice, so its second half depends on the state
 * left by the first. The last test builds a real scene, plays one match and reads the JSON figures
 * it prints.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

public class VersusDesktopTests
{
    /// <summary>
    /// Splits on spaces only, with no quoting, so a test line cannot hold an argument that contains
    /// a space.
    /// </summary>
    static ParseResult Parse(string line) => CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Theory]
    [InlineData("--headless --versus 3 --seed 2", 3)]
    [InlineData("--versus 1", 1)]
    public void VersusTakesANumberOfMatches(string line, int matches) => Assert.Equal(matches, Parse(line).Options!.Versus);

    /// <summary>
    /// The number must be present, positive and fit an int: 99999999999 is past 2,147,483,647, so
    /// it is refused just as "two" is. The last two lines have a valid count and fail only on the
    /// option beside it.
    /// </summary>
    [Theory]
    [InlineData("--versus", "--versus needs")]
    [InlineData("--versus 0", "--versus needs")]
    [InlineData("--versus -2", "--versus needs")]
    [InlineData("--versus two", "--versus needs")]
    [InlineData("--versus 99999999999", "--versus needs")]
    [InlineData("--versus 2 --gallery", "cannot go with --gallery")]
    [InlineData("--versus 2 --autoplay 1", "choose one")]
    public void ABadVersusLineIsRefusedWithTheUsage(string line, string message)
    {
        var r = Parse(line);
        Assert.Null(r.Options);
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains(message, r.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// EvaluateHalf fills the flags in place and returns the axis. Flags are read by rising index,
    /// so expected arrays must list actions in enum order: W and D give MoveRight before Jump.
    /// </summary>
    static (GameAction[] held, float axis) Half(bool right, params Keys[] keys)
    {
        var held = new bool[ActionMap.ActionCount];
        float axis = DeviceMap.EvaluateHalf(right, new KeyboardState(keys), held);
        var on = new List<GameAction>();
        for (int a = 0; a < held.Length; a++)
        {
            if (held[a])
                on.Add((GameAction)a);
        }
        return (on.ToArray(), axis);
    }

    /// <summary>
    /// Opposite keys stay held as two actions while the axis cancels, so A with D expects both
    /// moves and 0.
    /// </summary>
    public static TheoryData<bool, Keys[], GameAction[], float> HalfCases => new()
    {
        { false, [Keys.F], [GameAction.Attack], 0f },
        { false, [Keys.G], [GameAction.Jump], 0f },
        { false, [Keys.W, Keys.D], [GameAction.MoveRight, GameAction.Jump], 1f },
        { false, [Keys.A, Keys.D], [GameAction.MoveLeft, GameAction.MoveRight], 0f },
        // The other half's keys, and the single player's attack keys, are not this half's.
        { false, [Keys.Left, Keys.RightControl, Keys.J], [], 0f },
        { true, [Keys.RightControl], [GameAction.Attack], 0f },
        { true, [Keys.NumPad0], [GameAction.Attack], 0f },
        { true, [Keys.Up, Keys.Left], [GameAction.MoveLeft, GameAction.Jump], -1f },
        { true, [Keys.A, Keys.F, Keys.W], [], 0f },
    };

    [Theory]
    [MemberData(nameof(HalfCases))]
    public void EachKeyboardHalfHasItsOwnKeys(bool right, Keys[] keys, GameAction[] expected, float axis)
    {
        var (held, a) = Half(right, keys);
        Assert.Equal(expected, held);
        Assert.Equal(axis, a);
    }

    /// <summary>
    /// Sticks, triggers and directional pad are neutral, so only the given buttons can cause an
    /// action. A state built this way counts as connected, unlike a default one.
    /// </summary>
    static GamePadState Pad(Buttons buttons) =>
        new(new GamePadThumbSticks(Vector2.Zero, Vector2.Zero), new GamePadTriggers(0f, 0f), new GamePadButtons(buttons), new GamePadDPad());

    [Fact]
    public void EveryPadDrivesItsOwnDeviceAndAMissingPadIsUnplugged()
    {
        var devices = new DeviceInputs();
        var scratch = new bool[ActionMap.ActionCount];
        // Position picks the device: index 1 is Pad2 and index 3 is Pad4, while the default
        // entries stand for missing pads.
        GamePadState[] pads = [default, Pad(Buttons.X), default, Pad(Buttons.B)];
        DeviceMap.Feed(devices, new KeyboardState(Keys.F), pads, true, scratch);
        Assert.True(devices[InputDevice.KeyboardLeft].Get(GameAction.Attack));
        Assert.False(devices[InputDevice.KeyboardRight].Get(GameAction.Attack));
        Assert.False(devices.IsConnected(InputDevice.Pad1));
        Assert.True(devices.IsConnected(InputDevice.Pad2));
        Assert.True(devices[InputDevice.Pad2].GetDown(GameAction.Attack));
        Assert.False(devices[InputDevice.Pad3].Get(GameAction.Attack));
        // B backs out of the join screen.
        Assert.True(devices[InputDevice.Pad4].GetDown(GameAction.Back));

        // A window in the background holds nothing, but its plugged-in pads stay plugged in.
        DeviceMap.Feed(devices, new KeyboardState(Keys.F), pads, false, scratch);
        Assert.False(devices[InputDevice.KeyboardLeft].Get(GameAction.Attack));
        // F is still down in the keyboard state, so the release comes only from the false flag.
        // GetUp also needs the first Feed to have left Attack held.
        Assert.True(devices[InputDevice.KeyboardLeft].GetUp(GameAction.Attack));
        Assert.True(devices.IsConnected(InputDevice.Pad2));
        Assert.False(devices[InputDevice.Pad2].Get(GameAction.Attack));
    }

    [Fact]
    public void AHeadlessMatchOfFourComputersRunsToItsResultsAndPrintsItsFigures()
    {
        var scene = new Scene(11);
        Settings.InMemory().AttachTo(scene);
        scene.SetSingleton(new DeviceInputs());
        scene.SetSingleton(new ActionInput());
        GameScene.Build(scene);
        // Set before the run because the range of rounds asserted below is worked out from three
        // wins.
        PersistenData.Store.SetInt(VersusMode.RoundsToWinKey, 3);
        var output = new StringWriter();
        int code = VersusRun.Run(scene, 1, output);
        Assert.Equal(0, code);
        // Parsing the whole output also proves that nothing but one JSON document was printed.
        using var json = JsonDocument.Parse(output.ToString());
        var r = json.RootElement;
        Assert.Equal(1, r.GetProperty("matches").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        int rounds = r.GetProperty("rounds").GetInt32();
        // A draw gives nobody a win and draws have no fixed limit, so they are subtracted: final
        // wins of 3, 2, 2 and 2 make the upper bound of 9.
        int draws = r.GetProperty("draws").GetInt32();
        // First to three: at least three rounds, at most every fighter two short plus the winning three, and draws.
        Assert.InRange(rounds - draws, 3, 3 + 3 * 2);
        Assert.InRange(r.GetProperty("round_seconds_median").GetDouble(), 1.0, Stickbrawl.Game.VersusRoundSeconds + 1.0);
        Assert.True(r.GetProperty("kills").GetInt32() > 0);
        // Versus pays nothing: the only coins are day 1 of the daily reward, taken on the way to the versus button.
        Assert.Equal(DailyDataLoader.Load().Rewards![0], PersistenData.Coin);
    }
}
