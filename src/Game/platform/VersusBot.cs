using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>What a versus soak did.</summary>
public sealed class VersusResult
{
    public int matches;
    public int rounds;
    public int draws;
    public int kills;
    public int stuckRounds;

    /// <summary>Game seconds from each round's fight to its banner.</summary>
    public readonly List<float> roundSeconds = new();

    /// <summary>The median of <see cref="roundSeconds"/>, 0 without rounds.</summary>
    public float MedianRoundSeconds
    {
        get
        {
            if (roundSeconds.Count == 0)
                return 0f;
            var sorted = new List<float>(roundSeconds);
            sorted.Sort();
            int n = sorted.Count;
            return n % 2 == 1 ? sorted[n / 2] : 0.5f * (sorted[n / 2 - 1] + sorted[n / 2]);
        }
    }
}

/// <summary>
/// Plays versus matches from the menu the way players do: presses the versus button, lets three devices
/// join and leave again on the join screen (so it is seen with three slots taken), fills the four slots with
/// computer fighters, starts, and on the results screen presses rematch (the last one: menu). It reads the
/// figures from the match in play. Call <see cref="BeforeTick"/> before every tick of the scene.
/// </summary>
public sealed class VersusBot
{
    const int Mouse = -1;

    /// <summary>A round still running after this much game time counts as stuck (and the match is left).</summary>
    public const float RoundLimitSeconds = 300f;

    static readonly InputDevice[] Joiners = [InputDevice.KeyboardLeft, InputDevice.KeyboardRight, InputDevice.Pad1];

    readonly Scene scene;
    readonly int matchesWanted;
    readonly VersusResult result = new();
    readonly bool[] held = new bool[Enum.GetValues<GameAction>().Length];

    // A player's first press comes once the menu is up.
    int pressCooldown = 60;
    int joinFrames;
    bool fighting;
    float roundStart;
    bool resultsCounted;

    public VersusBot(Scene scene, int matches)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        matchesWanted = Math.Max(0, matches);
    }

    public VersusResult Result => result;

    public bool Done => result.matches >= matchesWanted;

    public void BeforeTick()
    {
        if (pressCooldown > 0)
            pressCooldown--;
        var game = scene.GetSingleton<Game>();
        if (game is null || Done)
            return;
        if (Visible(MenuLayout.AgreeName))
        {
            Press(MenuLayout.AgreeName);
            return;
        }
        // The day's reward comes up over the menu on the first visit and holds it until it is taken.
        if (Visible(DailyRewardLayout.CollectName))
        {
            Press(DailyRewardLayout.CollectName);
            return;
        }
        if (game.versusUI is { } hud && hud.ResultsShown)
        {
            CountResults(game);
            if (!Done)
                Press(VersusLayout.RematchName);
            else
                Press(VersusLayout.ResultsMenuName);
            return;
        }
        resultsCounted = false;
        if (game.versusJoin is { } join && join.Panel is { } panel && panel.ActiveInHierarchy)
        {
            Join(join);
            return;
        }
        joinFrames = 0;
        if (Visible(VersusLayout.VersusButtonName) && !game.inGameplay)
        {
            Press(VersusLayout.VersusButtonName);
            return;
        }
        if (game.InVersus)
            WatchRound(game);
    }

    // Three devices take a slot a third of a second apart and stay two seconds; they leave again, and four
    // computer fighters take the slots instead.
    void Join(VersusJoinUI join)
    {
        joinFrames++;
        if (scene.GetSingleton<DeviceInputs>() is { } devices)
        {
            for (int i = 0; i < Joiners.Length; i++)
            {
                held[(int)GameAction.Attack] = joinFrames == JoinAt + 20 * i || joinFrames == LeaveAt + 20 * i;
                devices.SetFrame(Joiners[i], true, held, 0f);
            }
        }
        if (joinFrames < LeaveAt + 20 * Joiners.Length || pressCooldown > 0)
            return;
        for (int i = 0; i < VersusMode.SlotCount; i++)
        {
            if (join.mode.slots[i].kind == VersusSlotKind.Empty)
            {
                Press(VersusLayout.ComputerPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        if (!join.CountingDown)
            Press(VersusLayout.StartName);
    }

    const int JoinAt = 20;
    const int LeaveAt = 200;

    void WatchRound(Game game)
    {
        bool now = game.VersusFighting;
        float t = scene.Time.time;
        if (now && !fighting)
            roundStart = t;
        if (!now && fighting)
            result.roundSeconds.Add(t - roundStart);
        fighting = now;
        if (fighting && t - roundStart > RoundLimitSeconds)
        {
            Log.Error($"versus: a round ran {RoundLimitSeconds:0} s of game time without an end");
            result.stuckRounds++;
            fighting = false;
            result.matches++;
            game.LoadMenu(false);
        }
    }

    void CountResults(Game game)
    {
        if (resultsCounted || game.versus is not { } mode)
            return;
        resultsCounted = true;
        result.matches++;
        result.rounds += mode.rounds;
        result.draws += mode.draws;
        foreach (var s in mode.slots)
            result.kills += s.kills;
        pressCooldown = 30;
    }

    void Press(string name)
    {
        if (pressCooldown > 0 || UIRoot.FindActive(scene, name) is not { } node)
            return;
        var at = UIRoot.WindowPoint(node);
        var ui = UISystem.Of(scene);
        ui.PointerDown(Mouse, at);
        ui.PointerUp(Mouse, at);
        pressCooldown = 20;
    }

    bool Visible(string name) => UIRoot.FindActive(scene, name) is not null;


}
