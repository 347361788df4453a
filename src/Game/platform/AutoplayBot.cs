using System.Globalization;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>What an autoplay run did, as the screens showed it.</summary>
public sealed class AutoplayResult
{
    public int levels;
    public int wins;
    public int losses;
    public int waves;
    public int kills;
    public int headshots;
    public int coins_earned;

    /// <summary>Coins the bot's purchases took (buying, upgrading), as the balance showed it.</summary>
    public int coins_spent;
    public int items_bought;

    /// <summary>Rewarded videos watched to their claim, and the coins they paid.</summary>
    public int videos_watched;
    public int coins_credited;
}

/// <summary>
/// Plays the game the way a player does: it looks at the screen (which buttons show, where the fighters
/// stand, what the labels say) and presses the on-screen controls with pointer events; it never calls into
/// the game. Call <see cref="BeforeTick"/> before every tick of the scene.
/// </summary>
public sealed partial class AutoplayBot
{
    // Pointer ids: the mouse for menu buttons, one touch per held control, as a thumb each.
    const int Mouse = -1;
    const int StickTouch = 0;
    const int AttackTouch = 1;
    const int JumpTouch = 2;
    const float StickReach = 80f;
    const float PunchReach = 1.8f;
    const float ShootReach = 7f;
    // Farther above or below than this, an attack misses.
    const float AttackHeight = 2f;
    // How long it waits in reach of a fighter on another level before going after it.
    const float ApartPatience = 5f;
    const float EdgeZ = 12f;
    const float JumpPause = 0.8f;
    const float GapLook = 1.5f;
    const int ChoiceFrames = 45;

    readonly Scene scene;
    readonly int levelsWanted;
    readonly GameRandom random;
    readonly List<CharacterInformation> enemies = new(4);
    readonly AutoplayResult result = new();

    // Frames to wait before the next menu press, so each screen gets drawn and its tweens start.
    int pressCooldown;
    bool stickDown;
    float stickX;
    bool attackDown;
    int jumpHeldFrames;
    string lastCentreText = "";
    bool postGameCounted;
    float stuckFor;
    float lastWant;
    float apartFor;
    float lastZ;
    float sinceJump;
    bool chosen;
    bool useMenuNext;
    bool offerTried;


    /// <summary>
    /// A player who goes through the screens but never touches the fight controls: what the opponents do to
    /// someone who does nothing.
    /// </summary>
    public bool idle;

    public AutoplayBot(Scene scene, int levels, int seed)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        levelsWanted = Math.Max(0, levels);
        random = new GameRandom(unchecked(seed * 31 + 17));
    }

    public AutoplayResult Result => result;

    /// <summary>True once the wanted number of levels has reached its end-of-level screen.</summary>
    public bool Done => result.levels >= levelsWanted;

    public void BeforeTick()
    {
        if (Done)
        {
            ReleaseAll();
            return;
        }
        if (pressCooldown > 0)
            pressCooldown--;
        WatchCentreText();

        Settle();

        if (Visible(MenuLayout.AgreeName))
        {
            Press(MenuLayout.AgreeName);
            return;
        }
        if (Visible(HostScreenNames.VideoCard))
        {
            ReleaseAll();
            WatchCard();
            return;
        }
        // The day's reward comes up over the menu on the first visit: take it, as a player would.
        if (Visible(DailyRewardLayout.CollectName))
        {
            if (pressCooldown == 0)
                Press(DailyRewardLayout.CollectName);
            return;
        }
        if (Visible(IngameLayout.ReplayName))
        {
            ReleaseAll();
            CountPostGame();
            if (Done || pressCooldown > 0)
                return;
            // Now and then the payout's video offer, once per end screen.
            if (Visible(IngameLayout.X2CoinsName) && !offerTried)
            {
                offerTried = true;
                if (random.Range(0, VideoOneIn) == 0)
                {
                    Press(IngameLayout.X2CoinsName);
                    return;
                }
            }
            // Alternate the two ways back into a level, so both roads get played; with coins to spend, the menu.
            bool toMenu = useMenuNext || CheapestUseful(PersistenData.Coin) is not null;
            Press(toMenu ? IngameLayout.MenuName : IngameLayout.ReplayName);
            shopVisitDue = toMenu;
            useMenuNext = !useMenuNext;
            return;
        }
        offerTried = false;
        if (Visible(ShopLayout.ShopName))
        {
            ReleaseAll();
            Shop();
            return;
        }
        postGameCounted = false;
        if (Visible(IngameLayout.ResumeName))
        {
            ReleaseAll();
            Press(IngameLayout.ResumeName);
            return;
        }
        if (Visible(IngameLayout.StartName))
        {
            ReleaseAll();
            ChooseWeaponThenStart();
            return;
        }
        chosen = false;
        if (Visible(MenuLayout.PlayName))
        {
            ReleaseAll();
            if (shopVisitDue && Visible(MenuLayout.ShopName))
            {
                if (pressCooldown > 0)
                    return;
                Press(MenuLayout.ShopName);
                shopVisitDue = false;
                shopStep = ShopStep.Choose;
                return;
            }
            Press(MenuLayout.PlayName);
            return;
        }
        if (Visible(IngameLayout.JoystickName) && !idle)
            Fight();
        else
            ReleaseAll();
    }

    // Picks one of the listed weapons (or none) like a player glancing over the list, then starts.
    void ChooseWeaponThenStart()
    {
        if (pressCooldown > 0)
            return;
        if (!chosen)
        {
            chosen = true;
            var items = scene.FindAll<SelectWeaponPrefab>();
            if (items.Count > 0)
            {
                var pick = items[random.Range(0, items.Count)];
                PressNode(pick.Node);
                pressCooldown = ChoiceFrames;
                return;
            }
        }
        Press(IngameLayout.StartName);
    }

    void Fight()
    {
        var me = Fighter(Game.PlayerName);
        if (me is null || !me.isAlive || !me.mainRig.IsPresent())
        {
            ReleaseAll();
            return;
        }
        var at = me.mainRig.position;
        CharacterInformation? target = null;
        float best = float.MaxValue;
        var list = Enemies();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            float d = Vector3.DistanceSquared(e.mainRig!.position, at);
            if (d < best)
            {
                best = d;
                target = e;
            }
        }
        if (target is null)
        {
            ReleaseAll();
            return;
        }
        var there = target.mainRig!.position;
        float dz = there.Z - at.Z;
        float dy = there.Y - at.Y;
        bool armed = Visible(IngameLayout.ShootName);
        float reach = armed ? ShootReach : PunchReach;
        float dt = scene.Time.unscaledDeltaTime > 0f ? scene.Time.unscaledDeltaTime : 1f / 60f;
        sinceJump += dt;

        // Screen right is −z, and the stick pushed right runs that way. Near an edge, first get back to the
        // middle: a fight at the edge ends in the kill zone. In reach but on another level (a fighter on a ledge
        // the other cannot climb to), go on toward it rather than wait for a fight that never comes.
        bool apart = MathF.Abs(dz) < reach * 0.7f && MathF.Abs(dy) >= AttackHeight;
        apartFor = apart ? apartFor + dt : 0f;
        float want;
        if (MathF.Abs(at.Z) > EdgeZ)
            want = at.Z > 0f ? 1f : -1f;
        else if (apartFor > ApartPatience && MathF.Abs(dz) < PunchReach * 0.5f)
            want = lastWant != 0f ? lastWant : 1f;
        else if (MathF.Abs(dz) < reach * 0.7f && apartFor <= ApartPatience)
            want = 0f;
        else
            want = dz < 0f ? 1f : -1f;
        lastWant = want;
        // Look at the floor a step ahead: over a gap, jump it when the target is beyond, else wait.
        bool gapAhead = want != 0f && !GroundAt(at.Z - want * GapLook, at.Y);
        if (gapAhead && MathF.Abs(dz) < GapLook * 2f)
            want = 0f;
        // A gap it cannot jump yet (the last jump is too recent): wait at the edge instead of walking in.
        if (gapAhead && sinceJump <= JumpPause)
            want = 0f;
        Stick(want);
        Hold(AttackTouch, IngameLayout.AttackName, MathF.Abs(dz) < reach && MathF.Abs(dy) < AttackHeight, ref attackDown);

        stuckFor = want != 0f && MathF.Abs(at.Z - lastZ) < 0.01f ? stuckFor + dt : 0f;
        lastZ = at.Z;
        if (jumpHeldFrames > 0)
        {
            if (--jumpHeldFrames == 0)
                Up(JumpTouch, IngameLayout.JumpName);
        }
        else if (sinceJump > JumpPause && ((dy > 1.5f && MathF.Abs(dz) < 4f) || stuckFor > 0.4f || (gapAhead && want != 0f)))
        {
            Down(JumpTouch, IngameLayout.JumpName);
            jumpHeldFrames = 2;
            stuckFor = 0f;
            sinceJump = 0f;
        }
        UsePowerUps(list.Count, at);
    }

    // Solid walkable scenery below the point, within a fall the fighter can climb back from.
    static bool GroundAt(float z, float y)
    {
        var from = new Vector3(0f, y + 1f, z);
        var down = new Vector3(0f, -1f, 0f);
        return Engine.Physics.Physics.Raycast(from, down, 12f, Engine.Physics.Physics.DefaultRaycastLayers, out var hit)
            && hit.node is { } n && n.Tag == PartCheckCollision.GroundTag;
    }

    // Heal when the own bar runs low; go immortal when ganged up on; freeze the others now and then.
    void UsePowerUps(int enemiesLeft, System.Numerics.Vector3 at)
    {
        var hud = scene.FindFirst<IngameUI>();
        float health = hud?.sprHealthBar.Length > 0 && hud.sprHealthBar[0] is { } bar ? bar.fillAmount : 1f;
        if (health < 0.35f && Visible(IngameLayout.PowerUpNames[0]))
        {
            Press(IngameLayout.PowerUpNames[0]);
            return;
        }
        int close = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (Vector3.Distance(enemies[i].mainRig!.position, at) < 3f)
                close++;
        }
        if (close >= 2 && Visible(IngameLayout.PowerUpNames[1]))
            Press(IngameLayout.PowerUpNames[1]);
        else if (enemiesLeft >= 3 && close >= 1 && random.Range(0, 1200) == 0 && Visible(IngameLayout.PowerUpNames[2]))
            Press(IngameLayout.PowerUpNames[2]);
    }

    List<CharacterInformation> Enemies()
    {
        enemies.Clear();
        var all = scene.FindAll<CharacterInformation>();
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (!f.isDemo && f.isAlive && f.mainRig.IsPresent() && f.Node.Name.StartsWith(Game.EnemyPrefix, StringComparison.Ordinal))
                enemies.Add(f);
        }
        return enemies;
    }

    CharacterInformation? Fighter(string name)
    {
        var all = scene.FindAll<CharacterInformation>();
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (!f.isDemo && f.Node.Name == name)
                return f;
        }
        return null;
    }

    void WatchCentreText()
    {
        var centre = scene.FindFirst<IngameUI>()?.lbTime;
        if (centre is null)
            return;
        string text = centre.text;
        if (text != lastCentreText && Texts.IsTaunt(text))
            result.waves++;
        lastCentreText = text;
    }

    void CountPostGame()
    {
        if (postGameCounted)
            return;
        var hud = scene.FindFirst<IngameUI>();
        if (hud is null)
            return;
        postGameCounted = true;
        result.levels++;
        if (hud.payout?.lbWinOrLose?.text == Texts.Get(TextKey.EndWin))
        {
            result.wins++;
            // The winning wave ends the level without a taunt.
            result.waves++;
        }
        else
        {
            result.losses++;
        }
        result.kills += FirstNumber(hud.payout?.lbMissionKill?.text);
        result.headshots += FirstNumber(hud.payout?.lbMissionHeadshot?.text);
        result.coins_earned += FirstNumber(hud.payout?.lbTotalCoin?.text);
        pressCooldown = 30;
    }

    static int FirstNumber(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        int start = -1, end = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                if (start < 0)
                    start = i;
                end = i + 1;
            }
            else if (start >= 0)
            {
                break;
            }
        }
        return start < 0 ? 0 : int.Parse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    // ---- the fingers ----

    void Press(string name)
    {
        if (pressCooldown > 0 || UIRoot.FindActive(scene, name) is not { } node)
            return;
        PressNode(node);
    }

    void PressNode(Node node)
    {
        var at = UIRoot.WindowPoint(node);
        var ui = UISystem.Of(scene);
        ui.PointerDown(Mouse, at);
        ui.PointerUp(Mouse, at);
        pressCooldown = 20;
    }

    void Stick(float x)
    {
        if (UIRoot.FindActive(scene, IngameLayout.JoystickName) is not { } stick)
            return;
        var centre = UIRoot.WindowPoint(stick);
        var ui = UISystem.Of(scene);
        if (x == 0f)
        {
            if (stickDown)
                ui.PointerUp(StickTouch, centre + new Vector2(stickX * StickReach, 0f));
            stickDown = false;
            stickX = 0f;
            return;
        }
        // A knob back in the middle while the finger pushes means the pad let go of it (the controls were
        // switched on anew): put the finger down again.
        if (stickDown && stickX != 0f && UIRoot.FindActive(scene, IngameLayout.KnobName) is { } knob && MathF.Abs(knob.LocalPosition.X) < 1f)
        {
            ui.PointerUp(StickTouch, centre);
            stickDown = false;
            stickX = 0f;
        }
        if (!stickDown)
        {
            ui.PointerDown(StickTouch, centre);
            stickDown = true;
        }
        if (x != stickX)
        {
            ui.PointerMove(StickTouch, centre + new Vector2(x * StickReach, 0f));
            stickX = x;
        }
    }

    void Hold(int id, string name, bool want, ref bool down)
    {
        if (want == down)
            return;
        if (want)
            Down(id, name);
        else
            Up(id, name);
        down = want;
    }

    void Down(int id, string name)
    {
        if (UIRoot.FindActive(scene, name) is { } node)
            UISystem.Of(scene).PointerDown(id, UIRoot.WindowPoint(node));
    }

    void Up(int id, string name)
    {
        if (UIRoot.FindActive(scene, name) is { } node)
            UISystem.Of(scene).PointerUp(id, UIRoot.WindowPoint(node));
    }

    void ReleaseAll()
    {
        Stick(0f);
        if (attackDown)
            Up(AttackTouch, IngameLayout.AttackName);
        attackDown = false;
        if (jumpHeldFrames > 0)
            Up(JumpTouch, IngameLayout.JumpName);
        jumpHeldFrames = 0;
    }

    bool Visible(string name) => UIRoot.FindActive(scene, name) is not null;



}
