using System.Collections;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

// Local versus: the same fighters, arenas, drops, crates, count-down and wave transition as quick play, with
// every slot a human on its own device or a computer fighter, and rounds won by the last one standing.
public sealed partial class Game
{
    /// <summary>
    /// Every versus fighter's health before its outfit's modifier: what the quick-play player's 150 at three
    /// quarters of the damage comes to, so rounds last about as long as a fight with the player in it.
    /// </summary>
    public const float VersusBaseHealth = 200f;

    /// <summary>
    /// A round still undecided after this much fighting goes to the fighter with the most health left (a tie
    /// is a draw): two computer fighters on platforms with no way between them would otherwise never meet.
    /// </summary>
    public const float VersusRoundSeconds = 90f;

    public const float VersusBarScale = 0.85f;

    /// <summary>From the round's last death to the results screen.</summary>
    public const float VersusEndWait = 2.5f;

    public const string PilotName = "Pilot";

    /// <summary>The match in play, or none outside versus.</summary>
    public VersusMode? versus;

    /// <summary>The versus HUD, banner, results and unplugged-pad panel.</summary>
    public VersusUI? versusUI;

    /// <summary>The join screen: all humans leaving a match go back to it.</summary>
    public VersusJoinUI? versusJoin;

    [NotCopied] RoutineHandle? decideRoundCoro;
    [NotCopied] RoutineHandle? roundClockCoro;

    /// <summary>Fighting time left in the round, in seconds of game time.</summary>
    [NotCopied] public float versusTimeLeft;
    [NotCopied] bool roundDecided;

    public bool InVersus => playingMode == GameplayMode.VERSUS && versus is not null;

    /// <summary>True while a versus round is being fought (not between rounds, not after the match).</summary>
    public bool VersusFighting => InVersus && allowSpawn && !roundDecided && !callingEndGame;

    /// <summary>"P1"…"P4" for a human slot, "电脑" (in the player's language) for a computer one.</summary>
    public static string VersusName(VersusMode mode, int slot)
    {
        ArgumentNullException.ThrowIfNull(mode);
        return mode.slots[slot].kind == VersusSlotKind.Human ? SlotNames[slot] : Texts.Get(TextKey.VersusComputer);
    }

    /// <summary>Every versus fighter named for its slot again (the HUD shows the names; the language may have changed).</summary>
    public void NameVersusFighters()
    {
        if (versus is null)
            return;
        for (int i = 0; i < SlotCount; i++)
        {
            if (players[i].IsPresent())
                players[i]!.Node.Name = VersusName(versus, i);
        }
    }

    static readonly string[] SlotNames = ["P1", "P2", "P3", "P4"];

    /// <summary>A versus match with the slots of <paramref name="mode"/>, straight into its first count-down.</summary>
    public void StartVersus(VersusMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (!mode.CanStart)
            return;
        ShowBlur(false);
        playingMode = GameplayMode.VERSUS;
        versus = mode;
        mode.BeginMatch(VersusMode.StoredRoundsToWin);
        isWinQuickPlay = false;
        callingEndGame = false;
        roundDecided = false;
        inGameplay = true;
        shopcoin?.ShowCoinTopRight(false);
        ClearOlds();
        StopMatchRoutines();
        StopRoutine(menuButtonsCoro);
        visualEffect?.Hide();
        menuUI?.Hide();
        versusJoin?.Hide();
        ingameUI?.Show();
        ingameUI?.ShowInplay();
        // The single player's on-screen controls have no place here: every fighter has a device or a brain.
        // Nobody is "the player" either, so no hit, kill or step counts for a mission.
        if (playerController.IsPresent())
        {
            playerController.HideController(true);
            playerController.info = null;
        }
        SpawnVersusPlayers();
        gameSession?.ResetSessionData();
        CreateSession();
        PlaceOnSpawnPoints();
        versusUI?.ShowMatch(mode, this);
        spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));
        allowSpawn = false;
        watchToContinue?.HidePanel();
        StartCountDown();
    }

    /// <summary>The fighters of the filled slots; an empty slot stays empty in <see cref="players"/>.</summary>
    void SpawnVersusPlayers()
    {
        players = new CharacterInformation?[SlotCount];
        if (!playerPrefab.IsPresent() || versus is null)
            return;
        var devices = LiveScene.GetSingleton<DeviceInputs>();
        var outfits = Storage.instance?.outfits;
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = versus.slots[i];
            if (!slot.IsFighter)
                continue;
            var f = SpawnFighter(i, VersusName(versus, i));
            var node = f.Node;
            var color = i < playerColors.Length ? playerColors[i] : Color.White;
            SetCharacterLayer(node, FirstFighterLayer + i);
            f.characterHealth?.SetHealthBar(VersusBarScale, color);
            if (outfits is { Count: > 0 })
            {
                var outfit = slot.kind == VersusSlotKind.Human
                    ? Storage.OutfitOrDefault(slot.outfit) ?? outfits[0]
                    : outfits[Random.Range(0, outfits.Count)];
                f.SetOutFit(outfit);
            }
            if (slot.kind == VersusSlotKind.Human && devices is not null)
            {
                var pilot = LiveScene.CreateNode(PilotName, node).AddComponent(new Controller { device = devices[slot.device] });
                pilot.SetControl(f, players);
            }
        }
        for (int i = 0; i < SlotCount; i++)
        {
            if (players[i] is not { } f || f.Node.Get<AIController>() is not { } ai)
                continue;
            ai.Enabled = versus.slots[i].kind == VersusSlotKind.Computer && AllowComputer;
            ai.RegisterEnemies(PresentFighters());
        }
    }

    CharacterInformation[] PresentFighters()
    {
        var list = new List<CharacterInformation>(SlotCount);
        foreach (var p in players)
        {
            if (p.IsPresent())
                list.Add(p);
        }
        return list.ToArray();
    }

    /// <summary>Every versus fighter back on its feet at full health with input off, ready for a count-down.</summary>
    void ResetVersusFighters()
    {
        roundDecided = false;
        StopRoutine(decideRoundCoro);
        StopRoutine(roundClockCoro);
        versusTimeLeft = VersusRoundSeconds;
        foreach (var p in players)
        {
            if (!p.IsPresent())
                continue;
            if (p.characterHealth is { } h)
            {
                int hpModifier = p.activeOutfit?.hpModifier ?? 0;
                h.damageReduceMultiplier = 1f;
                h.Respawn(VersusBaseHealth * (hpModifier / 100f + 1f));
            }
            if (p.Node.Get<AIController>() is { } ai)
            {
                ai.ResetDelay();
                ai.ResetTarget();
            }
        }
        SetVersusControl(false);
    }

    /// <summary>The human fighters' devices on or off.</summary>
    void SetVersusControl(bool on)
    {
        foreach (var p in players)
        {
            if (!p.IsPresent() || p.Node.Find(PilotName)?.Get<Controller>() is not { } pilot)
                continue;
            if (on)
                pilot.canControl = true;
            else
                pilot.HideController(false);
        }
    }

    /// <summary>The slot of a fighter of the match, or −1.</summary>
    int SlotOf(CharacterInformation? fighter)
    {
        if (!fighter.IsPresent())
            return -1;
        for (int i = 0; i < SlotCount; i++)
        {
            if (players[i] == fighter)
                return i;
        }
        return -1;
    }

    void OnVersusDeath(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (versus is null || roundDecided)
            return;
        versus.CountDeath(SlotOf(caller), SlotOf(attacker));
        if (AlivePlayers > 1 || decideRoundCoro is { IsRunning: true })
            return;
        // Decided once the step is over: a second fighter dying in the same step makes it a draw.
        decideRoundCoro = StartRoutine(coroDecideRound());
    }

    IEnumerator coroDecideRound()
    {
        yield return Wait.PhysicsStep;
        int winner = -1;
        for (int i = 0; i < SlotCount; i++)
        {
            if (players[i].IsPresent() && players[i]!.isAlive)
                winner = i;
        }
        DecideRound(winner);
    }

    /// <summary>The fight of a round begins: the devices are on and the round's clock runs.</summary>
    void BeginVersusRound()
    {
        SetVersusControl(true);
        versusTimeLeft = VersusRoundSeconds;
        StopRoutine(roundClockCoro);
        roundClockCoro = StartRoutine(coroRoundClock());
    }

    IEnumerator coroRoundClock()
    {
        while (versusTimeLeft > 0f)
        {
            yield return Wait.PhysicsStep;
            if (roundDecided || callingEndGame)
                yield break;
            versusTimeLeft -= Time.fixedDeltaTime;
        }
        versusTimeLeft = 0f;
        DecideRound(MostHealthLeft());
    }

    /// <summary>The living fighter with the largest share of its health left; −1 when two share the best.</summary>
    int MostHealthLeft()
    {
        int best = -1;
        float bestShare = -1f;
        bool tie = false;
        for (int i = 0; i < SlotCount; i++)
        {
            if (!players[i].IsPresent() || !players[i]!.isAlive || players[i]!.characterHealth is not { } h)
                continue;
            float share = h.maxHealth > 0f ? h.currentHealth / h.maxHealth : 0f;
            if (share > bestShare)
            {
                best = i;
                bestShare = share;
                tie = false;
            }
            else if (share == bestShare)
            {
                tie = true;
            }
        }
        return tie ? -1 : best;
    }

    void DecideRound(int winner)
    {
        if (versus is null || roundDecided)
            return;
        roundDecided = true;
        StopRoutine(roundClockCoro);
        bool matchOver = versus.EndRound(winner);
        SetVersusControl(false);
        versusUI?.ShowRoundResult(versus, winner, matchOver);
        if (matchOver)
        {
            StopRoutine(endgameCoro);
            endgameCoro = StartRoutine(coroVersusEnd());
            return;
        }
        StopRoutine(nextGameCoro);
        nextGameCoro = StartRoutine(coroNextWave());
    }

    IEnumerator coroVersusEnd()
    {
        callingEndGame = true;
        StopRoutine(SpawnExplodingBoxCoro);
        StopRoutine(spawnWeaponCoro);
        allowSpawn = false;
        foreach (var p in players)
        {
            if (p.IsPresent())
                p.DeFreeze();
        }
        RemoveProjectiles();
        yield return Wait.Seconds(VersusEndWait);
        if (versus is not null)
        {
            for (int i = 0; i < SlotCount; i++)
            {
                if (!players[i].IsPresent())
                    continue;
                versus.slots[i].damage = players[i]!.damage;
                versus.slots[i].headShots = players[i]!.headShots;
            }
            ingameUI?.ShowTime("", 0.5f);
            ShowBlur(true);
            versusUI?.ShowResults(versus);
        }
        shopcoin?.ShowCoinTopRight(true);
        inGameplay = false;
        callingEndGame = false;
    }

    /// <summary>The results screen's rematch: the same slots, a new match.</summary>
    public void VersusRematch()
    {
        if (versus is { } mode)
        {
            ResumeGame();
            StartVersus(mode);
        }
    }

    /// <summary>
    /// A human slot's fighter goes on as a computer fighter. When no human is left in a match that had
    /// some, the match is over and the join screen comes back.
    /// </summary>
    public void HandVersusSlotToComputer(int slot)
    {
        if (!InVersus || (uint)slot >= SlotCount || versus!.slots[slot].kind != VersusSlotKind.Human)
            return;
        versus.HandToComputer(slot);
        if (versus.HumanCount == 0)
        {
            ReturnToVersusJoin();
            return;
        }
        if (players[slot] is not { } f || !f.IsPresent())
            return;
        if (f.Node.Find(PilotName) is { } pilot)
            LiveScene.Destroy(pilot);
        f.Node.Name = VersusName(versus, slot);
        if (f.Node.Get<AIController>() is { } ai)
        {
            ai.Enabled = AllowComputer;
            ai.RegisterEnemies(PresentFighters());
        }
    }

    /// <summary>Leaves the match for the join screen, with the slots as they are now.</summary>
    public void ReturnToVersusJoin()
    {
        var mode = versus;
        ResumeGame();
        LoadMenu(false);
        if (mode is not null)
            menuUI?.OpenVersus(mode);
    }

    /// <summary>Quick play and the menu have no versus match: its HUD and join screen go and the mode is quick play again.</summary>
    void LeaveVersus()
    {
        StopRoutine(decideRoundCoro);
        StopRoutine(roundClockCoro);
        roundDecided = false;
        if (playingMode == GameplayMode.VERSUS)
            playingMode = GameplayMode.QUICK_PLAY;
        versus = null;
        versusUI?.Hide();
        versusJoin?.Hide();
    }
}
