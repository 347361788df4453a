using System.Collections;
using System.Globalization;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// The match director: switches the scene between the menu and gameplay, spawns the four fighters, the
/// arena and the weapons of a level, and runs the timed match sequence (the routines live in Game.Sequence.cs).
/// </summary>
public sealed partial class Game : Component
{
    public enum GameplayMode
    {
        QUICK_PLAY = 0,
        VERSUS = 1,
    }

    /// <summary>The fighters of a level or a match: one per fighter layer of the physics world.</summary>
    public const int SlotCount = Engine.Physics.PhysicsWorld.LastFighterLayer - Engine.Physics.PhysicsWorld.FirstFighterLayer + 1;

    /// <summary>Slot i's fighter and everything it holds or fires sit on this layer + i.</summary>
    public const int FirstFighterLayer = Engine.Physics.PhysicsWorld.FirstFighterLayer;

    /// <summary>Quick play's fighter names: the player's, and the opponents' before their slot number (2 to 4).</summary>
    public const string PlayerName = "You";
    public const string EnemyPrefix = "Enemy ";
    public const int MenuBackground = 5;
    public const string OutfitZeroKey = "Outfit0";
    public const string PrivacyKey = "Privacy";

    // Made once: a level start names four fighters.
    static readonly string[] QuickPlayNames = QuickPlayNamesOfSlots();

    static string[] QuickPlayNamesOfSlots()
    {
        var names = new string[SlotCount];
        for (int i = 0; i < SlotCount; i++)
            names[i] = i == 0 ? PlayerName : EnemyPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    public static readonly Color PlayerBarColor = new((byte)34, (byte)214, (byte)31, (byte)255);
    public static readonly Color EnemyBarColor = new((byte)218, (byte)55, (byte)53, (byte)255);
    public const float PlayerBarScale = 1f;
    public const float EnemyBarScale = 0.75f;
    public const float PlayerDamageReduce = 0.75f;
    public const float HudBarAlpha = 160f / 255f;

    public Node? panel;
    public CharacterInformation? playerPrefab;
    public Map[] mapPrefabs = [];
    public Weapon[] weaponPool = [];
    public QuickplayMode? gameSession;
    public CharacterInformation?[] players = new CharacterInformation?[SlotCount];
    public Map? playingMap;
    public Controller? playerController;
    public bool AllowComputer = true;
    public RoutineHandle? countCoro;
    public RoutineHandle? endgameCoro;
    public RoutineHandle? nextGameCoro;
    public RoutineHandle? worldFreezeCoro;
    public RoutineHandle? spawnWeaponCoro;
    public RoutineHandle? SpawnExplodingBoxCoro;
    public MenuUI? menuUI;
    public IngameUI? ingameUI;
    public BackpackUI? backpackUI;
    public List<Weapon?> weaponCreated = new();
    public List<Weapon?> previousSpawn = new();
    public Node[] weaponSpawns = [];
    public Color[] playerColors = [];

    /// <summary>Sprite names of the backgrounds by background id; entry 5 is the menu's.</summary>
    public string[] bgSprites = [];

    public SpriteRenderer? mapBackground;
    public ShopCoinUI? shopcoin;
    public float reDropTime = WeaponDropPeriod;
    public bool inGameplay;
    public MenuVisualEffectController? visualEffect;
    public DailyMissionController? dailyMission;
    public Node? explodingBox;
    public List<Node?> createdBox = new();
    public ShowDamage? damageDisplay;

    /// <summary>Plays the player's last seconds back before the end screen of a lost level.</summary>
    public KnockoutReplay? knockoutReplay;
    public WatchVideoContinue? watchToContinue;
    public int FreePlayingWeaponID = -1;
    public UISprite? sprLevelProgress;
    public ScreenBlur? blur;
    public GameplayMode playingMode;
    public int levelID;
    public bool isWinQuickPlay;
    public UILabel? lbLevelOutMenu;
    public TweenPosition? CoinTween;
    public TweenPosition?[] MenuButtonTween = [];
    public TweenScale? PlayButtonTween;
    public float sinceSpawnBox = 5f;
    public bool alreadyShowRespawn;
    public bool callingEndGame;
    public float sinceSpawnWeapon;
    public bool allowSpawn;

    /// <summary>The developer keys (H, O) answer only when the host was started for development.</summary>
    public bool developerKeys;

    [NotCopied] RoutineHandle? menuButtonsCoro;
    [NotCopied] Vector3[] menuButtonHomes = [];

    /// <summary>Pause and the slow motion between waves go through it: it alone writes the time scale and the step.</summary>
    GameSpeed Speed => GameSpeed.Of(LiveScene);

    [NotCopied] readonly Action<CharacterInformation, CharacterInformation?> onStickmanDie;
    [NotCopied] readonly Action<float, float> showLevelProgress;
    [NotCopied] readonly Action checkMissions;
    [NotCopied] readonly Action showCallRespawn;
    [NotCopied] readonly List<int> ownedWeapons = new();
    [NotCopied] readonly List<Bullet> projectiles = new();

    public Game()
    {
        onStickmanDie = OnStickmanDie;
        showLevelProgress = ShowLevelProgress;
        checkMissions = CheckMissions;
        showCallRespawn = ShowCallRespawn;
    }

    /// <summary>The director of the scene being run, or null.</summary>
    public static Game? instance
    {
        get
        {
            var g = Scene.Current?.GetSingleton<Game>();
            return g.IsPresent() ? g : null;
        }
    }

    /// <summary>The number of fighters of the level that are alive.</summary>
    public int AlivePlayers
    {
        get
        {
            int n = 0;
            foreach (var p in players)
            {
                if (p.IsPresent() && p.isAlive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Adds daily mission progress when <paramref name="fighter"/> is the player's fighter of the running director.</summary>
    public static void AddPlayerProgress(CharacterInformation? fighter, MissionType type, float amount)
    {
        var game = instance;
        if (game is null || fighter is null || !fighter.IsPresent() || fighter != game.Player)
            return;
        game.dailyMission?.AddMissionProgress(type, amount);
    }

    /// <summary>The player's fighter, or null outside a level.</summary>
    CharacterInformation? Player => playerController.IsPresent() && playerController.info.IsPresent() ? playerController.info : null;

    protected override void OnCreate()
    {
        LiveScene.SetSingleton(this);
        gameSession = new QuickplayMode(mapPrefabs, Random);
        gameSession.OnLevelPointChange += showLevelProgress;
        players = new CharacterInformation?[SlotCount];
        weaponCreated = new List<Weapon?>();
        previousSpawn = new List<Weapon?>();
        createdBox = new List<Node?>();
        shopcoin?.ShowCoinTopRight(true);
        UISystem.Of(LiveScene).onBackUnhandled += BackAtBottom;
    }

    /// <summary>
    /// The back key with no back button on screen: on the menu with nothing open over it, it asks to leave the
    /// game (the host confirms); anywhere else (the weapon choice, a screen without one) it does nothing.
    /// </summary>
    public void BackAtBottom()
    {
        if (inGameplay || !menuUI.IsPresent() || !menuUI.IsIdle)
            return;
        // The host is answering (a video, the exit question): its own screen has the back key.
        if (Vexo_GameManager.Instance is { IsWaitingForHost: true })
            return;
        MenuUI.QuitGame();
    }

    protected override void OnStart()
    {
        Time.targetFrameRate = 60;
        PersistenData.Store.SetInt(OutfitZeroKey, 0);
        LoadMenu(true);
    }

    protected override void OnDestroyed()
    {
        if (gameSession is not null)
            gameSession.OnLevelPointChange -= showLevelProgress;
        foreach (var p in players)
        {
            if (p.IsPresent() && p.characterHealth is { } h)
                h.OnStickmanDie -= onStickmanDie;
        }
        if (Scene is { } scene)
            UISystem.Of(scene).onBackUnhandled -= BackAtBottom;
        Scene?.ClearSingleton(this);
    }

    protected override void OnFrame()
    {
        if (!developerKeys)
            return;
        var input = LiveScene.Input;
        if (input.GetKeyDown(Key.H))
        {
            for (int i = 1; i < SlotCount; i++)
            {
                if (players[i].IsPresent())
                    players[i]!.characterHealth?.TakeDamage(1000f, Player, false);
            }
        }
        if (input.GetKeyDown(Key.O) && weaponPool.Length > 0)
        {
            SpawnWeapon(Random.Range(0, weaponPool.Length), Player, Vector3.Zero, true, 10);
        }
    }

    public void Agree()
    {
        PersistenData.Store.SetInt(PrivacyKey, 1);
        panel?.SetActive(false);
        // The day's reward waited for the answer.
        menuUI?.CheckDailyReward();
    }

    public void Cancel() => Vexo_GameManager.ExitGame();

    /// <summary>The menu's caption of the level the play button starts.</summary>
    public void ShowLevelCaption()
    {
        if (lbLevelOutMenu.IsPresent())
            lbLevelOutMenu.text = Texts.Format(TextKey.LevelCaption, (long)(gameSession?.Level ?? 0) + 1);
    }

    public void LoadMenu(bool start)
    {
        ShowLevelCaption();
        ShowBlur(false);
        ShowBackground(MenuBackground);
        inGameplay = false;
        PersistenData.SavePoint();
        shopcoin?.ShowCoinTopRight(true);
        StopMatchRoutines();
        StopRoutine(menuButtonsCoro);
        ClearOlds();
        LeaveVersus();
        menuUI?.Show();
        ingameUI?.Hide();
        visualEffect?.Show(start);
        Invoke(checkMissions, 0.1f);
        menuButtonsCoro = StartRoutine(ShowBtns(start));
    }

    void CheckMissions() => dailyMission?.CheckMissions();

    public void ShowMenuButtons(bool start)
    {
        StopRoutine(menuButtonsCoro);
        menuButtonsCoro = StartRoutine(ShowBtns(start));
    }

    /// <summary>The menu's entrance: the coin counter slides in, the buttons rise one after another, the play button pops last.</summary>
    IEnumerator ShowBtns(bool start)
    {
        if (CoinTween.IsPresent())
        {
            CoinTween.ResetToBeginning();
            CoinTween.PlayForward();
        }
        // Each button's place is taken the first time: a menu shown again while a button is still rising
        // would otherwise take the half-way point for its place and sink a little further every time.
        if (menuButtonHomes.Length != MenuButtonTween.Length)
        {
            menuButtonHomes = new Vector3[MenuButtonTween.Length];
            for (int i = 0; i < MenuButtonTween.Length; i++)
                menuButtonHomes[i] = MenuButtonTween[i].IsPresent() ? MenuButtonTween[i]!.Node.LocalPosition : Vector3.Zero;
        }
        for (int i = 0; i < MenuButtonTween.Length; i++)
        {
            var t = MenuButtonTween[i];
            if (!t.IsPresent())
                continue;
            var at = menuButtonHomes[i];
            t.from = at - new Vector3(0f, 200f, 0f);
            t.to = at;
            t.duration = 0.5f;
            t.ResetToBeginning();
        }
        PlayButtonTween?.ResetToBeginning();
        if (start)
            yield return Wait.RealSeconds(1f);
        foreach (var t in MenuButtonTween)
        {
            yield return Wait.RealSeconds(0.1f);
            if (t.IsPresent())
                t.PlayForward();
        }
        yield return Wait.RealSeconds(0.1f);
        PlayButtonTween?.PlayForward();
    }

    public void LoadGameplay(GameplayMode mode, int levelID)
    {
        ShowBlur(true);
        this.levelID = levelID;
        playingMode = mode;
        visualEffect?.Hide();
        menuUI?.Hide();
        ingameUI?.Show();
        StartNewGame();
    }

    public void StartNewGame()
    {
        isWinQuickPlay = false;
        callingEndGame = false;
        inGameplay = true;
        PersistenData.SavePoint();
        backpackUI?.InitBackPack(OwnedWeapons());
        playerController?.Node.SetActive(true);
        shopcoin?.ShowCoinTopRight(false);
        ClearOlds();
        StopMatchRoutines();
        LeaveVersus();
        ingameUI?.ShowPreGame();
        SpawnPlayers();
        gameSession?.ResetSessionData();
        CreateSession();
        PlaceOnSpawnPoints();
        ingameUI?.ShowPowerUpCount();
        spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));
        allowSpawn = false;
        watchToContinue?.HidePanel();
        if (ingameUI?.sprLevelProgress is { } bar && bar.IsPresent())
            bar.fillAmount = 0f;
        ingameUI?.ShowPlayingInfo(gameSession?.Level ?? 0);
    }

    // Filled again for each wave; the backpack copies it into its own list, which it draws weapons out of.
    [NotCopied] readonly List<int> owned = new();

    /// <summary>Ids of the weapons the player owns, in template order.</summary>
    List<int> OwnedWeapons()
    {
        owned.Clear();
        foreach (var w in weaponPool)
        {
            if (w.IsPresent() && PersistenData.GetWeaponLevel(w.id) >= 0)
                owned.Add(w.id);
        }
        return owned;
    }

    static Node FighterRoot(CharacterInformation fighter) => fighter.tweener.IsPresent() ? fighter.tweener.Node : fighter.Node;

    public void ClearOlds()
    {
        foreach (var p in players)
        {
            if (p.IsPresent())
            {
                p.characterHealth?.OnStickmanDie -= onStickmanDie;
                // At once: the next level, spawned in this same frame, takes them again.
                LiveScene.ReturnToPool(p.Node);
            }
        }
        // A shot of this level still flying would credit its hit to whichever fighter stands in its shooter's place.
        RemoveProjectiles();
        foreach (var w in weaponCreated)
        {
            if (w.IsPresent())
                LiveScene.Destroy(w.Node);
        }
        weaponCreated.Clear();
        foreach (var c in createdBox)
        {
            if (c.IsPresent())
                LiveScene.Destroy(c);
        }
        createdBox.Clear();
        if (playingMap.IsPresent())
            LiveScene.Destroy(playingMap.Node);
    }

    /// <summary>
    /// A fighter for slot <paramref name="i"/> from the fighters' pool: its death reported, its name and slot
    /// colour, its HUD bar and name coloured.
    /// </summary>
    CharacterInformation SpawnFighter(int i, string name)
    {
        var f = LiveScene.Take(playerPrefab!, Vector3.Zero, Quaternion.Identity);
        var node = f.Node;
        players[i] = f;
        f.characterHealth ??= node.Get<CharacterHealth>();
        if (f.characterHealth is { } health)
            health.OnStickmanDie += onStickmanDie;
        node.Name = name;
        var color = i < playerColors.Length ? playerColors[i] : Color.White;
        f.SetColor(color);
        if (ingameUI is not null)
        {
            if (i < ingameUI.sprHealthBar.Length && ingameUI.sprHealthBar[i] is { } bar)
                bar.color = new Color(color.r, color.g, color.b, HudBarAlpha);
            if (i < ingameUI.lbName.Length && ingameUI.lbName[i] is { } label)
                label.color = color;
        }
        return f;
    }

    /// <summary>Every fighter of the level stood on its slot's spawn point of the arena in play.</summary>
    void PlaceOnSpawnPoints()
    {
        if (!playingMap.IsPresent())
            return;
        for (int i = 0; i < SlotCount; i++)
        {
            var p = players[i];
            if (p.IsPresent() && i < playingMap.spawnPosition.Length && playingMap.spawnPosition[i].IsPresent())
                FighterRoot(p).Position = playingMap.spawnPosition[i].Position;
        }
    }

    public void SpawnPlayers()
    {
        if (!playerPrefab.IsPresent())
            return;
        for (int i = 0; i < SlotCount; i++)
            SpawnFighter(i, QuickPlayNames[i]);
        for (int i = 0; i < SlotCount; i++)
            SetCharacterLayer(players[i]!.Node, FirstFighterLayer + i);
        playerController?.SetControl(players[0]!, this);
        knockoutReplay?.Track(players);
        if (players[0]!.Node.GetInChildren<PlayerMarker>(true) is { } marker)
            marker.Show(playerColors.Length > 0 ? playerColors[0] : Color.White, playerController);
        for (int i = 0; i < SlotCount; i++)
        {
            var health = players[i]!.characterHealth;
            if (i == 0)
                health?.SetHealthBar(PlayerBarScale, PlayerBarColor);
            else
                health?.SetHealthBar(EnemyBarScale, EnemyBarColor);
        }
        if (players[0]!.Node.Get<AIController>() is { } own)
            own.Enabled = false;
        for (int i = 1; i < SlotCount; i++)
        {
            if (players[i]!.Node.Get<AIController>() is not { } ai)
                continue;
            ai.Enabled = AllowComputer;
            ai.RegisterEnemies(players);
        }
        if (players[0]!.characterHealth is { } playerHealth)
            playerHealth.damageReduceMultiplier = PlayerDamageReduce;
        var outfits = Storage.instance?.outfits;
        if (outfits is { Count: > 0 })
        {
            players[0]!.SetOutFit(Storage.OutfitOrDefault(PersistenData.UsingOutfit)!);
            for (int i = 1; i < SlotCount; i++)
                players[i]!.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
        }
    }

    public void SetCharacterLayer(Node target, int layer) => target.SetLayerRecursively(layer);

    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        Weapon? template = null;
        foreach (var w in weaponPool)
        {
            if (w.IsPresent() && w.id == weaponID)
            {
                template = w;
                break;
            }
        }
        if (template is null)
            return null;
        // From the template's pool: a weapon put away (emptied, replaced by the next drop, cleared with the
        // wave) comes back reset instead of a new tree with its body and shapes for every drop.
        var weapon = LiveScene.Take(template, position, Weapon.Upright);
        weapon.SetLevel(level);
        if (holder.IsPresent() && holder.Node.Get<CharacterFighting>() is { } fighting)
            fighting.PickupWeapon(weapon, forcePick);
        else
            weapon.body?.AddTorque(new Vector3(1000000f, 0f, 0f), Engine.Physics.ForceMode.Acceleration);
        weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>A weapon leaving the scene leaves the director's lists: the same copy taken again is a new drop.</summary>
    public void ForgetWeapon(Weapon weapon)
    {
        weaponCreated.Remove(weapon);
        previousSpawn.Remove(weapon);
    }

    /// <summary>A crate leaving the scene (blown, cleared) leaves the director's list, as a weapon does.</summary>
    public void ForgetCrate(Node crate) => createdBox.Remove(crate);

    public void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < SlotCount; i++)
        {
            if (players[i].IsPresent() && players[i]!.Node.Get<AIController>() is { } ai)
            {
                ai.ResetDelay();
                ai.ResetTarget();
            }
        }
        playerController?.HideController(false);
        knockoutReplay?.Restart();
        SpawnMap(gameSession?.currentMapID ?? 0);
        alreadyShowRespawn = false;
    }

    public void SetPlayersHealth()
    {
        if (InVersus)
        {
            ResetVersusFighters();
            return;
        }
        if (gameSession is null)
            return;
        if (players[0].IsPresent() && players[0]!.characterHealth is { } ph)
        {
            int hpModifier = players[0]!.activeOutfit?.hpModifier ?? 0;
            ph.Respawn(gameSession.GetPlayerBaseHealth() * (hpModifier / 100f + 1f));
        }
        for (int i = 1; i < SlotCount; i++)
        {
            if (players[i].IsPresent())
                players[i]!.characterHealth?.Respawn(gameSession.GetLevelEnemyHealth());
        }
    }

    public void SpawnMap(int mapID)
    {
        if (playingMap.IsPresent())
            LiveScene.Destroy(playingMap.Node);
        playingMap = null;
        Map? template = null;
        foreach (var m in mapPrefabs)
        {
            if (m.IsPresent() && m.id == mapID)
            {
                template = m;
                break;
            }
        }
        if (template is null)
            return;
        // From the template's pool: an arena seen before is shown again with its bodies and scenery parked
        // and kept, not copied anew every wave.
        playingMap = LiveScene.Take(template, Vector3.Zero, Quaternion.Identity);
        if (playingMap is not null)
        {
            ShowBackground(playingMap.backgroundID);
            // Armed by AfterCount: a turret used to burn the player while the controls were still off.
            playingMap.ArmHazards(false);
        }
    }

    void ShowBackground(int id)
    {
        if (mapBackground.IsPresent() && (uint)id < (uint)bgSprites.Length)
            mapBackground.sprite = bgSprites[id];
    }

    public void PauseGame()
    {
        Speed.Paused = true;
        PersistenData.SavePoint();
        playerController?.HideController(true);
        if (InVersus)
            SetVersusControl(false);
    }

    public void ResumeGame()
    {
        Speed.Paused = false;
        if (InVersus)
            SetVersusControl(VersusFighting);
        else
            playerController?.ShowController();
    }

    public void ShowBlur(bool show)
    {
        if (blur.IsPresent())
            blur.Enabled = show;
    }

    public void ShowLevelProgress(float current, float target) => ingameUI?.ShowProgress(current, target);
}
