using System.Diagnostics;
using StbImageSharp;

namespace Stickbrawl.Desktop.Tests;

/// <summary>
/// The real executable in a window: --versus opens the join screen from the menu and three devices join;
/// the screenshot shows their three cards in the slot colours and the fourth still empty.
/// </summary>
public class VersusWindowTest
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    // Today's daily reward taken too, so the menu shows without it.
    static readonly string Returning =
        "{\"version\": 1, \"int\": {\"Privacy\": 1}, \"float\": {}, \"string\": {\"DailyRewardDay\": \"" + DateTime.Now.Year + ":" + DateTime.Now.Month + ":" + DateTime.Now.Day + ":0\"}}";

    // The cards' centres across the 1280 × 720 screen, and a patch of each card's face clear of its texts and buttons.
    static readonly int[] CardX = [175, 485, 795, 1105];

    [SkippableFact]
    public void TheJoinScreenShowsThreeJoinedSlotsInTheirColours()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STICKBRAWL_ASSETS")))
        {
            var repoAssets = Path.Combine(GameExecutable.RepoRoot(), "assets");
            Skip.IfNot(Directory.Exists(Path.Combine(repoAssets, "sprites")), $"no assets in {repoAssets}");
        }
        var shot = Path.Combine(Path.GetTempPath(), $"stickbrawl-versus-join-{Guid.NewGuid():N}.png");
        var data = Path.ChangeExtension(shot, ".data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Returning);
        // The bot presses the versus button after a second; the three devices are in from 2.2 s to 4.3 s.
        var psi = WindowSmokeTest.Launcher([GameExecutable.Find(), "--versus", "1", "--screenshot", shot, "--at", "3.5", "--data-dir", data]);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Limit))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {Limit.TotalMinutes} minutes\n{stderr.Result}");
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            var cards = new (int r, int g, int b)[CardX.Length];
            for (int c = 0; c < CardX.Length; c++)
                cards[c] = Mean(image, CardX[c] - 125, CardX[c] - 105, 400, 440);
            // P1 blue, P2 red, P3 green: each card's own channel leads.
            Assert.True(cards[0].b > cards[0].r && cards[0].b > cards[0].g, $"P1's card is not blue: {cards[0]}");
            Assert.True(cards[1].r > cards[1].g && cards[1].r > cards[1].b, $"P2's card is not red: {cards[1]}");
            Assert.True(cards[2].g > cards[2].r && cards[2].g > cards[2].b, $"P3's card is not green: {cards[2]}");
            // P4 is still empty: its grey card is far less blue than a joined blue one.
            Assert.True(cards[3].b * 1.3 < cards[0].b, $"P4's card looks joined: {cards[3]} against P1's {cards[0]}");
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, recursive: true);
        }
    }

    static (int r, int g, int b) Mean(ImageResult image, int x0, int x1, int y0, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
                n++;
            }
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
