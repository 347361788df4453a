/*
 * Lays out a data folder with a damaged or odd settings file, opens it the way the game does, and
 * compares the coins and level that come out. A Case pairs a setup action with the expected
 * values, and short factories such as Kept, Coin and Lost build the table from one healthy JSON
 * text. Play does the work for both tests, running the open under a time limit. The theory judges
 * the cases one by one, while the fact counts how many keep their values and prints the figure.
 */
using System.Text;
using Stickbrawl.Engine;
using Xunit.Abstractions;

namespace Stickbrawl.GameTests;

/// <summary>
/// Settings files a hand edit, a crash, an older build or a hostile user could leave behind. A file the reader can
/// still parse must keep the player's coins and level (repaired where the value itself is bad); only a file that
/// cannot be parsed at all, or something that is not a file, starts from the defaults. No case may hang or throw.
/// </summary>
public sealed class HostileSettingsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must match UserCoin and QuickPlayLevel in IntLines, since the cases that spoil something
    /// else expect exactly these numbers back.
    /// </summary>
    const int Coins = 4321;
    const int Level = 17;

    // A healthy file of a player well into the game; each case spoils one thing in it.
    static readonly string[] IntLines =
    [
        "\"HealPowerUps\": 2",
        "\"Music\": 0",
        "\"QuickPlayLevel\": 17",
        "\"UserCoin\": 4321",
        "\"Weapon3\": 1",
    ];

    /// <summary>
    /// Builds the healthy text, with any section's content swapped out. Null keeps the normal
    /// content, while an empty string leaves a section as braces around two spaces, which the cases
    /// that replace a whole section search for. The head has to bring its own trailing comma. The
    /// method's name hides System.IO.File inside this class, so that one is written in full.
    /// </summary>
    static string File(string? ints = null, string? floats = null, string? strings = null, string head = "\"version\": 1,", string tail = "") =>
        "{ " + head +
        " \"int\": { " + (ints ?? string.Join(", ", IntLines)) + " }," +
        " \"float\": { " + (floats ?? "\"DailyMissionProgress0\": 3.5") + " }," +
        " \"string\": { " + (strings ?? "\"MissionDay\": \"18:12:2026\"") + " } }" + tail;

    /// <summary>The int section with one key's value replaced by <paramref name="json"/>.</summary>
    static string IntValue(string key, string json) =>
        File(ints: string.Join(", ", IntLines.Select(l => l.StartsWith($"\"{key}\"", StringComparison.Ordinal) ? $"\"{key}\": {json}" : l)));

    /// <summary>How a case lays out the data folder.</summary>
    public sealed record Case(string Name, Action<string> Setup, int ExpectCoins, int ExpectLevel, bool Unreadable = false)
    {
        /// <summary>
        /// Gives the short name instead of the long text a record prints by default, which would
        /// include the setup delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Returns an action instead of writing at once, because the folder does not exist until Play
    /// creates it. WriteAllText adds no byte order mark, so the case that wants one puts it into
    /// the text.
    /// </summary>
    static Action<string> Text(string text) => dir => System.IO.File.WriteAllText(Path.Combine(dir, Settings.FileName), text);

    /// <summary>
    /// For content that no string can carry. The bad UTF-8 case cuts the last four characters, the
    /// closing braces, so the string value is still open, adds 0xC3 0x28, where the second byte
    /// cannot continue the first, and then closes everything again.
    /// </summary>
    static Action<string> Bytes(byte[] bytes) => dir => System.IO.File.WriteAllBytes(Path.Combine(dir, Settings.FileName), bytes);

    /// <summary>
    /// The damage lies elsewhere, so both values must come through unchanged.
    /// </summary>
    static Case Kept(string name, string text) => new(name, Text(text), Coins, Level);

    /// <summary>
    /// Only the coin value is spoiled; the level must survive beside it.
    /// </summary>
    static Case Coin(string name, string json, int expect) => new(name, Text(IntValue("UserCoin", json)), expect, Level);

    /// <summary>
    /// The mirror of Coin: the level is spoiled and the coins must survive.
    /// </summary>
    static Case Lvl(string name, string json, int expect) => new(name, Text(IntValue("QuickPlayLevel", json)), Coins, expect);

    /// <summary>
    /// Expects the defaults, 0 coins and level 0, and marks the case so that the counting test
    /// leaves it out. The truncated text, for example, stops after 40 characters, inside the int
    /// section and before the coins.
    /// </summary>
    static Case Lost(string name, Action<string> setup) => new(name, setup, 0, 0, Unreadable: true);

    /// <summary>
    /// Has to stay below IntLines: static fields are initialised in the order they are written, and
    /// building these cases reads that array. The numbers show the repair rules: a fraction is cut
    /// (2.5 gives 2), a value too large becomes the maximum (3000000000 gives int.MaxValue, a level
    /// gives MaxQuickPlayLevel), a negative one becomes 0, text holding a number is read as that
    /// number, and any other kind of value gives 0.
    /// </summary>
    public static readonly Case[] Cases =
    [
        // The coin balance itself is bad: repaired on its own, the rest kept.
        Coin("coins as a whole float", "5000.0", 5000),
        Coin("coins as a numeric string", "\"5000\"", 5000),
        Coin("coins as a fraction", "2.5", 2),
        Coin("coins beyond int", "3000000000", int.MaxValue),
        Coin("coins beyond float", "1e39", int.MaxValue),
        Coin("coins far negative", "-1e39", 0),
        Coin("coins negative", "-500", 0),
        Coin("coins null", "null", 0),
        Coin("coins an array", "[5000]", 0),
        Coin("coins an object", "{ \"n\": 5000 }", 0),
        Coin("coins true", "true", 0),
        Coin("coins a word", "\"lots\"", 0),
        Coin("coins NaN text", "\"NaN\"", 0),
        // The level itself is bad.
        Lvl("level int max", "2147483647", PersistenData.MaxQuickPlayLevel),
        Lvl("level negative", "-5", 0),
        Lvl("level as text", "\"17\"", 17),
        Lvl("level as a whole float", "17.0", 17),
        Lvl("level null", "null", 0),
        Lvl("level beyond int", "1e12", PersistenData.MaxQuickPlayLevel),
        // Another key is bad: coins and level stay.
        Kept("power-ups negative", IntValue("HealPowerUps", "-3")),
        Kept("power-ups a word", IntValue("HealPowerUps", "\"many\"")),
        Kept("music an array", IntValue("Music", "[1]")),
        Kept("weapon level huge", IntValue("Weapon3", "1e20")),
        Kept("weapon level negative", IntValue("Weapon3", "-7")),
        Kept("mission progress beyond float", File(floats: "\"DailyMissionProgress0\": 1e39")),
        Kept("mission progress a word", File(floats: "\"DailyMissionProgress0\": \"much\"")),
        Kept("mission progress an object", File(floats: "\"DailyMissionProgress0\": {}")),
        Kept("mission progress negative", File(floats: "\"DailyMissionProgress0\": -50")),
        Kept("mission day a number", File(strings: "\"MissionDay\": 18122026")),
        Kept("mission day an object", File(strings: "\"MissionDay\": { \"d\": 18 }")),
        Kept("mission day out of the calendar", File(strings: "\"MissionDay\": \"99:99:9999\"")),
        Kept("reward day garbage", File(strings: "\"DailyRewardDay\": \"garbage\"")),
        Kept("mission type out of range", File(ints: string.Join(", ", IntLines) + ", \"DailyMissionType0\": 999")),
        Kept("start weapon not owned", File(ints: string.Join(", ", IntLines) + ", \"UsingWeapon\": 12345")),
        Kept("language negative", File(ints: string.Join(", ", IntLines) + ", \"Language\": -9")),
        // The structure is odd but the values can still be read.
        Kept("float section an array", File(floats: "").Replace("\"float\": {  }", "\"float\": [1, 2]", StringComparison.Ordinal)),
        Kept("string section a string", File(strings: "").Replace("\"string\": {  }", "\"string\": \"x\"", StringComparison.Ordinal)),
        Kept("string section null", File(strings: "").Replace("\"string\": {  }", "\"string\": null", StringComparison.Ordinal)),
        Kept("unknown section", File(tail: "").Replace("\"version\": 1,", "\"version\": 1, \"colour\": { \"x\": [\"red\"] },", StringComparison.Ordinal)),
        Kept("duplicate coin key, last wins", File(ints: "\"UserCoin\": 10, " + string.Join(", ", IntLines))),
        Kept("no version", File(head: "")),
        Kept("version as text", File(head: "\"version\": \"1\",")),
        Kept("version 0", File(head: "\"version\": 0,")),
        Kept("version a fraction", File(head: "\"version\": 1.5,")),
        Kept("byte order mark", "\uFEFF" + File()),
        Kept("text after the object", File(tail: "\n}}} and more")),
        Kept("comments and trailing commas", File(ints: "// edited by hand\n" + string.Join(", ", IntLines) + ",")),
        Kept("CRLF and tabs", File().Replace(" ", "\r\n\t", StringComparison.Ordinal)),
        Kept("key with odd characters", File(ints: string.Join(", ", IntLines) + ", \"k\\u0000\\n杀\": 1")),
        Kept("a 100 KB string", File(strings: "\"MissionDay\": \"18:12:2026\", \"Adventure1\": \"" + new string('1', 100_000) + "\"")),
        Kept("deep nesting in an unknown field", File(head: "\"version\": 1, \"deep\": " + new string('[', 100) + new string(']', 100) + ",")),
        new("bad UTF-8 in one string", Bytes([.. Encoding.UTF8.GetBytes(File(strings: "\"MissionDay\": \"18:12:2026\", \"Adventure1\": \"")[..^4]), 0xC3, 0x28, .. "\" } }"u8]), Coins, Level),
        new("symlink to a good file", dir =>
        {
            // The target sits beside the link in the same folder, so a link as such must not be a
            // reason to refuse the file.
            var real = Path.Combine(dir, "real.json");
            System.IO.File.WriteAllText(real, File());
            System.IO.File.CreateSymbolicLink(Path.Combine(dir, Settings.FileName), real);
        }, Coins, Level),
        // Nothing the reader can use.
        Lost("empty file", Text("")),
        Lost("truncated", Text(File()[..40])),
        Lost("not JSON", Text("UserCoin=4321\nQuickPlayLevel=17\n")),
        Lost("a top-level array", Text("[" + File() + "]")),
        Lost("NUL bytes", Bytes(new byte[4096])),
        Lost("binary garbage", Bytes(Enumerable.Range(0, 512).Select(i => (byte)((i * 7919 + 13) % 256)).ToArray())),
        Lost("over the size cap", dir =>
        {
            using var f = System.IO.File.Create(Path.Combine(dir, Settings.FileName));
            // One byte past the cap is the smallest size that is over it, and setting the length
            // avoids building the content in memory.
            f.SetLength(Settings.MaxFileBytes + 1);
        }),
        Lost("a FIFO", dir => MakeFifo(Path.Combine(dir, Settings.FileName))),
        Lost("a directory", dir => Directory.CreateDirectory(Path.Combine(dir, Settings.FileName))),
        Lost("a link to a device", dir => System.IO.File.CreateSymbolicLink(Path.Combine(dir, Settings.FileName), "/dev/zero")),
        Lost("a dangling link", dir => System.IO.File.CreateSymbolicLink(Path.Combine(dir, Settings.FileName), Path.Combine(dir, "gone.json"))),
        Lost("a link to itself", dir => System.IO.File.CreateSymbolicLink(Path.Combine(dir, Settings.FileName), Path.Combine(dir, Settings.FileName))),
    ];

    /// <summary>
    /// .NET has no call for creating a FIFO, so the system's mkfifo command does it.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // If the command failed there would be no FIFO to open, and the case could pass on the
        // defaults without testing anything.
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<Case> All => new(Cases);

    /// <summary>Opens the store in a fresh folder laid out by the case, as the game would at start, and reads coins and level.</summary>
    static (int coins, int level, string folder) Play(Case c, TimeSpan limit)
    {
        // A new GUID per run keeps cases apart, even when both tests work through the same table
        // at once.
        var folder = Path.Combine(Path.GetTempPath(), "stickbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        c.Setup(folder);
        // Runs on another thread because a blocked read cannot be interrupted from here: opening a
        // FIFO with no writer waits, and /dev/zero never ends. The caller can then give up after
        // the limit.
        var run = Task.Run(() =>
        {
            var scene = new Scene();
            // PersistenData is static and takes no store, so the settings must be attached before
            // it is used.
            Settings.Open(folder, scene.Clock).AttachTo(scene);
            // Repair comes before the two reads, since the expected values are the repaired ones.
            PersistenData.RepairStoredValues();
            return (PersistenData.Coin, PersistenData.QuickPlayLevel);
        });
        // Wait returns false when time runs out, which becomes an exception naming the case. An
        // exception inside the task is rethrown here, wrapped in an AggregateException.
        if (!run.Wait(limit))
            throw new TimeoutException($"{c.Name}: opening the store did not return within {limit.TotalSeconds} s");
        return (run.Result.Item1, run.Result.Item2, folder);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_hostile_file_never_hangs_and_keeps_what_can_be_read(Case c)
    {
        // Windows has no mkfifo, so this case ends there without checking anything.
        if (OperatingSystem.IsWindows() && c.Name.Contains("FIFO", StringComparison.Ordinal))
            return;
        // Capturing starts before Play so that errors logged while opening the file are seen too.
        using var log = Log.Capture();
        var (coins, level, folder) = Play(c, TimeSpan.FromSeconds(10));
        // The folder is removed even when an assertion fails.
        try
        {
            Assert.Equal((c.ExpectCoins, c.ExpectLevel), (coins, level));
            // Only errors are forbidden; the test makes no demand about lesser log entries.
            Assert.Empty(log.Errors);
        }
        finally
        {
            TryDelete(folder);
        }
    }

    [Fact]
    public void Figure_cases_that_keep_coins_and_level()
    {
        int kept = 0, keepable = 0;
        var failed = new List<string>();
        foreach (var c in Cases)
        {
            // Files that cannot be parsed have nothing to keep, so they do not count towards the
            // target.
            if (c.Unreadable)
                continue;
            keepable++;
            try
            {
                var (coins, level, folder) = Play(c, TimeSpan.FromSeconds(10));
                TryDelete(folder);
                // Kept means matching the case's expectation, so a balance of null that is
                // repaired to 0 counts as well.
                if (coins == c.ExpectCoins && level == c.ExpectLevel)
                    kept++;
                else
                    failed.Add($"{c.Name}: {coins}/{level}");
            }
            catch (Exception e)
            {
                // A failing case is noted and the loop goes on, so one exception does not hide the
                // result of the rest.
                failed.Add($"{c.Name}: {e.GetType().Name}");
            }
        }
        // The figure is given against the whole table, with the parseable cases in brackets; a
        // full success therefore still shows fewer than the total.
        output.WriteLine($"hostile settings cases that keep coins and level: {kept}/{Cases.Length} ({keepable} parseable)");
        foreach (var f in failed)
            output.WriteLine("  lost: " + f);
        // Asserted last, so the figure and the list of lost cases are printed even when the test
        // fails.
        Assert.Equal(keepable, kept);
    }

    /// <summary>
    /// Cleaning up is best effort: an IOException, such as a file still in use, leaves the folder
    /// behind and does not fail the test. Other exceptions pass through.
    /// </summary>
    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
