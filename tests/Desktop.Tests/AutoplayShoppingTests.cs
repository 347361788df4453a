using Stickbrawl.Content;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The bot shops between levels and watches videos through the desktop host; its books balance.</summary>
public class AutoplayShoppingTests
{
    [Fact]
    public void EarnedMinusSpentPlusCreditedIsTheChangeOfTheBalance()
    {
        var scene = new Scene(5);
        scene.MakeCurrent();
        var store = Settings.InMemory().AttachTo(scene);
        const int initial = 1500;
        store.SetInt(StoreKeys.UserCoin, initial);
        // Today's daily reward already taken: it would come up over the menu.
        store.SetString(StoreKeys.DailyRewardDay, $"{scene.Clock.Now.Year}:{scene.Clock.Now.Month}:{scene.Clock.Now.Day}:0");
        scene.SetSingleton<IAndroidHost>(new DesktopBridge(scene, static () => { }, null, videoSeconds: 0.2f));
        GameScene.Build(scene);
        var bot = new AutoplayBot(scene, 4, 5);
        for (int frames = 0; !bot.Done && frames < 60 * 600; frames++)
        {
            bot.BeforeTick();
            scene.Tick(1f / 60f);
        }
        // The last end screen's reads settle on the next look.
        bot.BeforeTick();
        var r = bot.Result;
        Assert.True(bot.Done);
        Assert.True(r.items_bought > 0, "the bot bought something");
        Assert.True(r.coins_spent > 0);
        Assert.True(r.videos_watched > 0 && r.coins_credited > 0, $"videos {r.videos_watched}, credited {r.coins_credited}");
        Assert.Equal(PersistenData.Coin - initial, r.coins_earned - r.coins_spent + r.coins_credited);
        Assert.True(PersistenData.Coin >= 0);
    }
}
