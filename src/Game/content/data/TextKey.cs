/*
 * Gives each text on the screens one fixed spelling, shared by code and string tables. A screen
 * hands a constant to Texts.Get or Texts.Format, or to a builder call such as ui.Text, and the
 * text is found by the constant's string value. When the tables are first needed,
 * Texts.RequiredKeys collects the constants through StringTables.KeysDeclaredBy, adds the taunts
 * and the catalogue items, and passes the result to the loader. A new text therefore needs a
 * constant here and an entry for each language in Texts.Codes. Texts.Get leaves a placeholder such
 * as {0} as it stands, while Texts.Format fills in {0} alone.
 */
namespace Stickbrawl.Content.Data;

/// <summary>
/// The keys of the string tables (content/data/strings.*.json). Every key here must be in every table: the
/// tables are checked against this list when they load. Item names are keyed by id through
/// <see cref="Texts.WeaponName(int)"/>, <see cref="Texts.OutfitName"/> and <see cref="Texts.PowerUpName"/>.
/// </summary>
public static class TextKey
{
    /// <summary>A table's own language, in that language: what the language selector shows.</summary>
    public const string LanguageName = "language.name";

    /// <summary>
    /// The lookup goes by the value, so a changed value must change in strings.zh.json and
    /// strings.en.json too. Renaming just the constant leaves the tables as they are.
    /// </summary>
    public const string MenuPlay = "menu.play";
    public const string MenuMissions = "menu.missions";
    public const string MenuOptions = "menu.options";
    public const string MenuQuit = "menu.quit";
    public const string MenuShop = "menu.shop";

    /// <summary>"关卡 {0}": the level, counted from 1.</summary>
    public const string LevelCaption = "level.caption";

    public const string PrivacyTitle = "privacy.title";
    public const string PrivacyText = "privacy.text";
    public const string PrivacyAgree = "privacy.agree";
    public const string PrivacyDecline = "privacy.decline";

    /// <summary>The notice that stored progress could not be read at start; the file's path is shown under it.</summary>
    public const string ProgressLostTitle = "progress_lost.title";
    public const string ProgressMoved = "progress_lost.moved";
    public const string ProgressKept = "progress_lost.kept";
    public const string ProgressLostOk = "progress_lost.ok";

    public const string PregameTitle = "pregame.title";
    public const string PregameStart = "pregame.start";
    public const string PregameFreeTrial = "pregame.free_trial";
    /// <summary>
    /// The value's group is "select", which the constant's name does not tell: search the tables
    /// for the value.
    /// </summary>
    public const string NoWeapon = "select.no_weapon";

    /// <summary>A weapon's upgrade level in the start-weapon list, counted from 1.</summary>
    public const string WeaponLevel = "select.weapon_level";
    public const string BackpackGuide = "backpack.guide";

    public const string PauseTitle = "pause.title";
    public const string PauseResume = "pause.resume";
    /// <summary>
    /// Grouped under "common", apart from the "menu." keys above and the "pause." keys beside it.
    /// </summary>
    public const string Menu = "common.menu";

    public const string CountdownFight = "countdown.fight";
    public const string WaveWon = "wave.won";
    public const string WaveLost = "wave.lost";

    /// <summary>Taunts are "taunt.0" … "taunt.{TauntCount - 1}".</summary>
    public const string TauntPrefix = "taunt.";
    /// <summary>
    /// Texts.MakeTauntKeys builds this many keys by adding 0, 1, 2 … to the prefix: 8 gives
    /// "taunt.0" to "taunt.7", and Texts.Taunt(8) is out of range. Raising it to 9 makes "taunt.8"
    /// a required key, so both tables need that text first.
    /// </summary>
    public const int TauntCount = 8;

    public const string EndWin = "end.win";
    public const string EndLose = "end.lose";
    public const string EndLevelLine = "end.level_line";
    public const string EndKillLine = "end.kill_line";
    public const string EndDamageLine = "end.damage_line";
    public const string EndHeadshotLine = "end.headshot_line";
    public const string EndMultiplier = "end.multiplier";
    public const string EndReplay = "end.replay";
    public const string RateAsk = "rate.ask";
    public const string RateRate = "rate.rate";
    public const string RateShare = "rate.share";

    public const string ReviveTitle = "revive.title";
    public const string ReviveWatch = "revive.watch";
    public const string ReviveNo = "revive.no";

    public const string MissionKill = "mission.kill";
    public const string MissionShoot = "mission.shoot";
    public const string MissionWin = "mission.win";
    public const string MissionDamage = "mission.damage";
    public const string MissionRun = "mission.run";
    /// <summary>
    /// "pickup" is one word here, although other values put an underscore between words, as
    /// "controls.swap_ask" does. The value cannot be worked out from the constant's name.
    /// </summary>
    public const string MissionPickUp = "mission.pickup";
    public const string MissionHeadshot = "mission.headshot";
    public const string MissionCollect = "mission.collect";
    /// <summary>
    /// A key of its own beside "mission.collect". Using one for the other still compiles and still
    /// finds a text, so only the screen shows the mix-up.
    /// </summary>
    public const string MissionCollected = "mission.collected";

    public const string ControlsTitle = "controls.title";
    public const string ControlsOpen = "controls.open";
    /// <summary>
    /// Heads the column of key buttons in ControlsLayout; ControlsGamepad heads the column of pad
    /// buttons.
    /// </summary>
    public const string ControlsKeyboard = "controls.keyboard";
    public const string ControlsGamepad = "controls.gamepad";
    /// <summary>
    /// The prompt that ControlsLayout puts where the defaults button stands, for the time a key is
    /// awaited.
    /// </summary>
    public const string ControlsPress = "controls.press";

    /// <summary>"{0}": the action that has the key, with the key.</summary>
    public const string ControlsSwapAsk = "controls.swap_ask";
    /// <summary>
    /// Caption of the button that accepts the swap. ControlsKeep is on the other button, which also
    /// serves as that panel's back button.
    /// </summary>
    public const string ControlsSwap = "controls.swap";
    public const string ControlsKeep = "controls.keep";
    public const string ControlsReset = "controls.reset";
    /// <summary>
    /// A row of the controls screen gets its name through ControlsUI.ActionKey, so a new rebindable
    /// action needs a key from that method as well as a text in each table.
    /// </summary>
    public const string ActionLeft = "action.left";
    public const string ActionRight = "action.right";
    public const string ActionJump = "action.jump";
    public const string ActionAttack = "action.attack";
    public const string ActionBackpack = "action.backpack";
    public const string ActionPause = "action.pause";
    public const string OptionsTitle = "options.title";
    public const string OptionsSound = "options.sound";
    public const string OptionsMusic = "options.music";
    /// <summary>
    /// The language names offered for choice do not come from this key: Texts.LanguageNames takes
    /// them from the tables, each under its own LanguageName.
    /// </summary>
    public const string OptionsLanguage = "options.language";
    public const string OptionsTouch = "options.touch";
    public const string OptionsTouchAuto = "options.touch_auto";
    public const string OptionsTouchAlways = "options.touch_always";
    public const string OptionsTouchNever = "options.touch_never";
    public const string OptionsControls = "options.controls";

    public const string RewardTitle = "reward.title";

    /// <summary>A later or claimed day of the cycle: "Day {0}".</summary>
    public const string RewardDay = "reward.day";
    public const string RewardToday = "reward.today";
    public const string RewardClaimed = "reward.claimed";
    /// <summary>
    /// Captions of the two claim buttons in DailyRewardLayout, which stand side by side at 260
    /// wide, so a translation has to stay short.
    /// </summary>
    public const string RewardCollect = "reward.collect";
    public const string RewardCollectX2 = "reward.collect_x2";

    /// <summary>"{0}" is the file the screenshot went to.</summary>
    public const string ShareSaved = "share.saved";
    public const string ShareFailed = "share.failed";

    /// <summary>The rate link could not be opened here: "{0}" is the link, for the player to open.</summary>
    public const string RateLink = "rate.link";
    public const string RateNoLink = "rate.no_link";

    public const string ShopWeapons = "shop.weapons";
    public const string ShopOutfits = "shop.outfits";
    public const string ShopPowerUps = "shop.powerups";
    public const string ShopDamage = "shop.damage";
    public const string ShopRate = "shop.rate";
    public const string ShopRecoil = "shop.recoil";
    public const string ShopAmmo = "shop.ammo";
    public const string ShopLevel = "shop.level";
    public const string ShopHealth = "shop.health";
    public const string ShopSpeed = "shop.speed";
    public const string ShopUpgrade = "shop.upgrade";
    public const string ShopNotUnlocked = "shop.not_unlocked";
    public const string ShopEquip = "shop.equip";
    public const string ShopEquipped = "shop.equipped";

    /// <summary>"+{0} 金币": the coins of the shop's video.</summary>
    public const string ShopVideoCoins = "shop.video_coins";
    public const string ShopCoinShop = "shop.coin_shop";
    public const string CoinShopWatch = "coinshop.watch";

    public const string HostVideoTitle = "host.video_title";
    public const string HostVideoPlaying = "host.video_playing";
    public const string HostVideoDone = "host.video_done";
    public const string HostClaim = "host.claim";
    public const string HostCoinsShort = "host.coins_short";
    public const string HostToCoinShop = "host.to_coin_shop";
    public const string HostExitQuestion = "host.exit_question";
    public const string HostConfirm = "host.confirm";
    public const string HostCancel = "host.cancel";

    public const string PracticeTitle = "practice.title";
    public const string PracticePunch = "practice.punch";
    public const string PracticeShoot = "practice.shoot";

    /// <summary>The knock-out replay's title, hint and cause lines ({0} the credited fighter, {1} the weapon).</summary>
    public const string ReplayTitle = "replay.title";
    public const string ReplaySkip = "replay.skip";
    /// <summary>
    /// Texts.Format passes a single value, and string.Format throws a FormatException when a text
    /// asks for {1} without a second one. A line that names the weapon as {1} has to be filled in
    /// by a call that gives both values.
    /// </summary>
    public const string KnockoutShot = "knockout.shot";
    public const string KnockoutStrayShot = "knockout.stray_shot";
    public const string KnockoutPunch = "knockout.punch";
    public const string KnockoutPunchNobody = "knockout.punch_nobody";
    public const string KnockoutExplosion = "knockout.explosion";
    public const string KnockoutExplosionNobody = "knockout.explosion_nobody";
    public const string KnockoutLaser = "knockout.laser";
    public const string KnockoutSpikes = "knockout.spikes";
    public const string KnockoutPit = "knockout.pit";
    public const string KnockoutOut = "knockout.out";
    public const string KnockoutBeaten = "knockout.beaten";
    public const string KnockoutDown = "knockout.down";

    public const string VersusButton = "versus.button";
    public const string VersusHint = "versus.hint";
    public const string VersusJoin = "versus.join";
    public const string VersusComputer = "versus.computer";
    public const string VersusAddComputer = "versus.add_computer";
    public const string VersusRemoveComputer = "versus.remove_computer";
    /// <summary>"胜利局数 {0}": the round wins that take a versus match.</summary>
    public const string VersusRounds = "versus.rounds";
    public const string VersusStart = "versus.start";
    public const string VersusNeedTwo = "versus.need_two";
    public const string VersusKeyboardLeft = "versus.keyboard_left";
    public const string VersusKeyboardRight = "versus.keyboard_right";
    public const string VersusPad = "versus.pad";
    public const string VersusDraw = "versus.draw";
    /// <summary>
    /// The round, the match and the results each have a win text of their own. Swapping two of
    /// these constants raises no error, because each finds a text.
    /// </summary>
    public const string VersusRoundWin = "versus.round_win";
    public const string VersusMatchWin = "versus.match_win";
    public const string VersusResultsWin = "versus.results_win";
    public const string VersusUnplugged = "versus.unplugged";
    public const string VersusUnpluggedHint = "versus.unplugged_hint";
    public const string VersusHandOver = "versus.hand_over";
    public const string VersusRematch = "versus.rematch";
    /// <summary>
    /// The values from here to VersusHeadshots contain "col_", which the constants' names leave
    /// out.
    /// </summary>
    public const string VersusWins = "versus.col_wins";
    public const string VersusKills = "versus.col_kills";
    public const string VersusDeaths = "versus.col_deaths";
    public const string VersusDamage = "versus.col_damage";
    public const string VersusHeadshots = "versus.col_headshots";

    /// <summary>
    /// Texts.KeyOf adds the id in invariant digits, so weapon 3 is "weapon.3". The id is thus part
    /// of the key: renumbering a catalogue weapon means moving its text in each table.
    /// </summary>
    public const string WeaponPrefix = "weapon.";
    /// <summary>
    /// Completed with the outfit's id in the same way, but cached in a dictionary apart from the
    /// weapons', since both count by plain ids.
    /// </summary>
    public const string OutfitPrefix = "outfit.";
    /// <summary>
    /// Completed with the PowerUpType member's name, not its number. Renaming a member changes the
    /// key, and the tables must follow.
    /// </summary>
    public const string PowerUpPrefix = "powerup.";
    /// <summary>
    /// Goes after a whole power-up key: "powerup." + member name + ".desc". Texts.RequiredKeys asks
    /// for such a description for each catalogue power-up, but not for weapons or outfits.
    /// </summary>
    public const string DescriptionSuffix = ".desc";
}
