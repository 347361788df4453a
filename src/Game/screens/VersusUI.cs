using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// What versus adds to the in-game screen: round stars under each slot's bar, the round-winner banner, the
/// results table with rematch and menu, and the panel that holds the match while a fighter's gamepad is
/// unplugged. It hides the quick-play parts of the HUD (level, progress, touch controls, backpack) for the match.
/// </summary>
public sealed class VersusUI : GameUI
{
    public const int MaxStars = 10;
    public const float BannerSeconds = 2.2f;


    public static readonly Color StarOn = new(1f, 0.84f, 0.25f);
    public static readonly Color StarOff = new(1f, 1f, 1f, 0.25f);

    public Game? game;
    public IngameUI? ingame;

    /// <summary>Stars by slot: <c>stars[slot * MaxStars + k]</c>.</summary>
    public UISprite?[] stars = [];

    /// <summary>Each slot's bar and name group of the in-game screen; an empty slot's is hidden.</summary>
    public Node?[] slotGroups = [];

    /// <summary>Parts of the in-game screen that only quick play shows.</summary>
    public Node?[] quickPlayOnly = [];

    public Node? banner;
    public UILabel? lbBanner;

    /// <summary>The round's fighting time left, top middle.</summary>
    public UILabel? lbClock;

    public Node? panelResults;
    public UILabel? lbResultTitle;

    /// <summary>One row per slot: name, round wins, kills, deaths, damage dealt, headshots.</summary>
    public UILabel?[] resultCells = [];
    public Node?[] resultRows = [];

    public Node? panelUnplugged;
    public UILabel? lbUnplugged;

    [NotCopied] float bannerLeft;

    // What the banner shows, so a change of language can say it again.
    [NotCopied] int bannerWinner = -1;
    [NotCopied] bool bannerMatchOver;
    [NotCopied] VersusMode? shownMode;
    [NotCopied] int shownSeconds = -1;
    [NotCopied] int unpluggedSlot = -1;

    public const int ResultColumns = 6;

    /// <summary>The slot whose unplugged gamepad holds the match, or −1.</summary>
    public int UnpluggedSlot => unpluggedSlot;

    public void ShowMatch(VersusMode mode, Game director)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(director);
        shownMode = mode;
        Node.SetActive(true);
        foreach (var n in quickPlayOnly)
            n?.SetActive(false);
        for (int i = 0; i < slotGroups.Length; i++)
            slotGroups[i]?.SetActive(i < VersusMode.SlotCount && mode.slots[i].IsFighter);
        panelResults?.SetActive(false);
        panelUnplugged?.SetActive(false);
        lbClock?.Node.SetActive(true);
        unpluggedSlot = -1;
        HideBanner();
        ShowStars(mode);
    }

    /// <summary>The round stars: one per win needed, lit for the wins taken.</summary>
    public void ShowStars(VersusMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        for (int slot = 0; slot < VersusMode.SlotCount; slot++)
        {
            for (int k = 0; k < MaxStars; k++)
            {
                int i = slot * MaxStars + k;
                if (i >= stars.Length || stars[i] is not { } star || !star.IsPresent())
                    continue;
                bool shown = mode.slots[slot].IsFighter && k < mode.RoundsToWin;
                star.Node.SetActive(shown);
                if (shown)
                    star.color = k < mode.slots[slot].wins ? StarOn : StarOff;
            }
        }
    }

    /// <summary>The banner over the arena: who took the round (or the match), or a draw.</summary>
    public void ShowRoundResult(VersusMode mode, int winner, bool matchOver)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ShowStars(mode);
        shownMode = mode;
        bannerWinner = winner;
        bannerMatchOver = matchOver;
        string text;
        Color color = Color.White;
        if ((uint)winner < VersusMode.SlotCount)
        {
            text = Texts.Format(matchOver ? TextKey.VersusMatchWin : TextKey.VersusRoundWin, Game.VersusName(mode, winner));
            color = SlotColor(winner);
        }
        else
        {
            text = Texts.Get(TextKey.VersusDraw);
        }
        if (lbBanner.IsPresent())
        {
            lbBanner.text = text;
            lbBanner.color = color;
        }
        banner?.SetActive(true);
        bannerLeft = BannerSeconds;
    }

    public bool BannerShown => banner.IsPresent() && banner.ActiveSelf;

    public string BannerText => lbBanner.IsPresent() ? lbBanner.text : "";

    void HideBanner()
    {
        banner?.SetActive(false);
        bannerLeft = 0f;
    }

    Color SlotColor(int slot) => game.IsPresent() && slot < game.playerColors.Length ? game.playerColors[slot] : Color.White;

    /// <summary>The results table: the winner, then every fighter's round wins, kills, deaths, damage dealt and headshots.</summary>
    public void ShowResults(VersusMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        shownMode = mode;
        HideBanner();
        panelUnplugged?.SetActive(false);
        if (game.IsPresent() && game.ingameUI is { } screen)
            screen.panelInplay?.SetActive(false);
        panelResults?.SetActive(true);
        // The round clock means nothing over the results.
        lbClock?.Node.SetActive(false);
        if (lbResultTitle.IsPresent())
        {
            bool won = (uint)mode.matchWinner < VersusMode.SlotCount;
            lbResultTitle.text = won ? Texts.Format(TextKey.VersusResultsWin, Game.VersusName(mode, mode.matchWinner)) : Texts.Get(TextKey.VersusDraw);
            lbResultTitle.color = won ? SlotColor(mode.matchWinner) : Color.White;
        }
        for (int slot = 0; slot < VersusMode.SlotCount; slot++)
        {
            var s = mode.slots[slot];
            if (slot < resultRows.Length)
                resultRows[slot]?.SetActive(s.IsFighter);
            if (!s.IsFighter)
                continue;
            SetCell(slot, 0, Game.VersusName(mode, slot), SlotColor(slot));
            SetCell(slot, 1, Int(s.wins));
            SetCell(slot, 2, Int(s.kills));
            SetCell(slot, 3, Int(s.deaths));
            SetCell(slot, 4, Int((int)MathF.Round(s.damage, MidpointRounding.ToEven)));
            SetCell(slot, 5, Int(s.headShots));
        }
    }

    /// <summary>The text of one cell of the results table (slot row, column as in <see cref="ShowResults"/>).</summary>
    public string ResultCell(int slot, int column)
    {
        int i = slot * ResultColumns + column;
        return i < resultCells.Length && resultCells[i] is { } l && l.IsPresent() ? l.text : "";
    }

    void SetCell(int slot, int column, string text, Color? color = null)
    {
        int i = slot * ResultColumns + column;
        if (i >= resultCells.Length || resultCells[i] is not { } l || !l.IsPresent())
            return;
        l.text = text;
        if (color is { } c)
            l.color = c;
    }

    static string Int(int n) => n.ToString(CultureInfo.InvariantCulture);

    public bool ResultsShown => panelResults.IsPresent() && panelResults.ActiveSelf;

    /// <summary>The in-game screen is back to quick play.</summary>
    public override void Hide()
    {
        foreach (var n in quickPlayOnly)
            n?.SetActive(true);
        foreach (var g in slotGroups)
            g?.SetActive(true);
        foreach (var star in stars)
            star?.Node.SetActive(false);
        panelResults?.SetActive(false);
        panelUnplugged?.SetActive(false);
        unpluggedSlot = -1;
        HideBanner();
        Node.SetActive(false);
    }

    public void Rematch() => game?.VersusRematch();

    protected override void OnLanguageChange(int language)
    {
        if (!game.IsPresent() || shownMode is not { } mode)
            return;
        game.NameVersusFighters();
        if (BannerShown)
        {
            float left = bannerLeft;
            ShowRoundResult(mode, bannerWinner, bannerMatchOver);
            bannerLeft = left;
        }
        if (ResultsShown)
            ShowResults(mode);
        if (unpluggedSlot >= 0 && lbUnplugged.IsPresent())
            lbUnplugged.text = Texts.Format(TextKey.VersusUnplugged, Game.VersusName(mode, unpluggedSlot));
    }

    public void ToMenu()
    {
        if (!game.IsPresent())
            return;
        game.ResumeGame();
        game.LoadMenu(false);
    }

    /// <summary>The unplugged panel's button: the fighter goes on as a computer fighter and the match resumes.</summary>
    public void HandToComputer()
    {
        int slot = unpluggedSlot;
        if (!game.IsPresent() || slot < 0)
            return;
        unpluggedSlot = -1;
        panelUnplugged?.SetActive(false);
        game.HandVersusSlotToComputer(slot);
        if (game.InVersus)
            game.ResumeGame();
    }

    // Each second's text is built once: the clock changes every second of every round.
    static readonly string?[] clockTexts = new string?[(int)Game.VersusRoundSeconds + 1];

    public static string ClockText(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, clockTexts.Length - 1);
        return clockTexts[seconds] ??= string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    void ShowClock(Game director)
    {
        int seconds = (int)MathF.Ceiling(director.versusTimeLeft);
        if (seconds == shownSeconds || !lbClock.IsPresent())
            return;
        shownSeconds = seconds;
        lbClock.text = ClockText(seconds);
    }

    protected override void OnFrame()
    {
        if (bannerLeft > 0f)
        {
            bannerLeft -= Time.unscaledDeltaTime;
            if (bannerLeft <= 0f)
                HideBanner();
        }
        if (game.IsPresent() && game.InVersus)
        {
            ShowClock(game);
            WatchPads(game);
            PauseFromPads(game);
            AnswerFromDevices(game);
        }
    }

    // Players with only gamepads have no pointer: on the results their attack or Start is rematch and back
    // is the menu (Enter and Esc on the keyboard); with a pad away, another human's attack hands it over.
    void AnswerFromDevices(Game director)
    {
        bool results = ResultsShown;
        if (!results && unpluggedSlot < 0)
            return;
        var devices = LiveScene.GetSingleton<DeviceInputs>();
        var global = LiveScene.GetSingleton<ActionInput>();
        bool yes = results && LiveScene.Input.GetKeyDown(Key.Enter);
        bool no = results && global is not null && global.GetDown(GameAction.Back);
        if (devices is not null)
        {
            foreach (var s in director.versus!.slots)
            {
                if (s.kind != VersusSlotKind.Human || !devices.IsConnected(s.device))
                    continue;
                var input = devices[s.device];
                yes |= input.GetDown(GameAction.Attack) || (results && input.GetDown(GameAction.Pause));
                no |= results && input.GetDown(GameAction.Back);
            }
        }
        if (!results)
        {
            if (yes)
                HandToComputer();
            return;
        }
        // After the frame, as the join screen's back: the menu must not read the same Esc as "quit?".
        if (no)
            Invoke(toMenu, 0f);
        else if (yes)
            Invoke(rematch, 0f);
    }

    [NotCopied] readonly Action toMenu;
    [NotCopied] readonly Action rematch;

    public VersusUI()
    {
        toMenu = ToMenu;
        rematch = Rematch;
    }

    // Start on any human's gamepad pauses and resumes, as P and the first pad's Start do through the
    // single player's bindings (that pad is left to them, or one press would pause and resume at once).
    void PauseFromPads(Game director)
    {
        if (ingame is null || unpluggedSlot >= 0 || LiveScene.GetSingleton<DeviceInputs>() is not { } devices)
            return;
        var mode = director.versus!;
        foreach (var s in mode.slots)
        {
            if (s.kind != VersusSlotKind.Human || s.device <= InputDevice.Pad1 || !devices[s.device].GetDown(GameAction.Pause))
                continue;
            if (ingame.IsPaused)
                ingame.ResumeFromPause();
            else
                ingame.ShowPause();
            return;
        }
    }

    // A match is held while a human's gamepad is away, and goes on by itself when it is back.
    void WatchPads(Game director)
    {
        var devices = LiveScene.GetSingleton<DeviceInputs>();
        var mode = director.versus!;
        if (devices is null)
            return;
        if (unpluggedSlot >= 0)
        {
            var s = mode.slots[unpluggedSlot];
            if (s.kind != VersusSlotKind.Human || devices.IsConnected(s.device))
            {
                unpluggedSlot = -1;
                panelUnplugged?.SetActive(false);
                // Paused by a player as well: the pause panel still holds the match.
                if (ingame is null || !ingame.IsPaused)
                    director.ResumeGame();
            }
            return;
        }
        if (!director.inGameplay || director.callingEndGame)
            return;
        for (int i = 0; i < VersusMode.SlotCount; i++)
        {
            var s = mode.slots[i];
            if (s.kind != VersusSlotKind.Human || !DeviceInputs.IsPad(s.device) || devices.IsConnected(s.device))
                continue;
            unpluggedSlot = i;
            director.PauseGame();
            if (lbUnplugged.IsPresent())
            {
                lbUnplugged.text = Texts.Format(TextKey.VersusUnplugged, Game.VersusName(mode, i));
                lbUnplugged.color = SlotColor(i);
            }
            panelUnplugged?.SetActive(true);
            return;
        }
    }
}
