using System.Diagnostics;

namespace Stickbrawl.Engine.Tests;

/// <summary>When the store saves: ordinary writes at the frame end, counters that change every frame later, and the disk off the frame.</summary>
public sealed class SaveSchedulingTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly Scene scene = new();
    double wall = 1000.0;

    public void Dispose() => folder.Dispose();

    Settings Open(bool background = false)
    {
        var s = Settings.Open(folder.Path).AttachTo(scene);
        s.BackgroundSaves = background;
        s.WallClock = () => wall;
        return s;
    }

    void Frame()
    {
        wall += 1.0 / 60.0;
        scene.Tick(1f / 60f);
    }

    float OnDisk(string key) => Settings.Open(folder.Path).GetFloat(key, -1f);

    [Fact]
    public void A_counter_written_every_frame_is_saved_every_five_wall_seconds_and_at_a_save_point()
    {
        var s = Open();

        // Running for a minute: one save per 5 s at most, each with the value of its frame.
        for (int frame = 1; frame <= 3600; frame++)
        {
            s.SetFloat("DailyMissionProgress0", frame, SavePolicy.Deferred);
            Frame();
        }
        Assert.InRange(s.SaveCount, 11, 12);
        Assert.InRange(OnDisk("DailyMissionProgress0"), 3600 - 300, 3600);
        Assert.True(s.HasUnsavedChanges);

        // A save point (level end, pause) saves what waits at this frame end, not 5 s later.
        int before = s.SaveCount;
        s.SetFloat("DailyMissionProgress0", 4000f, SavePolicy.Deferred);
        s.RequestSave();
        Frame();
        Assert.Equal(before + 1, s.SaveCount);
        Assert.Equal(4000f, OnDisk("DailyMissionProgress0"));

        // A save point with nothing waiting writes nothing; nor do idle frames.
        s.RequestSave();
        for (int i = 0; i < 600; i++)
            Frame();
        Assert.Equal(before + 1, s.SaveCount);
    }

    [Fact]
    public void An_ordinary_write_saves_at_the_frame_end_and_takes_the_waiting_counters_along()
    {
        var s = Open();
        s.SetFloat("DailyMissionProgress0", 7f, SavePolicy.Deferred);
        Frame();
        Assert.Equal(0, s.SaveCount);

        s.SetInt("UserCoin", 250);
        Frame();
        Assert.Equal(1, s.SaveCount);
        Assert.Equal(7f, OnDisk("DailyMissionProgress0"));
        Assert.False(s.HasUnsavedChanges);

        // The deferral starts again from the next counter write.
        wall += 4.0;
        s.SetFloat("DailyMissionProgress0", 8f, SavePolicy.Deferred);
        Frame();
        Assert.Equal(1, s.SaveCount);

        // Exit keeps what waits.
        s.Dispose();
        Assert.Equal(8f, OnDisk("DailyMissionProgress0"));
    }

    // A key first written mid-fight (a mission's progress) makes the frame end sort the keys again.
    [Fact]
    public void A_frame_end_that_saves_a_new_key_allocates_nothing_on_the_frame()
    {
        var s = Open(background: true);
        var keys = Enumerable.Range(0, 48).Select(i => "key" + i).ToArray();
        for (int i = 0; i < 40; i++)
            s.SetInt(keys[i], i);
        Frame();
        s.Flush();

        // One key out, one new key in: the table and the key list keep their size. The first round warms up.
        long bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 8; i++)
            {
                s.Flush();
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.DeleteKey(keys[round == 0 ? i : 40 + i]);
                s.SetInt(keys[round == 0 ? 40 + i : i], i);
                Frame();
                if (round == 1)
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        s.Flush();

        Assert.Equal(0L, bytes);
        var saved = Settings.Open(folder.Path);
        Assert.Equal((7, -1), (saved.GetInt(keys[7], -1), saved.GetInt(keys[47], -1)));
    }

    [Fact]
    public void A_background_save_leaves_the_frame_before_the_disk_and_the_newest_snapshot_wins()
    {
        var s = Open(background: true);
        int mainThread = Environment.CurrentManagedThreadId;
        var writerThreads = new List<int>();
        using var release = new ManualResetEventSlim(false);
        s.BeforeRename = () =>
        {
            lock (writerThreads)
                writerThreads.Add(Environment.CurrentManagedThreadId);
            release.Wait(TimeSpan.FromSeconds(20));
        };
        int WriterCount()
        {
            lock (writerThreads)
                return writerThreads.Count;
        }

        // The writer is held inside its first save; frames go on and keep writing.
        s.SetInt("UserCoin", 1);
        Frame();
        var held = Stopwatch.StartNew();
        while (WriterCount() == 0)
        {
            Assert.True(held.Elapsed < TimeSpan.FromSeconds(20), "the background save never started");
            Thread.Sleep(1);
        }
        for (int coins = 2; coins <= 30; coins++)
        {
            s.SetInt("UserCoin", coins);
            Frame();
        }
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(30, s.SaveCount);

        release.Set();
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(30, Settings.Open(folder.Path).GetInt("UserCoin", 0));
        lock (writerThreads)
        {
            Assert.DoesNotContain(mainThread, writerThreads);
            // Snapshots that waited behind the held save were replaced by newer ones, not queued up.
            Assert.Equal(2, writerThreads.Count);
        }
        Assert.Equal([Settings.FileName], folder.Names());
    }

    // Not the pool's: it lets an idle thread go after about 20 s, and the next save made a new one from the
    // main thread in the middle of a frame.
    [Fact]
    public void Background_saves_are_written_by_one_thread_of_the_stores_own_that_ends_with_it()
    {
        var s = Open(background: true);
        var writers = new List<Thread>();
        s.BeforeRename = () =>
        {
            lock (writers)
                writers.Add(Thread.CurrentThread);
        };
        for (int coins = 1; coins <= 3; coins++)
        {
            s.SetInt("UserCoin", coins);
            Frame();
            s.Flush();
        }

        Assert.Equal(3, writers.Count);
        var writer = writers[0];
        Assert.All(writers, w => Assert.Same(writer, w));
        Assert.NotSame(Thread.CurrentThread, writer);
        Assert.False(writer.IsThreadPoolThread);
        s.Dispose();
        Assert.True(writer.Join(TimeSpan.FromSeconds(10)), "the writer outlived the store");
        Assert.Equal(3, Settings.Open(folder.Path).GetInt("UserCoin", 0));
    }

    [Fact]
    public void A_background_save_that_fails_is_reported_once_on_the_main_thread_and_retried_after_a_new_write()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var dataDir = Path.Combine(blocker, "stickbrawl");
        using var log = Log.Capture();
        var s = Settings.Open(dataDir).AttachTo(scene);
        s.BackgroundSaves = true;

        for (int i = 0; i < 10; i++)
        {
            s.SetInt("UserCoin", i);
            Frame();
        }
        s.Flush();
        Assert.True(s.HasUnsavedChanges);
        // Said once, when the folder could not be made; the failed saves after it stay quiet.
        Assert.Contains("cannot", Assert.Single(log.Warnings), StringComparison.Ordinal);

        File.Delete(blocker);
        s.SetInt("UserCoin", 10);
        Frame();
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(10, Settings.Open(dataDir).GetInt("UserCoin", 0));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// The guarantee a player relies on: killed at any moment, even while a save is half written, the game
    /// starts next time from a whole file, one of the generations it saved and no older than one it finished.
    /// </summary>
    [Fact]
    public async Task A_process_killed_in_the_middle_of_saving_leaves_a_whole_file_of_the_last_or_a_newer_generation()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Stickbrawl.StoreSoak.dll");
        Assert.True(File.Exists(child), $"the child is built beside the tests: {child}");
        var random = new Random(15);
        for (int round = 0; round < 12; round++)
        {
            int promised = Settings.Open(folder.Path).GetInt("generation", 0);
            var start = new ProcessStartInfo("dotnet", [child, folder.Path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start)!;
            // Wait for a few promises, then kill at a random moment of the write cycle.
            int wanted = random.Next(1, 6);
            for (int seen = 0; seen < wanted;)
            {
                string? line;
                try
                {
                    line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                }
                catch (TimeoutException)
                {
                    p.Kill(entireProcessTree: true);
                    throw new Xunit.Sdk.XunitException($"round {round}: the child printed nothing for 30 s");
                }
                if (line is null)
                    throw new Xunit.Sdk.XunitException($"round {round}: the child stopped: " + await p.StandardError.ReadToEndAsync());
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    promised = int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
                    seen++;
                }
            }
            Thread.SpinWait(random.Next(0, 200_000));
            p.Kill(entireProcessTree: true);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"round {round}: the killed child did not go");

            using var log = Log.Capture();
            var s = Settings.Open(folder.Path);
            Assert.Empty(log.Warnings);
            int n = s.GetInt("generation", 0);
            Assert.True(n >= promised, $"round {round}: generation {n} on disk, but {promised} was saved");
            for (int k = 0; k < StoreSoak.Program.Keys; k++)
                Assert.Equal(new string('x', n % 97) + n, s.GetString("key" + k, "missing"));
        }
    }
}
