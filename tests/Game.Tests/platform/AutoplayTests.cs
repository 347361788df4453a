using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.platform;

public class AutoplayTests
{
    [Fact]
    public void TheBotPlaysALevelFromThePlayButtonToTheEndScreen()
    {
        var scene = new Scene(5);
        Settings.InMemory().AttachTo(scene);
        GameScene.Build(scene);
        var bot = new AutoplayBot(scene, 1, 5);
        int frames = 0;
        while (!bot.Done && frames < 60 * 300)
        {
            bot.BeforeTick();
            scene.Tick(1f / 60f);
            frames++;
        }
        Assert.True(bot.Done, "the level reached its end screen");
        Assert.Equal(1, bot.Result.wins + bot.Result.losses);
        // A first start: the bot took day 1 of the daily reward on its way to the play button.
        Assert.Equal(bot.Result.coins_earned + DailyDataLoader.Load().Rewards![0], PersistenData.Coin);
    }
}
