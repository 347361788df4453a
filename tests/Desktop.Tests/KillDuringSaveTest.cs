using System.Diagnostics;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

/// <summary>
/// The real game, headless, playing and saving, killed with SIGKILL again and again in the middle of a save:
/// every time the next start must find the old file or the new one, whole, never half of one.
/// </summary>
public class KillDuringSaveTest
{
    const int Rounds = 20;

    // A player with progress to lose: the bot's wins only add to it.
    const string Start = """{"version": 1, "int": {"Privacy": 1, "UserCoin": 1000, "QuickPlayLevel": 3, "Weapon0": 1}, "float": {}, "string": {}}""";

    [SkippableFact]
    public void A_save_cut_by_kill_9_leaves_the_old_file_or_the_new_one()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGKILL is a Unix signal");
        var exe = GameExecutable.Find();
        var root = Path.Combine(Path.GetTempPath(), "stickbrawl-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(14);
        int midSave = 0;
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                var data = Path.Combine(root, round.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                var file = Path.Combine(data, Settings.FileName);
                File.WriteAllText(file, Start);
                var started = File.GetLastWriteTimeUtc(file);

                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { exe, "--headless", "--autoplay", "50", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();

                // Wait for the game to be saving (its first save is new), then a random moment of play, then the
                // next save in progress: the temporary file exists only between its creation and the rename.
                var clock = Stopwatch.StartNew();
                while (File.GetLastWriteTimeUtc(file) == started && clock.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
                    Thread.Sleep(5);
                Thread.Sleep(random.Next(0, 600));
                var deadline = clock.Elapsed + TimeSpan.FromSeconds(3);
                while (!File.Exists(file + ".tmp") && clock.Elapsed < deadline && !p.HasExited)
                    Thread.SpinWait(50);
                if (File.Exists(file + ".tmp"))
                    midSave++;
                Assert.False(p.HasExited, $"round {round}: the game ended before it was killed (exit {(p.HasExited ? p.ExitCode : 0)})");
                p.Kill();
                p.WaitForExit();

                using var log = Log.Capture();
                var store = Settings.Open(data);
                Assert.True(log.Warnings.Length == 0, $"round {round}: {string.Join("; ", log.Warnings)}");
                Assert.Null(store.MovedAsideTo);
                Assert.Empty(store.Repairs);
                // Old or new: the level and the owned weapon's upgrades never go back (coins may: the bot shops
                // between levels), and no purchase leaves the balance below zero.
                Assert.True(store.GetInt("UserCoin", -1) >= 0, $"round {round}: {store.GetInt("UserCoin", -1)} coins");
                Assert.True(store.GetInt("Weapon0", -1) >= 1, $"round {round}: weapon 0 at level {store.GetInt("Weapon0", -1)}");
                Assert.True(store.GetInt("QuickPlayLevel", -1) >= 3, $"round {round}: level {store.GetInt("QuickPlayLevel", -1)}");
                Assert.EndsWith("}\n", File.ReadAllText(file), StringComparison.Ordinal);
            }
            // Most kills must land inside a save, or the test proves little.
            Assert.True(midSave >= Rounds / 2, $"only {midSave} of {Rounds} kills came during a save");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
