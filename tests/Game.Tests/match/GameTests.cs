/*
 * Drives whole levels through a scripted scene and checks their rules, from the first spawn to the
 * end screen. A test builds a DirectorScene, seeds its store first where a saved value matters,
 * and starts the level either step by step with LoadGameplay and TouchToStartGame or in one call
 * with StartFight. It then advances the scene with Run and reads the director, the fighters and
 * the clock. Deaths are mostly dealt through Kill, so that points and timing do not depend on how
 * a fight goes. Many waits end just before or just after a deadline, so changing one Run length
 * can change what a later assertion proves.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.match;

public class GameStartAndSpawnTests
{
    [Fact]
    public void AFreshInstallOwnsOutfitZeroAndShowsLevelOneOnTheMenu()
    {
        var d = new DirectorScene();
        d.Run(Stickbrawl.Game.CountStep);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, d.Store.GetInt(Stickbrawl.Game.OutfitZeroKey, -1));
        Assert.Equal("关卡 1", d.Director.lbLevelOutMenu!.text);
        Assert.False(d.Director.inGameplay);
        Assert.All(d.Director.players, p => Assert.False(p.IsPresent()));
    }

    [Fact]
    public void TheFourFightersAreNamedLayeredBarredAndDressed()
    {
        // Outfit 2 is stored before the level loads, so the health checked below shows that the
        // saved choice reached the player.
        var d = new DirectorScene(before: s => s.SetInt("UsingOutfit", 2));
        d.Run(0.1f);
        d.Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        d.Run(0.1f);

        // Index 0 is the player and 1 to 3 are the opponents. Players, Health and Kill use the
        // same numbering, so the opponent at index 2 is the one named Enemy 3.
        string[] names = ["You", "Enemy 2", "Enemy 3", "Enemy 4"];
        for (int i = 0; i < 4; i++)
        {
            var f = d.Director.players[i]!;
            Assert.Equal(names[i], f.Node.Name);
            // Collects the nodes whose layer differs from the fighter's own, so an empty list
            // proves the whole tree, nested children included. The fighter at index 2 must be on
            // FirstFighterLayer + 2 throughout.
            var wrong = new List<Node>();
            void Walk(Node n)
            {
                if (n.Layer != Stickbrawl.Game.FirstFighterLayer + i)
                    wrong.Add(n);
                foreach (var c in n.Children)
                    Walk(c);
            }
            Walk(f.Node);
            Assert.Empty(wrong);
            var health = d.Health(i);
            Assert.Equal(i == 0 ? 1f : 0.75f, health.hpGroup!.LocalScale.X);
            Assert.Equal(i == 0 ? Stickbrawl.Game.PlayerBarColor : Stickbrawl.Game.EnemyBarColor, health.hpBar!.color);
            // Only the opponents are steered by their AI controller; the player has one too, but
            // switched off.
            Assert.Equal(i != 0, f.Node.Get<AIController>()!.Enabled);
        }
        Assert.Same(d.Player, d.Controller.info);
        Assert.Equal(0.75f, d.Health(0).damageReduceMultiplier);
        // Outfit 2 takes 10 % off the player's 150; opponents get 100 at level 0 whatever they wear.
        Assert.Equal(135f, d.Health(0).maxHealth, 3);
        for (int i = 1; i < 4; i++)
            Assert.Equal(100f, d.Health(i).maxHealth, 3);
    }

    /// <summary>
    /// 7 lies past the end of the list and -1 before its start. Both fall back to outfit 0, whose
    /// wearer keeps the full 150 health, where outfit 2 would give 135.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AStoredOutfitBeyondTheListDressesThePlayerInOutfitZero(int stored)
    {
        var d = new DirectorScene(before: s => s.SetInt("UsingOutfit", stored));
        d.Run(0.1f);
        d.Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        d.Run(0.1f);
        Assert.Equal(0, d.Player.activeOutfit!.id);
        Assert.Equal(150f, d.Health(0).maxHealth, 3);
    }

    [Fact]
    public void SpawnWeaponPutsItInTheHolderOrLeavesItLooseAndAnUnknownIdMakesNothing()
    {
        var d = new DirectorScene();
        d.StartFight();
        // The fight has already dropped weapons by now, so the counts below are relative to this
        // one.
        int before = d.Director.weaponCreated.Count;
        // An unknown id must give null and also leave no entry in weaponCreated.
        Assert.Null(d.Director.SpawnWeapon(99, d.Player, Vector3.Zero, true, 0));
        Assert.Equal(before, d.Director.weaponCreated.Count);

        var held = d.Director.SpawnWeapon(1, d.Player, Vector3.Zero, true, 2)!;
        Assert.Same(d.Player, held.owner);
        Assert.Equal(2, held.Level);
        // Without a holder the weapon has no owner, yet it is counted in weaponCreated like the
        // held one, which makes two more in all.
        var loose = d.Director.SpawnWeapon(2, null, new Vector3(0f, 3f, 4f), false, 0)!;
        Assert.False(loose.owner.IsPresent());
        Assert.Equal(before + 2, d.Director.weaponCreated.Count);
    }
}

/// <summary>
/// Three delays recur in these tests. The fight starts 2.75 s after the touch, a lost level is
/// declared 0.5 s after the player's death, and the end screen comes 2.5 s after the level is
/// decided.
/// </summary>
public class MatchSequenceTests
{
    [Fact]
    public void A_turret_stays_idle_during_the_count_down_and_burns_once_the_fight_starts()
    {
        var d = new DirectorScene();
        var combat = CombatDataLoader.LoadCombat();
        // The arena to be played is settled only by LoadGameplay below, so each one gets a turret.
        foreach (var arena in d.Arenas)
        {
            // A beam straight down onto the player's spawn point.
            var turret = HazardTemplates.LaserTurret(combat.LaserTurret!);
            turret.SetParent(arena.Node, worldPositionStays: false);
            turret.LocalPosition = new Vector3(0f, 5f, -9f);
            // The turret fires along its own -Z. A turn of -90 degrees about X takes (0, 0, -1) to
            // (0, -1, 0), which is straight down.
            turret.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        }
        d.Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        d.Run(0.5f);
        d.Director.TouchToStartGame();
        // 2.6 s stops just short of the 2.75 s count-down, so health must still be full. The 1.5 s
        // that follow reach 4.1 s, well into the fight.
        d.Run(2.6f);
        Assert.False(d.Controller.canControl);
        Assert.Equal(d.Health(0).maxHealth, d.Health(0).currentHealth);
        d.Run(1.5f);
        Assert.True(d.Controller.canControl);
        Assert.True(d.Health(0).currentHealth < d.Health(0).maxHealth, "the beam burns once the fight is on");
    }

    /// <summary>
    /// Only unpaused time counts. 1 s before the pause and 1.7 s after it make 2.7 s, still too
    /// early for the drops, and 0.1 s more passes 2.75 s. The 3 s spent paused would have ended the
    /// count-down if they counted.
    /// </summary>
    [Fact]
    public void TheCountDownStartsTheFightAt275SecondsAndHaltsWhilePaused()
    {
        var d = new DirectorScene();
        d.Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        d.Run(0.5f);
        Assert.False(d.Controller.canControl);
        d.Director.TouchToStartGame();
        d.Run(1f);
        d.Director.PauseGame();
        d.Run(3f);
        Assert.False(d.Controller.canControl);
        Assert.False(d.Controller.Node.ActiveSelf, "paused, the controls are hidden");
        d.Scene.MakeCurrent();
        d.Director.ResumeGame();
        d.Run(1.7f);
        // Resuming switches the controls on at once; the fight itself (its first drops) waits for the count-down.
        Assert.True(d.Controller.Node.ActiveSelf);
        Assert.Empty(d.Director.weaponCreated);
        d.Run(0.1f);
        // The first drop cycle comes on the first physics step of the fight: one weapon per drop point.
        Assert.Equal(d.DropPoints.Length, d.Director.weaponCreated.Count);
    }

    [Fact]
    public void TheFirstWaveHandsOutTheEquippedWeaponAtItsLevelOrTheFreeTrialWeaponAtLevelTen()
    {
        // Weapon3 holds the level of weapon 3 and UsingWeapon the id of the equipped one. Both are
        // 3 here, so the pair read back is (3, 3).
        var equipped = new DirectorScene(before: s =>
        {
            s.SetInt("Weapon3", 3);
            s.SetInt("UsingWeapon", 3);
        });
        equipped.StartFight();
        var held = equipped.Player.Node.Get<CharacterFighting>()!.weapon!;
        Assert.Equal((3, 3), (held.id, held.Level));

        var trial = new DirectorScene(before: s =>
        {
            s.SetInt("Weapon3", 3);
            s.SetInt("UsingWeapon", 3);
        });
        // A trial weapon takes the place of the equipped one: weapon 4 at level 10 instead of
        // weapon 3 at level 3. Handing it out uses it up, which is why the id is back at -1
        // afterwards.
        trial.Director.FreePlayingWeaponID = 4;
        trial.StartFight();
        held = trial.Player.Node.Get<CharacterFighting>()!.weapon!;
        Assert.Equal((4, 10), (held.id, held.Level));
        Assert.Equal(-1, trial.Director.FreePlayingWeaponID);
    }

    [Fact]
    public void ThreeKillsWinLevelZeroAndTheStoredLevelRisesOnlyWhenTheEndScreenComes()
    {
        var d = new DirectorScene();
        d.StartFight();
        // A kill by the player earns 100 points and moves the kill mission on by one, so three of
        // them make 300 points and a progress of 3.
        for (int i = 1; i < 4; i++)
            d.Kill(i, d.Player);
        Assert.True(d.Director.isWinQuickPlay);
        Assert.True(d.Director.callingEndGame);
        Assert.Equal(300f, d.Director.gameSession!.currentLevelPoint);
        Assert.Equal(3f, KillProgress(d));

        // The player dying now changes nothing: deaths are ignored while the level ends.
        d.Kill(0, d.Players(1));
        // The two waits stand on either side of the 2.5 s end delay. At 2.4 s the level is still
        // 0; at 2.6 s it is 1 and callingEndGame has dropped again.
        d.Run(2.4f);
        Assert.Equal(0, d.Director.gameSession.Level);
        d.Run(0.2f);
        Assert.Equal(1, d.Director.gameSession.Level);
        Assert.False(d.Director.callingEndGame);
        Assert.False(d.Controller.Node.ActiveSelf, "the player can no longer steer");
    }

    [Fact]
    public void ThePlayersDeathLosesHalfASecondLaterAndLaterDeathsEarnNothing()
    {
        var d = new DirectorScene();
        d.StartFight();
        d.Kill(1, d.Player);
        Assert.Equal(100f, d.Director.gameSession!.currentLevelPoint);
        d.Kill(0, d.Players(2));
        // 0.4 s is still inside the half second before the loss, and the 0.2 s run further down
        // passes it.
        d.Run(0.4f);
        Assert.False(d.Director.callingEndGame);
        // An opponent killed by another one normally earns the player 50 points. With the player
        // dead the total has to stay at 100.
        d.Kill(2, d.Players(3));
        Assert.Equal(100f, d.Director.gameSession.currentLevelPoint);
        d.Run(0.2f);
        Assert.True(d.Director.callingEndGame);
        Assert.False(d.Director.isWinQuickPlay);
        // Long enough for the 2.5 s end delay to run out, so the level is known to stay at 0 after
        // a loss.
        d.Run(3f);
        Assert.Equal(0, d.Director.gameSession.Level);
    }

    [Fact]
    public void AClearedWaveBelowTheTargetSlidesTheNextArenaInFromAnotherGroup()
    {
        // Level 20: the target is 265.33, so three assists (150) do not complete it.
        var d = new DirectorScene(before: s => s.SetInt("QuickPlayLevel", 20));
        d.StartFight();
        int firstArena = d.Director.gameSession!.currentMapID;
        int firstGroup = d.Director.playingMap!.backgroundID;
        d.Kill(1, d.Players(2));
        // A death without a killer earns the same 50 points as one caused by another opponent, so
        // the three add up to 150. None is the player's own kill, so the mission stays at 0.
        d.Kill(2, null);
        d.Kill(3, d.Players(2));
        Assert.False(d.Director.callingEndGame);
        Assert.Equal(150f, d.Director.gameSession.currentLevelPoint);
        Assert.Equal(0f, KillProgress(d));

        d.Run(DirectorScene.Frame);
        // The step is halved along with the scale, which keeps the physics at 60 steps per real
        // second: 0.5 divided by 1/120 is 60, just as 1 divided by 1/60 is.
        Assert.Equal(0.5f, d.Scene.Time.timeScale);
        Assert.Equal(1f / 120f, d.Scene.Time.fixedDeltaTime, 6);
        Assert.Equal(1, d.Player.waves);
        // By now the slow motion is over, the old weapons are gone and the next arena is on its
        // way. The fighters are alive and healed already, but stay frozen while it moves.
        d.Run(1.05f);
        Assert.Equal(1f, d.Scene.Time.timeScale);
        Assert.Equal(1f / 60f, d.Scene.Time.fixedDeltaTime, 6);
        Assert.Empty(d.Director.weaponCreated);
        Assert.NotEqual(firstGroup, d.Director.playingMap!.backgroundID);
        Assert.NotEqual(firstArena, d.Director.gameSession.currentMapID);
        Assert.True(d.Director.playingMap.Node.Position.Z < -1f, "the new arena is still sliding in");
        Assert.All(d.Director.players, p => Assert.True(p!.isAlive && p.freeze));
        for (int i = 1; i < 4; i++)
            Assert.Equal(d.Health(i).maxHealth, d.Health(i).currentHealth);

        // The slide runs along Z and has to end exactly at the origin.
        d.Run(0.8f);
        Assert.Equal(Vector3.Zero, d.Director.playingMap.Node.Position);
        // Spawn points mark the feet: each frozen fighter arrives standing on its own, not sunk into the floor.
        float standing = d.Director.playerPrefab!.mainRig!.Node.LocalPosition.Y;
        for (int i = 0; i < 4; i++)
        {
            var spawn = d.Director.playingMap.spawnPosition[i].Position;
            Assert.Equal(spawn.Y + standing, d.Players(i).mainRig!.position.Y, 1);
        }
        // The count-down runs again and hands over control, without a weapon gift after the first wave.
        d.Run(2.9f);
        // 2.9 s leaves a small margin over the 2.75 s of the count-down.
        Assert.True(d.Controller.canControl);
        Assert.All(d.Director.players, p => Assert.False(p!.freeze));
        Assert.False(d.Player.Node.Get<CharacterFighting>()!.hasWeapon);
        for (int i = 0; i < 4; i++)
        {
            var spawn = d.Director.playingMap.spawnPosition[i].Position;
            // The fighters are free to move by now, so they only have to be within 1.5 units of
            // their spawn points along Z.
            Assert.InRange(MathF.Abs(d.Players(i).mainRig!.position.Z - spawn.Z), 0f, 1.5f);
        }
    }

    // Level 20's target is 265.33: three opponents killed by another (150 points) clear the wave, not the level.
    static DirectorScene WaveClearedBelowTheTarget()
    {
        var d = new DirectorScene(before: s => s.SetInt("QuickPlayLevel", 20));
        d.StartFight();
        for (int i = 1; i < 4; i++)
            d.Kill(i, d.Players(2));
        // No time is run after the last kill, so callers count their waits from the cleared wave.
        return d;
    }

    [Fact]
    public void ThePlayerDyingInTheSlowMotionAfterAClearedWaveLosesTheLevelAndNoWaveFollows()
    {
        var d = WaveClearedBelowTheTarget();
        d.Run(0.5f);
        Assert.Equal(0.5f, d.Scene.Time.timeScale);
        // The player dies while the next wave is already on its way, and the loss has to win. Had
        // the wave gone on, the player would be alive again, the controls shown and the level
        // still running.
        d.Kill(0, null);
        d.Run(6f);
        Assert.False(d.Director.isWinQuickPlay);
        Assert.False(d.Director.inGameplay, "the end screen came");
        Assert.Equal(1f, d.Scene.Time.timeScale);
        Assert.Equal(1f / 60f, d.Scene.Time.fixedDeltaTime, 6);
        Assert.False(d.Controller.Node.ActiveSelf, "no count-down handed the controls back");
        Assert.False(d.Player.isAlive);
        Assert.Equal(20, d.Director.gameSession!.Level);
    }

    [Fact]
    public void LeavingForTheMenuRightAfterThePlayersDeathBringsNoEndScreenOverTheMenu()
    {
        var d = new DirectorScene();
        d.StartFight();
        d.Kill(0, d.Players(1));
        // 0.2 s falls inside the half second between the death and the loss, so the loss is still
        // pending when the menu loads. The runs below bring the total to 3.2 s, past both the loss
        // at 0.5 s and the end screen that would follow at 3 s.
        d.Run(0.2f);
        d.Scene.MakeCurrent();
        d.Director.LoadMenu(false);
        d.Run(1f);
        Assert.False(d.Director.callingEndGame, "the lost level's end came up over the menu");
        d.Run(2f);
        Assert.False(d.Director.inGameplay);
        Assert.All(d.Director.players, p => Assert.False(p.IsPresent()));
    }

    [Fact]
    public void APauseDuringTheSlowMotionBetweenWavesHoldsUntilResumed()
    {
        var d = WaveClearedBelowTheTarget();
        d.Run(0.3f);
        d.Scene.MakeCurrent();
        d.Director.PauseGame();
        // The pause outlasts what was left of the slow motion, so a sequence running on unpaused
        // time would have restarted the clock by now.
        d.Run(2f);
        Assert.Equal(0f, d.Scene.Time.timeScale);
        d.Scene.MakeCurrent();
        d.Director.ResumeGame();
        // Takes in the rest of the slow motion, the arena's slide and the count-down.
        d.Run(0.8f + 2.9f);
        Assert.Equal(1f, d.Scene.Time.timeScale);
        Assert.All(d.Director.players, p => Assert.False(p!.freeze));
        Assert.True(d.Controller.canControl, "the next wave's fight began after the resume");
    }

    [Fact]
    public void ResumingInsideTheSlowMotionBetweenWavesKeepsItsSlowMotionAndShortStep()
    {
        var d = WaveClearedBelowTheTarget();
        d.Run(0.2f);
        d.Scene.MakeCurrent();
        d.Director.PauseGame();
        d.Run(0.3f);
        Assert.Equal(0f, d.Scene.Time.timeScale);
        d.Scene.MakeCurrent();
        d.Director.ResumeGame();
        // Resuming used to set full speed on the halved step: the last of the slow motion ran twice as fast.
        Assert.Equal(0.5f, d.Scene.Time.timeScale);
        Assert.Equal(1f / 120f, d.Scene.Time.fixedDeltaTime, 6);
        // The slow motion still has to end by itself after the resume, with scale and step going
        // back to normal together.
        d.Run(0.7f);
        Assert.Equal(1f, d.Scene.Time.timeScale);
        Assert.Equal(1f / 60f, d.Scene.Time.fixedDeltaTime, 6);
    }

    /// <summary>
    /// The level is replaced in the middle of a fight. Clearing its fighters must not pass for
    /// kills, so both the points and the kill mission have to read 0 afterwards.
    /// </summary>
    [Fact]
    public void ReplayClearsTheFinishedLevelWithoutReportingDeaths()
    {
        var d = new DirectorScene();
        d.StartFight();
        // Fighters and weapons are copied into arrays because the director's own lists change with
        // the new level.
        var old = d.Director.players.ToArray();
        var weapons = d.Director.weaponCreated.ToArray();
        var arena = d.Director.playingMap!;
        d.Director.StartNewGame();
        d.Run(DirectorScene.Frame);
        // The fighters come back from their pool as the new level's, counting nothing of the old one.
        Assert.All(old, p => Assert.True(!p.IsPresent() || (d.Director.players.Contains(p) && p.kills == 0 && p.damage == 0f)));
        Assert.All(weapons, w => Assert.False(w.IsPresent()));
        Assert.False(arena.IsPresent());
        Assert.Equal(0f, d.Director.gameSession!.currentLevelPoint);
        Assert.Equal(0f, KillProgress(d));
        Assert.All(d.Director.players, p => Assert.True(p.IsPresent() && p!.isAlive));
    }

    [Fact]
    public void DropsLyingUnclaimedAreReplacedEighteenSecondsLaterWhileHeldOnesStay()
    {
        var d = new DirectorScene();
        d.StartFight();
        // A copy of the first cycle's drops, since previousSpawn is read again below for the next
        // cycle.
        var first = d.Director.previousSpawn.ToArray();
        Assert.Equal(d.DropPoints.Length, first.Length);
        // Opponents would fetch the drops and shoot them empty: only the drop cycle is watched here.
        for (int i = 1; i < 4; i++)
            d.Players(i).Node.Get<AIController>()!.Enabled = false;
        d.Scene.MakeCurrent();
        d.Player.Node.Get<CharacterFighting>()!.PickupWeapon(first[0]!, true);
        // StartFight returns 0.15 s into the fight, so this reaches about 17.65 s and the next run
        // about 18.25 s, on either side of the 18 s change.
        d.Run(17.5f);
        Assert.All(first, w => Assert.True(w.IsPresent()));
        d.Run(0.6f);
        Assert.True(first[0].IsPresent(), "the weapon in a hand stays");
        Assert.All(first.Skip(1), w => Assert.False(w.IsPresent()));
        Assert.Equal(d.DropPoints.Length, d.Director.previousSpawn.Count(w => w.IsPresent()));
    }

    /// <summary>
    /// 99 is the id of no weapon and no arena. The fight starts with the player's hands empty, and
    /// SpawnMap leaves no arena in play rather than keeping the one before.
    /// </summary>
    [Fact]
    public void AStoredWeaponOrArenaThatNoLongerExistsIsNoneAndTheLevelGoesOn()
    {
        var d = new DirectorScene(before: s => s.SetInt("UsingWeapon", 99));
        d.StartFight();
        Assert.True(d.Controller.canControl);
        Assert.False(d.Player.Node.Get<CharacterFighting>()!.hasWeapon);
        d.Scene.MakeCurrent();
        d.Director.SpawnMap(99);
        Assert.False(d.Director.playingMap.IsPresent());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void TheDeveloperKeyHDefeatsTheOpponentsOnlyWhenTheKeysAreOn(bool developerKeys, int killed)
    {
        var d = new DirectorScene();
        d.Director.developerKeys = developerKeys;
        d.StartFight();
        d.Scene.Input.SetKey(Key.H, true);
        // One frame with the key down is enough. The count below skips index 0, so 3 means that
        // all the opponents died.
        d.Run(DirectorScene.Frame);
        d.Scene.Input.SetKey(Key.H, false);
        Assert.Equal(killed, d.Director.players.Skip(1).Count(p => !p!.isAlive));
    }

    [Fact]
    public void SomeWavesRainCratesFiveSecondsIntoTheFightThenEveryOneAndAHalf()
    {
        int raining = 0, seeds = 40;
        // Each seed plays one wave. At 15 % about 6 of the 40 should rain, and the range checked
        // at the end leaves room on both sides.
        for (int seed = 1; seed <= seeds; seed++)
        {
            // Opponents standing still: a wave they cleared among themselves would stop the rain early.
            var d = new DirectorScene(seed);
            d.Director.AllowComputer = false;
            d.StartFight();
            // The fight began 0.15 s before StartFight returned.
            d.Run(4.75f);
            Assert.Empty(d.Director.createdBox);
            d.Run(0.2f);
            if (d.Director.createdBox.Count == 0)
            {
                // No crate at 5.1 s means a wave without rain. 3 s more would have room for two
                // crates at 1.5 s apart, so an empty list rules out a late start.
                d.Run(3f);
                Assert.Empty(d.Director.createdBox);
                continue;
            }
            raining++;
            var crate = d.Director.createdBox[0]!;
            Assert.Equal(0f, crate.Position.X);
            Assert.InRange(crate.Position.Z, -10f, 9f);
            // Crates come down at whole Z positions, so rounding must leave the value unchanged.
            Assert.Equal(MathF.Round(crate.Position.Z), crate.Position.Z);
            // 1.4 s later there is still one crate; 1.6 s later, after the next run, there are
            // two.
            d.Run(1.4f);
            Assert.Single(d.Director.createdBox);
            d.Run(0.2f);
            Assert.Equal(2, d.Director.createdBox.Count);
        }
        // 15 % of waves: between 2 and 12 of 40 is all but certain.
        Assert.InRange(raining, 2, 12);
    }

    /// <summary>
    /// Reads the first mission of the Kill type. It throws when there is none, because returning 0
    /// would let the tests that expect no progress pass for the wrong reason.
    /// </summary>
    static float KillProgress(DirectorScene d)
    {
        foreach (var m in d.Missions.todayMissions)
        {
            if (m!.type == MissionType.Kill)
                return m.CurrentProgress;
        }
        throw new InvalidOperationException("seven slots hold every kind");
    }
}
