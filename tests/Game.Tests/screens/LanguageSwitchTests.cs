/*
 * Writes PersistenData.Language while screens are built and checks that their texts have changed
 * when the write returns. MenuScene supplies the menu and missions screens, HudScene the payout.
 * Texts are first drawn in the first language, so a label that missed the change would still show
 * Chinese. Redrawing must not repeat what the first drawing did besides text, such as crediting
 * coins.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>Choosing another language redraws what is open at once, and what is hidden before it shows again.</summary>
public sealed class LanguageSwitchTests
{
    static string Text(MenuScene m, string node) => m.Find(node).Get<UILabel>()!.text;

    [Fact]
    public void The_menu_and_its_hidden_screens_follow_the_language_at_once()
    {
        var m = new MenuScene();
        m.Start();
        Assert.Equal("开始", m.Find(MenuLayout.PlayName).FindDeep("Text")!.Get<UILabel>()!.text);
        Assert.Equal("关卡 1", m.Parts.levelCaption.text);

        PersistenData.Language = 1;
        // No frame in between: the handlers ran inside the write.
        Assert.Equal("Play", m.Find(MenuLayout.PlayName).FindDeep("Text")!.Get<UILabel>()!.text);
        Assert.Equal("Level 1", m.Parts.levelCaption.text);
        // The missions screen is hidden, and its title changed too.
        Assert.False(m.Parts.missionsScreen.IsShown);
        Assert.Equal("Missions", m.Find("DailyMissions").FindDeep("Title")!.Get<UILabel>()!.text);

        PersistenData.Language = 7; // an index no table has: the first language
        Assert.Equal("开始", m.Find(MenuLayout.PlayName).FindDeep("Text")!.Get<UILabel>()!.text);
        Assert.Equal("关卡 1", m.Parts.levelCaption.text);
    }

    [Fact]
    public void An_open_missions_screen_rewrites_its_rows()
    {
        var m = new MenuScene(slots: 3);
        m.Start();
        m.Press(MenuLayout.MissionsName);
        var row = m.Parts.missionsScreen.items[0]!;
        string before = row.missionDesc!.text;
        // The range covers the common Chinese characters. The description may hold digits in
        // either language, so the test looks for such characters before the switch and for their
        // absence after it.
        Assert.Matches("[\u4e00-\u9fff]", before);
        PersistenData.Language = 1;
        Assert.NotEqual(before, row.missionDesc.text);
        // Description is read after the switch and so gives the new language's text, which the row
        // must match.
        Assert.Equal(m.Missions.todayMissions[0]!.Description, row.missionDesc.text);
        Assert.DoesNotMatch("[\u4e00-\u9fff]", row.missionDesc.text);
    }

    [Fact]
    public void The_payout_is_rewritten_in_the_new_language_without_paying_again()
    {
        var s = new HudScene();
        var info = s.Scene.CreateNode("player").AddComponent<CharacterInformation>();
        info.kills = 3;
        info.damage = 240f;
        info.headShots = 1;
        // ShowGameStats is called directly here, so the panel that ShowPostGame would open is
        // opened by hand.
        s.Hud.panelPostGame!.SetActive(true);
        s.Hud.ShowGameStats(info, 4, true);
        int coins = PersistenData.Coin;
        int multiplier = s.Hud.currentMultiplier;

        PersistenData.Language = 1;

        Assert.Equal("Level 5 cleared", s.Hud.payout!.lbMissionLevel!.text);
        Assert.Equal("Final blows: 3", s.Hud.payout!.lbMissionKill!.text);
        Assert.Equal("Damage dealt: 240", s.Hud.payout!.lbMissionDamage!.text);
        Assert.Equal("Headshots: 1", s.Hud.payout!.lbMissionHeadshot!.text);
        Assert.Equal("You win!", s.Hud.payout!.lbWinOrLose!.text);
        Assert.Equal($"Get x{multiplier} coins", s.Hud.payout!.lbGetMulti!.text);
        Assert.Equal(coins, PersistenData.Coin);
        // The rewrite reuses the multiplier already drawn. A new draw would change the offer under
        // the player's eyes.
        Assert.Equal(multiplier, s.Hud.currentMultiplier);
    }
}
