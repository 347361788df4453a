using System.Collections;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl;

// The timed match sequence: count-down, deaths, waves, drops, crate rain and the end of a level.
public sealed partial class Game
{
    public const float CountStep = 0.75f;
    public const float FightTextTime = 0.5f;
    public const float LostDelay = 0.5f;
    public const float SlowMotionSeconds = 1f;
    public const float SlowMotionScale = 0.5f;
    public const float SlowMotionStep = 1f / 120f;
    public const float NormalStep = 1f / 60f;
    public const float ArenaSlideWait = 0.8f;
    public const float EndGameWait = 2.5f;
    public const int DropLevel = 0;

    /// <summary>Seconds between the weapon drops of a fight.</summary>
    public const float WeaponDropPeriod = 18f;
    public const int FreeTrialLevel = 10;
    public const float CrateChance = 15f;
    public const float FirstCrate = 5f;
    public const float CrateInterval = 1.5f;
    public const float CrateHeight = 6f;
    public const int CrateMinZ = -10;
    public const int CrateMaxZ = 9;
    public static readonly Vector3 ArenaSlideFrom = new(0f, 0f, -100f);


    public void TouchToStartGame()
    {
        ingameUI?.ShowInplay();
        StartCountDown();
    }

    // Every wave counts down and many rain crates: each keeps one routine object and one handle, restarted.
    [NotCopied] CountDown? countDown;
    [NotCopied] CrateRain? crateRain;

    /// <summary>Stops a count-down under way and starts "3, 2, 1, fight" again.</summary>
    void StartCountDown()
    {
        StopRoutine(countCoro);
        // A count-down started from inside the last one's own step (its end starts the fight) gets its own.
        if (countDown is null || countDown.Stepping)
            countDown = new CountDown(this);
        countDown.Restart(CountStep);
        countCoro = StartRoutine(countDown, countCoro);
    }

    /// <summary>
    /// "3", "2", "1", each <see cref="waitTime"/> seconds apart with its beep, then the fight text for
    /// <see cref="FightTextTime"/>, then the fight starts (<see cref="AfterCount"/>) and the text goes.
    /// </summary>
    sealed class CountDown(Game game) : IEnumerator
    {
        float waitTime;
        int step;

        public bool Stepping { get; private set; }

        public object? Current { get; private set; }

        public void Restart(float waitTime)
        {
            this.waitTime = waitTime;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                Stepping = false;
            }
        }

        bool Step()
        {
            var ui = game.ingameUI;
            switch (step++)
            {
                case 0:
                case 1:
                case 2:
                    ui?.ShowTime(Digits[step - 1], 0.5f);
                    ui?.countdownSound?.OnStateEnter();
                    Current = Wait.Seconds(waitTime);
                    return true;
                case 3:
                    ui?.ShowTime(Texts.Get(TextKey.CountdownFight), 0.5f);
                    ui?.fightSound?.OnStateEnter();
                    Current = Wait.Seconds(FightTextTime);
                    return true;
                case 4:
                    game.AfterCount();
                    game.ingameUI?.ShowTime("", 0.5f);
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        static readonly string[] Digits = ["3", "2", "1"];

        public void Reset() => Restart(waitTime);
    }

    public void AfterCount()
    {
        foreach (var p in players)
        {
            if (p.IsPresent())
                p.DeFreeze();
        }
        var player = Player;
        if (player is not null && player.waves == 0)
        {
            if (FreePlayingWeaponID != -1)
            {
                SpawnWeapon(FreePlayingWeaponID, player, Vector3.Zero, true, FreeTrialLevel);
                FreePlayingWeaponID = -1;
            }
            else if (PersistenData.UsingWeapon != -1)
            {
                int using_ = PersistenData.UsingWeapon;
                SpawnWeapon(using_, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(using_));
            }
        }
        if (InVersus)
            BeginVersusRound();
        else
            playerController?.ShowController();
        if (playingMap.IsPresent())
            playingMap.ArmHazards(true);
        allowSpawn = true;
        sinceSpawnWeapon = 0f;
        if (Random.Range(0f, 100f) < CrateChance)
        {
            sinceSpawnBox = FirstCrate;
            StopRoutine(SpawnExplodingBoxCoro);
            crateRain ??= new CrateRain(this);
            crateRain.delayTime = CrateInterval;
            SpawnExplodingBoxCoro = StartRoutine(crateRain, SpawnExplodingBoxCoro);
        }
    }

    void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (callingEndGame)
            return;
        if (InVersus)
        {
            OnVersusDeath(caller, attacker);
            return;
        }
        var player = Player;
        if (attacker.IsPresent() && attacker != caller && attacker == player)
            dailyMission?.AddMissionProgress(MissionType.Kill, 1f);
        if (playingMode != GameplayMode.QUICK_PLAY)
            return;
        if (caller == player)
        {
            knockoutReplay?.StopAfter(KnockoutReplay.AfterDeath);
            StopNextWave();
            Invoke(showCallRespawn, LostDelay);
            return;
        }
        if (player is null || !player.isAlive)
            return;
        gameSession?.EnemyDie(attacker.IsPresent() && attacker == player);
        if (AlivePlayers > 1)
            return;
        if (gameSession is not null && gameSession.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
            return;
        }
        StopRoutine(nextGameCoro);
        nextGameCoro = StartRoutine(coroNextWave());
    }

    void ShowCallRespawn() => EndGame();

    public void EndGame()
    {
        PersistenData.SavePoint();
        StopNextWave();
        foreach (var p in players)
        {
            if (p.IsPresent())
                p.DeFreeze();
        }
        if (isWinQuickPlay)
        {
            dailyMission?.AddMissionProgress(MissionType.Win, 1f);
            ingameUI?.ShowTime(Texts.Get(TextKey.WaveWon), 2f);
        }
        else
        {
            ingameUI?.ShowTime(Texts.Get(TextKey.WaveLost), 1.5f);
        }
        Player?.Node.Get<CharacterStep>()?.StopRunAnimation();
        StopRoutine(endgameCoro);
        endgameCoro = StartRoutine(coroEndgame());
    }

    IEnumerator coroEndgame()
    {
        callingEndGame = true;
        StopRoutine(SpawnExplodingBoxCoro);
        StopRoutine(spawnWeaponCoro);
        RemoveProjectiles();
        playerController?.Node.SetActive(false);
        yield return Wait.Seconds(EndGameWait);
        // A lost level shows how it was lost before the payout.
        if (!InVersus && !isWinQuickPlay && knockoutReplay.IsPresent() && Player is { } lost && lost.characterHealth is { } h
            && knockoutReplay.Begin(KnockoutTexts.Line(h)))
        {
            ingameUI?.ShowTime("", 0.5f);
            while (knockoutReplay.Playing)
                yield return null;
        }
        ingameUI?.ShowTime("", 0.5f);
        ingameUI?.ShowPostGame(gameSession?.Level ?? 0, isWinQuickPlay);
        if (isWinQuickPlay && gameSession is not null)
            gameSession.Level += 1;
        shopcoin?.ShowCoinTopRight(true);
        inGameplay = false;
        callingEndGame = false;
    }

    IEnumerator coroNextWave()
    {
        StopRoutine(SpawnExplodingBoxCoro);
        RemoveCrates();
        // A versus round's winner has its own banner.
        if (!InVersus)
            ingameUI?.ShowTime(Texts.Taunt(Random.Range(0, TextKey.TauntCount)), 0.5f);
        Speed.SlowMotion = true;
        if (Player is { } p)
            p.waves += 1;
        allowSpawn = false;
        yield return Wait.RealSeconds(SlowMotionSeconds);

        Speed.SlowMotion = false;
        RemoveProjectiles();
        foreach (var f in players)
        {
            if (!f.IsPresent())
                continue;
            f.Node.Get<CharacterFighting>()?.DropWeapon();
            f.Freeze(false);
        }
        foreach (var w in weaponCreated)
        {
            if (w.IsPresent())
                LiveScene.Destroy(w.Node);
        }
        weaponCreated.Clear();
        ingameUI?.ShowTime("", 0.5f);
        gameSession?.NextMap();
        CreateSession();
        if (playingMap.IsPresent())
        {
            playingMap.PrepareToTween();
            // How far the arena still has to travel: the spawn points ride along with it, so a fighter heads
            // for where its spawn point will be once the arena is in place, not where it waits off screen.
            var stillToTravel = Vector3.Zero;
            if (playingMap.tweener is { } slide)
            {
                var arrival = slide.Node.Position;
                slide.Node.LocalPosition = ArenaSlideFrom;
                slide.from = slide.Node.LocalPosition;
                slide.to = Vector3.Zero;
                slide.ResetToBeginning();
                slide.PlayForward();
                stillToTravel = arrival - slide.Node.Position;
            }
            for (int i = 0; i < SlotCount; i++)
            {
                var f = players[i];
                if (!f.IsPresent() || !f.tweener.IsPresent() || i >= playingMap.spawnPosition.Length || !playingMap.spawnPosition[i].IsPresent())
                    continue;
                var t = f.tweener;
                t.from = t.Node.LocalPosition;
                // Spawn points mark the feet: the main body goes to where it sits above them in a fresh fighter.
                var main = f.mainRig.IsPresent() ? f.mainRig.Node.LocalPosition : Vector3.Zero;
                t.to = playingMap.spawnPosition[i].Position + stillToTravel + StandingMainBody - main;
                t.ResetToBeginning();
                t.PlayForward();
            }
        }
        yield return Wait.Seconds(ArenaSlideWait);

        if (playingMap.IsPresent())
            playingMap.DoneTween();
        backpackUI?.InitBackPack(OwnedWeapons());
        StartCountDown();
    }

    /// <summary>The main body's place in the fighter template, relative to its feet.</summary>
    Vector3 StandingMainBody => playerPrefab.IsPresent() && playerPrefab.mainRig is { } rig ? rig.Node.LocalPosition : Vector3.Zero;

    IEnumerator coroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                foreach (var w in previousSpawn)
                {
                    if (w.IsPresent() && !w.owner.IsPresent())
                    {
                        weaponCreated.Remove(w);
                        LiveScene.Destroy(w.Node);
                    }
                }
                previousSpawn.Clear();
                foreach (var point in weaponSpawns)
                {
                    if (!point.IsPresent() || weaponPool.Length == 0)
                        continue;
                    previousSpawn.Add(SpawnWeapon(Random.Range(0, weaponPool.Length), null, point.Position, false, DropLevel));
                }
            }
            sinceSpawnWeapon -= Time.fixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>After every physics step: a crate from above whenever <see cref="sinceSpawnBox"/> runs out, every <see cref="delayTime"/> seconds.</summary>
    sealed class CrateRain(Game game) : IEnumerator
    {
        public float delayTime;

        public object Current => Wait.PhysicsStep;

        public bool MoveNext()
        {
            game.DropCrateWhenDue(delayTime);
            return true;
        }

        public void Reset()
        {
        }
    }

    void DropCrateWhenDue(float delayTime)
    {
        if (sinceSpawnBox <= 0f && explodingBox.IsPresent())
        {
            sinceSpawnBox = delayTime;
            var at = new Vector3(0f, CrateHeight, Random.Range(CrateMinZ, CrateMaxZ + 1));
            // From the crate's pool: a blown crate comes back once its blast is over.
            createdBox.Add(explodingBox.Get<BombCrate>() is { } crate
                ? LiveScene.Take(crate, at, Quaternion.Identity).Node
                : LiveScene.Instantiate(explodingBox, at, Quaternion.Identity));
        }
        sinceSpawnBox -= Time.fixedDeltaTime;
    }

    /// <summary>Stops the count-down, next-wave, end-of-level, drop and crate routines.</summary>
    void StopMatchRoutines()
    {
        knockoutReplay?.Stop();
        // A lost level's end still waiting (the player died just before going to the menu or replaying)
        // must not come up over the new screen.
        CancelInvoke();
        StopRoutine(countCoro);
        StopRoutine(nextGameCoro);
        StopRoutine(endgameCoro);
        StopRoutine(spawnWeaponCoro);
        StopRoutine(SpawnExplodingBoxCoro);
        // A next-wave routine stopped inside its slow motion would leave the short physics step behind.
        Speed.SlowMotion = false;
    }

    // A level lost between two waves (the player died in the slow motion) must not go on into the next
    // wave: that would stand the dead player up again and run a count-down behind the end screen.
    void StopNextWave()
    {
        if (nextGameCoro is not { IsRunning: true })
            return;
        StopRoutine(nextGameCoro);
        StopRoutine(countCoro);
        Speed.SlowMotion = false;
    }

    void RemoveCrates()
    {
        foreach (var c in createdBox)
        {
            if (c.IsPresent())
                LiveScene.Destroy(c);
        }
        createdBox.Clear();
    }

    /// <summary>Every bullet, bouncing bullet and grenade in the scene goes.</summary>
    void RemoveProjectiles()
    {
        projectiles.Clear();
        projectiles.AddRange(LiveScene.FindAll<Bullet>());
        foreach (var b in projectiles)
            LiveScene.Destroy(b.Node);
        projectiles.Clear();
    }
}
