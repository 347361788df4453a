using System.Diagnostics;
using Stickbrawl.Content;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Bench;

/// <summary>
/// The spending side headless: the first open of the shop (building every tile), the shop open and idle, and
/// the share of earned coins the bot spends over twenty levels (as <c>--headless --autoplay 20 --seed 5</c>).
/// </summary>
static class ShopFigures
{
    const float Frame = 1f / 60f;
    const int IdleFrames = 600;
    const int Levels = 20;
    const int Seed = 5;

    public static void Run()
    {
        Open();
        Economy();
    }

    static void Open()
    {
        // A first run warms the JIT up, so neither measured run pays for compiling the demonstration's code.
        Idle(openShop: false);
        var (openMs, withShop, clean) = Idle(openShop: true);
        var (_, menuOnly, _) = Idle(openShop: false);
        Figures.Emit("shop.open.ms", openMs, "ms (first open and its frame)");
        Figures.Emit("shop.frame.alloc_bytes", withShop, "bytes (mean per frame, shop open and idle over the menu's fight)");
        Figures.Emit("shop.frame.allocation_free_share", clean, "of frames");
        // The same seed and frames without the shop: the demonstration behind allocates alike, so the
        // difference is the shop's own.
        Figures.Emit("shop.frame.alloc_bytes.own", withShop - menuOnly, "bytes (mean per frame, shop minus menu alone)");
    }

    static (double openMs, double bytes, double cleanShare) Idle(bool openShop)
    {
        var scene = new Scene(Seed);
        Settings.InMemory().AttachTo(scene);
        UISystem.Of(scene).SetWindowSize(1280, 720);
        BenchAssets.Furnish(scene);
        var game = GameScene.Build(scene);
        scene.MakeCurrent();
        PersistenData.Privacy = 1;
        for (int i = 0; i < 90; i++)
            scene.Tick(Frame);
        var sw = Stopwatch.StartNew();
        if (openShop)
            game.menuUI!.OpenShop();
        scene.Tick(Frame);
        sw.Stop();

        // Past the opening tween and the grid's layout, then idle: nothing pressed.
        for (int i = 0; i < 60; i++)
            scene.Tick(Frame);
        long allocated = 0;
        int clean = 0;
        for (int i = 0; i < IdleFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Tick(Frame);
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            if (a == 0)
                clean++;
        }
        return (sw.Elapsed.TotalMilliseconds, (double)allocated / IdleFrames, (double)clean / IdleFrames);
    }

    static void Economy()
    {
        var scene = new Scene(Seed);
        Settings.InMemory().AttachTo(scene);
        scene.SetSingleton<IAndroidHost>(new DesktopBridge(scene, static () => { }));
        BenchAssets.Furnish(scene);
        GameScene.Build(scene);
        scene.MakeCurrent();
        var bot = new AutoplayBot(scene, Levels, Seed);
        for (long frames = 0; !bot.Done && frames < (long)(Levels * AutoplayRun.LevelLimitSeconds / Frame); frames++)
        {
            bot.BeforeTick();
            scene.Tick(Frame);
        }
        bot.BeforeTick();
        var r = bot.Result;
        Figures.Emit("game.autoplay.coins_spent_share", r.coins_earned > 0 ? (double)r.coins_spent / r.coins_earned : double.NaN, "spent / earned");
        Figures.Emit("game.autoplay.items_bought", r.items_bought, $"items in {r.levels} levels");
        Figures.Emit("game.autoplay.videos_watched", r.videos_watched, "videos");
    }
}
