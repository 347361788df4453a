/*
 * Plays through the menu and the daily missions screen by pressing widgets at their centre, with
 * MenuScene supplying director, missions and layout. Start brings the menu up and further runs let
 * its entrance finish, since a press needs the button at its place. Opening a level or the
 * missions screen turns the blur on and hides the buttons; coming back reverses both. Mission
 * progress lives in the DailyMissionController, coins in PersistenData, and the rows show the
 * state of each mission.
 */
using System.Numerics;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The menu and the daily missions screen, pressed through the toolkit's pointer input as a player would.</summary>
public class MenuScreenTests
{
    /// <summary>
    /// The group of menu buttons inside the menu panel. It can be off on its own, as it is while
    /// the missions screen is open.
    /// </summary>
    static Node OutMenu(MenuScene m) => m.Parts.menu.outmenu!;

    [Fact]
    public void TheEntranceEndsWithEveryButtonInPlaceAndPlayLeavesTheMenuForALevel()
    {
        var m = new MenuScene();
        var missionsButton = m.Find(MenuLayout.MissionsName);
        // Taken before the first frame, because the entrance moves the button and must bring it
        // back to exactly this place.
        var home = missionsButton.LocalPosition;
        m.Start();
        Assert.Equal("关卡 1", m.Parts.levelCaption.text);
        Assert.Equal(Vector3.Zero, m.Find(MenuLayout.PlayName).LocalScale);
        m.Run(2f);
        Assert.Equal(home, missionsButton.LocalPosition);
        Assert.Equal(Vector3.One, m.Find(MenuLayout.PlayName).LocalScale);
        // The menu as it is built here has no options screen: asking for it keeps the menu as it is.
        m.Parts.menu.options = null;
        // With options set to null the call must do nothing: hiding the buttons first would leave
        // the player with an empty menu.
        m.Parts.menu.ShowOptions();
        Assert.True(OutMenu(m).ActiveSelf);

        m.Press(MenuLayout.PlayName);
        Assert.False(m.Parts.menu.Panel!.ActiveSelf);
        Assert.False(m.Demo.visualObject!.ActiveSelf);
        Assert.True(m.Blur.Enabled);

        m.Game.LoadMenu(false);
        Assert.True(m.Parts.menu.Panel!.ActiveSelf);
        Assert.True(OutMenu(m).ActiveSelf);
        Assert.True(m.Demo.visualObject!.ActiveSelf);
        Assert.False(m.Blur.Enabled);
    }

    [Fact]
    public void TheMissionsScreenShowsEachRowsStatePaysOnceAndGivesTheMenuBackItsButtons()
    {
        var m = new MenuScene(slots: 3);
        m.Start();
        m.Run(2f);
        var missions = m.Missions.todayMissions.Select(x => x!).ToArray();
        Assert.False(m.Parts.missionMarker.Node.ActiveSelf);

        // One push past the target finishes slot 0; slot 1 is part way (2.5 shows as 2).
        m.Missions.AddMissionProgress(missions[0].type, missions[0].Amount + 7f);
        m.Missions.AddMissionProgress(missions[1].type, 2.5f);
        m.Game.LoadMenu(false);
        m.Run(0.2f);
        Assert.True(m.Parts.missionMarker.Node.ActiveSelf);
        // The menu was loaded again, so its buttons get time to settle before the next press.
        m.Run(1f);

        m.Press(MenuLayout.MissionsName);
        var screen = m.Parts.missionsScreen;
        Assert.True(screen.Panel!.ActiveSelf);
        Assert.False(OutMenu(m).ActiveSelf);
        Assert.True(m.Blur.Enabled);
        var rows = screen.items.Select(r => r!).ToArray();
        Assert.Equal(MenuLayout.MaxMissionRows, rows.Length);
        // The layout holds seven rows whatever the number of slots; those beyond the three
        // missions are hidden.
        Assert.Equal([true, true, true, false, false, false, false], rows.Select(r => r.Node.ActiveSelf));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(missions[i].Description, rows[i].missionDesc!.text);
            Assert.Equal(missions[i].Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].missionReward!.text);
            Assert.Equal("任务" + (int)missions[i].type, rows[i].sprMission!.spriteName);
            Assert.Equal(96, rows[i].sprMission!.width);
        }
        // A row has three states. Finished but not collected is yellow and can be pressed,
        // unfinished shows its count in red before the target and takes no touch, and collected
        // turns green and takes no touch again.
        Assert.Equal("收集奖励", rows[0].missionProgress!.text);
        Assert.Equal(new Color((byte)255, (byte)234, (byte)0, (byte)255), rows[0].missionProgress!.color);
        Assert.Equal($"[FF0000FF]2[-][ffffff]/{missions[1].Amount}[-]", rows[1].missionProgress!.text);
        Assert.Equal($"[FF0000FF]0[-][ffffff]/{missions[2].Amount}[-]", rows[2].missionProgress!.text);
        Assert.True(rows[0].sprButton!.touchAreaEnabled);
        Assert.False(rows[1].sprButton!.touchAreaEnabled);

        m.Press(MenuLayout.CollectPrefix + "1"); // unfinished: nothing to collect
        // The balance is still 0, so finishing a mission pays nothing by itself; the coins come
        // with the press on its row.
        Assert.Equal(0, PersistenData.Coin);
        m.Press(MenuLayout.CollectPrefix + "0");
        m.Press(MenuLayout.CollectPrefix + "0");
        // Two presses, one reward: the first turns the row's touch area off, so the second has
        // nothing to collect.
        Assert.Equal(missions[0].Reward, PersistenData.Coin);
        Assert.Equal("收集", rows[0].missionProgress!.text);
        Assert.Equal(new Color((byte)0, (byte)255, (byte)0, (byte)255), rows[0].missionProgress!.color);
        Assert.False(rows[0].sprButton!.touchAreaEnabled);
        // The marker stands for a reward waiting to be collected. Slot 0 was the one finished
        // mission, so collecting it turns the marker off.
        Assert.False(m.Parts.missionMarker.Node.ActiveSelf);

        m.Press(MenuLayout.MissionsBackName);
        Assert.False(screen.Panel.ActiveSelf);
        Assert.True(m.Parts.menu.Panel!.ActiveSelf);
        Assert.True(OutMenu(m).ActiveSelf);
        Assert.False(m.Blur.Enabled);

        // Shown again, the collected row stays collected.
        m.Run(1f);
        m.Press(MenuLayout.MissionsName);
        Assert.Equal("收集", rows[0].missionProgress!.text);
        Assert.False(rows[0].sprButton!.touchAreaEnabled);
    }

    [Fact]
    public void SevenSlotsFillSevenRowsInsideTheScreen()
    {
        var m = new MenuScene(slots: 7);
        m.Start();
        m.Parts.menu.ShowDailyMission();
        m.Run(1f);
        Assert.All(m.Parts.missionsScreen.items, r => Assert.True(r!.Node.ActiveInHierarchy));
        Assert.Equal(7, m.Parts.missionsScreen.items.Select(r => r!.missionDesc!.text).Distinct().Count());
        var frame = m.Find("DailyMissions").Find("Frame")!.Find("Back")!.Get<UISprite>()!;
        var box = frame.WorldRect;
        // Widget rectangles are measured from the middle of the screen, so a height of 720 reaches
        // from -360 to 360.
        Assert.True(box.yMin >= -360f && box.yMax <= 360f, $"frame {box}");
        foreach (var row in m.Parts.missionsScreen.items)
        {
            var r = row!.Node.Children[0].Get<UIWidget>()!.WorldRect;
            Assert.True(r.yMin > box.yMin && r.yMax < box.yMax, $"row {row.Node.Name} {r} outside {box}");
        }
        // The coin counter keeps its corner clear of the screen.
        var coin = m.Find(MenuLayout.CoinCounterName).Children[0].Get<UIWidget>()!.WorldRect;
        // Being wholly to the right of the frame or wholly above it is enough; either one rules
        // out an overlap.
        Assert.True(coin.xMin > box.xMax || coin.yMin > box.yMax, $"coin {coin} over {box}");
    }
}
