/*
 * Pins down the settings store: typed values under string keys, when they reach the disk, the JSON
 * they become, and what opening does with a damaged, newer or unreachable file. A typical test
 * writes through one store and then opens a second one on the same folder, so the assertion sees
 * the disk and not the first store's memory. Between the two there must be a Flush, a Dispose, or
 * a scene tick after AttachTo, because a setter alone leaves the file as it was. Tests of bad
 * input put the file in place first and start the log capture before opening, so that warnings
 * from loading are counted.
 */
using System.Text;

namespace Stickbrawl.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes the need for cleanup in the tests.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    Settings Reopen() => Settings.Open(folder.Path);

    /// <summary>
    /// The first column only names the key; Put and Get go by the runtime type of the boxed value,
    /// so a float row needs its f suffix. The rows are the hard ones for a text format: JSON has no
    /// number for NaN or the infinities, quotes and control characters need escaping, and the emoji
    /// is a surrogate pair.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int", 0 },
        { "int", -1 },
        { "int", int.MinValue },
        { "int", int.MaxValue },
        { "float", 0.1f },
        { "float", -0f },
        { "float", float.Epsilon },
        { "float", float.MaxValue },
        { "float", 1234.5678f },
        { "float", float.NaN },
        { "float", float.PositiveInfinity },
        { "float", float.NegativeInfinity },
        { "string", "" },
        { "string", "2026:12:18:2" },
        { "string", "quote \" backslash \\ newline \n tab \t nul \0" },
        { "string", "杀 {0} 敌人 ✓ 😀" },
    };

    /// <summary>
    /// A value that is neither int nor float is cast to string, so a row of any other type fails
    /// here with an InvalidCastException.
    /// </summary>
    static void Put(Settings s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of "like" matters, it picks the getter. The defaults 42 and "default" do not
    /// occur in Values, so a lost value cannot pass for a stored one.
    /// </summary>
    static object Get(Settings s, string key, object like) => like switch
    {
        int => s.GetInt(key, 42),
        float => s.GetFloat(key, 42f),
        _ => s.GetString(key, "default"),
    };

    /// <summary>
    /// Floats are compared by their bits because ordinary equality is too loose here: -0f equals
    /// 0f, yet their bits are 0x80000000 and 0. The same comparison lets NaN match itself.
    /// </summary>
    static void AssertSameValue(object expected, object actual)
    {
        if (expected is float f)
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual));
        else
            Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_exactly_and_survives_a_restart(string kind, object value)
    {
        var key = "key-" + kind;
        // Leaving this block disposes the store, and that is what writes the file; there is no
        // Flush.
        using (var s = Settings.Open(folder.Path))
        {
            Assert.False(s.HasKey(key));
            AssertSameValue(value is int ? 42 : value is float ? 42f : "default", Get(s, key, value));
            Put(s, key, value);
            AssertSameValue(value, Get(s, key, value));
            Assert.True(s.HasKey(key));
        }

        var again = Reopen();
        AssertSameValue(value, Get(again, key, value));
    }

    [Fact]
    public void A_key_of_another_kind_reads_as_the_asked_default_and_a_write_replaces_its_kind()
    {
        var s = Settings.Open(folder.Path);
        s.SetString("k", "5");
        // The text "5" is not converted: a getter of another kind treats the key as absent and
        // returns the caller's default.
        Assert.Equal(7, s.GetInt("k", 7));
        Assert.Equal(1.5f, s.GetFloat("k", 1.5f));
        Assert.Equal("5", s.GetString("k", "d"));

        s.SetInt("k", 9);
        Assert.Equal("d", s.GetString("k", "d"));
        Assert.Equal(9, s.GetInt("k", 7));
        s.Flush();

        var again = Reopen();
        Assert.Equal(9, again.GetInt("k", 7));
        Assert.Equal("d", again.GetString("k", "d"));
        // A count of one shows that SetInt replaced the string. Had it stayed beside the int, the
        // file would carry "k" in two sections.
        Assert.Equal(1, again.Count);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var s = Settings.Open(folder.Path);
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        s.Flush();

        s.DeleteKey("b");
        s.Flush();
        var afterDelete = Reopen();
        Assert.Equal(1, afterDelete.GetInt("a", 0));
        Assert.False(afterDelete.HasKey("b"));
        Assert.Equal("3", afterDelete.GetString("c", ""));

        // Deleting must count as a change just like a write, or this Flush would have nothing to
        // do and the next open would still find "a" and "c".
        afterDelete.DeleteAll();
        afterDelete.Flush();
        Assert.Equal(0, Reopen().Count);
    }

    [Fact]
    public void The_end_of_a_frame_saves_only_after_a_write()
    {
        var scene = new Scene();
        var s = Settings.Open(folder.Path).AttachTo(scene);
        // AttachTo returns the store it was called on and registers it with the scene, which is
        // how a tick comes to save it.
        Assert.Same(s, scene.GetSingleton<Settings>());

        s.SetInt("coins", 10);
        // The setter has only changed memory so far; the file appears with the tick.
        Assert.False(File.Exists(folder.SettingsFile));
        scene.Tick(1f / 60f);
        Assert.Equal(10, Reopen().GetInt("coins", 0));
        Assert.False(s.HasUnsavedChanges);

        // With the file gone, a frame without writes must not bring it back; a frame with one does.
        File.Delete(folder.SettingsFile);
        scene.Tick(1f / 60f);
        s.SetInt("coins", 10); // unchanged: nothing to save
        scene.Tick(1f / 60f);
        Assert.False(File.Exists(folder.SettingsFile));

        s.SetInt("coins", 11);
        scene.Tick(1f / 60f);
        Assert.Equal(11, Reopen().GetInt("coins", 0));
        // Saving writes a temporary file and renames it over the real one, so a leftover .tmp
        // would mean the rename did not happen.
        Assert.DoesNotContain(Settings.FileName + ".tmp", folder.Names());
    }

    [Fact]
    public void Dispose_saves_what_is_unsaved()
    {
        var s = Settings.Open(folder.Path);
        s.SetFloat("progress", 3.25f);
        Assert.True(s.HasUnsavedChanges);
        // With no Flush and no scene, Dispose is the only way for the value to reach the disk.
        s.Dispose();
        Assert.Equal(3.25f, Reopen().GetFloat("progress", 0f));
    }

    [Fact]
    public void The_file_is_versioned_readable_json_that_does_not_depend_on_write_order()
    {
        var a = Settings.Open(folder.Path);
        a.SetString("MissionDay", "18:12:2026");
        a.SetInt("UserCoin", 250);
        a.SetFloat("DailyMissionProgress0", 3.5f);
        a.SetInt("Music", 0);
        a.Flush();
        var text = File.ReadAllText(folder.SettingsFile);

        // Music was written last among the ints but comes first, so the keys of a section are
        // sorted. The blank line before the closing quotes stands for the newline at the end of
        // the file. Line endings are evened out on both sides because a raw string takes those of
        // the source file.
        Assert.Equal(
            """
            {
              "version": 1,
              "int": {
                "Music": 0,
                "UserCoin": 250
              },
              "float": {
                "DailyMissionProgress0": 3.5
              },
              "string": {
                "MissionDay": "18:12:2026"
              }
            }

            """.ReplaceLineEndings("\n"),
            text.ReplaceLineEndings("\n"));

        // The same final values arrive in another order, and UserCoin passes through 1 on its way
        // to 250. The bytes must still be equal, so neither order nor history may leave a trace in
        // the file.
        using var other = new TempFolder();
        var b = Settings.Open(other.Path);
        b.SetInt("Music", 0);
        b.SetFloat("DailyMissionProgress0", 3.5f);
        b.SetInt("UserCoin", 1);
        b.SetString("MissionDay", "18:12:2026");
        b.SetInt("UserCoin", 250);
        b.Flush();
        Assert.Equal(File.ReadAllBytes(folder.SettingsFile), File.ReadAllBytes(other.SettingsFile));
    }

    [Fact]
    public void Reads_do_not_allocate()
    {
        var s = Settings.InMemory();
        s.SetInt("UserCoin", 5);
        s.SetFloat("f", 1f);
        s.SetString("s", "x");
        int sum = 0;
        // Long enough for the JIT to settle: a tier-up inside the measured loop can allocate on this thread.
        for (int i = 0; i < 10_000; i++)
            sum += s.GetInt("UserCoin", 0) + (int)s.GetFloat("f", 0f) + s.GetString("s", "").Length + s.GetInt("missing", 1);

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            sum += s.GetInt("UserCoin", 0) + (int)s.GetFloat("f", 0f) + s.GetString("s", "").Length + s.GetInt("missing", 1) + (s.HasKey("s") ? 1 : 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A warm-up round adds 5 + 1 + 1 + 1 = 8, and a measured one 9 because HasKey adds 1,
        // which makes 170,000 in all. Checking the sum also proves that the reads returned the
        // stored values.
        Assert.Equal(10_000 * 8 + 10_000 * 9, sum);
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var scene = new Scene();
        var s = Settings.InMemory().AttachTo(scene);
        s.SetInt("a", 1);
        scene.Tick(1f / 60f);
        s.Dispose();
        // With no path there is nowhere to save, so the change still counts as unsaved after the
        // tick and the Dispose, and the value can still be read.
        Assert.Null(s.FilePath);
        Assert.Equal(1, s.GetInt("a", 0));
        Assert.True(s.HasUnsavedChanges);
    }

    // ---- bad input ----

    static readonly byte[] Garbage = Enumerable.Range(0, 512).Select(i => (byte)((i * 7919 + 13) % 256)).ToArray();

    /// <summary>
    /// Contents that give no usable JSON object, so the whole file is given up. The array is valid
    /// JSON with the wrong root, and a single missing colon inside a section is enough, in contrast
    /// to the well-formed files with bad values in RepairedFiles.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty file", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"int\": {\n    \"UserCoin\": 25") },
        { "not json", Encoding.UTF8.GetBytes("UserCoin=250\nMusic=0\n") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "broken syntax inside a section", Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"UserCoin\" 250 } }") },
        { "binary garbage", Garbage },
    };

    /// <summary>A file whose syntax holds but whose values do not: each bad value is repaired on its own.</summary>
    public static TheoryData<string, string, string, string> RepairedFiles => new()
    {
        // what, the file, the int section as read ("key=value;..."), the start of the one warning
        { "string in int", "{ \"version\": 1, \"int\": { \"UserCoin\": \"250\", \"Music\": 0 } }", "Music=0;UserCoin=250", "\"int\".\"UserCoin\"" },
        { "fraction in int", "{ \"version\": 1, \"int\": { \"UserCoin\": 2.5, \"Music\": 0 } }", "Music=0;UserCoin=2", "\"int\".\"UserCoin\"" },
        { "int overflow", "{ \"version\": 1, \"int\": { \"UserCoin\": 3000000000, \"Music\": 0 } }", "Music=0;UserCoin=2147483647", "\"int\".\"UserCoin\"" },
        { "int underflow", "{ \"version\": 1, \"int\": { \"UserCoin\": -1e300, \"Music\": 0 } }", "Music=0;UserCoin=-2147483648", "\"int\".\"UserCoin\"" },
        { "null in int", "{ \"version\": 1, \"int\": { \"UserCoin\": null, \"Music\": 0 } }", "Music=0", "\"int\".\"UserCoin\"" },
        { "object in int", "{ \"version\": 1, \"int\": { \"UserCoin\": { \"a\": [1] }, \"Music\": 0 } }", "Music=0", "\"int\".\"UserCoin\"" },
        { "float overflow", "{ \"version\": 1, \"int\": { \"Music\": 0 }, \"float\": { \"p\": 1e39 } }", "Music=0", "\"float\".\"p\"" },
        { "word in float", "{ \"version\": 1, \"int\": { \"Music\": 0 }, \"float\": { \"p\": \"much\" } }", "Music=0", "\"float\".\"p\"" },
        { "number in string", "{ \"version\": 1, \"int\": { \"Music\": 0 }, \"string\": { \"MissionDay\": 18122026 } }", "Music=0", "\"string\".\"MissionDay\"" },
        { "section not object", "{ \"version\": 1, \"int\": { \"Music\": 0 }, \"string\": [1] }", "Music=0", "\"string\" is not an object" },
        { "no version", "{ \"int\": { \"Music\": 0 } }", "Music=0", "\"version\" is missing" },
        { "trailing text", "{ \"version\": 1, \"int\": { \"Music\": 0 } } and more", "Music=0", "text after" },
    };

    [Theory]
    [MemberData(nameof(RepairedFiles))]
    public void A_bad_value_is_repaired_on_its_own_logged_once_and_the_rest_kept(string what, string file, string ints, string warning)
    {
        _ = what;
        File.WriteAllText(folder.SettingsFile, file);
        using var log = Log.Capture();

        var s = Settings.Open(folder.Path);

        // Keys that did not survive are left out: a null UserCoin gives "Music=0", while 2.5 is
        // cut to 2 and gives "Music=0;UserCoin=2". The fixed array sets the order, whatever the
        // order in the file.
        var read = string.Join(';', new[] { "Music", "UserCoin" }.Where(k => s.TryGetInt(k, out _)).Select(k => $"{k}={s.GetInt(k)}"));
        Assert.Equal(ints, read);
        // A file moved aside would also start with this name, so it takes the null MovedAsideTo on
        // the next line to show that the file stayed in place.
        Assert.StartsWith(Settings.FileName, Assert.Single(folder.Names()), StringComparison.Ordinal);
        Assert.Null(s.MovedAsideTo);
        Assert.Contains(warning, Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Single(s.Repairs);

        // The repaired values are saved, so the next start has nothing to repair.
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        var again = Reopen();
        Assert.Equal(ints, string.Join(';', new[] { "Music", "UserCoin" }.Where(k => again.TryGetInt(k, out _)).Select(k => $"{k}={again.GetInt(k)}")));
        // The capture is still running, so a second repair during Reopen would show up as another
        // warning. No setter was called before the Flush, which means that the repair itself has
        // to leave the store with something to save.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Bad_utf8_in_one_string_drops_that_string_only()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a valid second byte. The file is
        // put together from bytes because encoding a C# string could not produce this. The JSON
        // around the bad string is well formed, so "a" has to survive.
        File.WriteAllBytes(folder.SettingsFile, [.. "{ \"version\": 1, \"string\": { \"a\": \"ok\", \"s\": \""u8, 0xC3, 0x28, .. "\" } }"u8]);
        using var log = Log.Capture();
        var s = Settings.Open(folder.Path);
        Assert.Equal("ok", s.GetString("a", ""));
        Assert.False(s.HasKey("s"));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_moved_aside_intact_and_the_store_starts_from_the_defaults(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(folder.SettingsFile, content);
        var clock = new Clock();
        // A fixed clock makes the new name predictable: 10:30:05 UTC on this day becomes the
        // suffix 20261218T103005Z.
        clock.Set(new DateTime(2026, 12, 18, 10, 30, 5, DateTimeKind.Utc));
        using var log = Log.Capture();

        var s = Settings.Open(folder.Path, clock);

        Assert.Equal(0, s.Count);
        Assert.Equal(-1, s.GetInt("UserCoin", -1));
        var aside = folder.File("settings.json.corrupt-20261218T103005Z");
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file is moved and not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(folder.SettingsFile));
        var line = Assert.Single(log.Warnings);
        Assert.Contains("settings.json.corrupt-20261218T103005Z", line, StringComparison.Ordinal);
        Assert.Equal(aside, s.MovedAsideTo);

        // The game saves again, and the bytes moved aside stay as they were.
        s.SetInt("UserCoin", 5);
        s.Flush();
        Assert.Equal(5, Reopen().GetInt("UserCoin", 0));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_over_the_size_cap_is_moved_aside_unread()
    {
        // SetLength makes the file one byte longer than the cap without writing any content. The
        // block has to close the handle before the store opens the same path.
        using (var f = File.Create(folder.SettingsFile))
            f.SetLength(Settings.MaxFileBytes + 1);
        using var log = Log.Capture();

        var s = Settings.Open(folder.Path);

        Assert.Equal(0, s.Count);
        var aside = Assert.Single(folder.Names());
        // No clock is passed in, so the time stamp is unknown and only the start of the name can
        // be checked.
        Assert.StartsWith("settings.json.corrupt-", aside, StringComparison.Ordinal);
        Assert.Equal(Settings.MaxFileBytes + 1, new FileInfo(folder.File(aside)).Length);
        Assert.Contains("more than", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var clock = new Clock();
        clock.Set(new DateTime(2026, 12, 18, 10, 30, 5, DateTimeKind.Utc));
        File.WriteAllText(folder.SettingsFile, "first");
        // This first open has already moved "first" away, so the next write creates a new file.
        // The clock does not advance, both moves want the same name, and the second one gets the
        // suffix "-2".
        Settings.Open(folder.Path, clock);
        File.WriteAllText(folder.SettingsFile, "second");
        Settings.Open(folder.Path, clock);

        Assert.Equal("first", File.ReadAllText(folder.File("settings.json.corrupt-20261218T103005Z")));
        Assert.Equal("second", File.ReadAllText(folder.File("settings.json.corrupt-20261218T103005Z-2")));
    }

    [Fact]
    public void A_file_from_a_newer_format_is_left_untouched_and_not_overwritten()
    {
        var newer = "{ \"version\": 2, \"int\": { \"UserCoin\": 999 }, \"colour\": { \"x\": \"red\" } }";
        File.WriteAllText(folder.SettingsFile, newer);
        using var log = Log.Capture();

        var s = Settings.Open(folder.Path);
        // The answer is the default 0 and not 999: nothing is taken from a newer file, not even a
        // section this version knows.
        Assert.Equal(0, s.GetInt("UserCoin", 0));
        s.SetInt("UserCoin", 5);
        s.Flush();
        s.Dispose();

        Assert.Equal(newer, File.ReadAllText(folder.SettingsFile));
        // One name in the folder means that the newer file was not moved aside and that neither
        // the Flush nor the Dispose left a temporary file.
        Assert.Equal([Settings.FileName], folder.Names());
        Assert.Contains("version 2", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_fields_of_the_same_version_are_ignored()
    {
        File.WriteAllText(folder.SettingsFile, "\uFEFF{ \"version\": 1, \"note\": { \"by\": [\"hand\"] }, \"int\": { \"UserCoin\": 7 } }");
        using var log = Log.Capture();
        Assert.Equal(7, Settings.Open(folder.Path).GetInt("UserCoin", 0));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_for_the_next_start()
    {
        var s = Settings.Open(folder.Path);
        s.SetInt("UserCoin", 100);
        s.Flush();

        s.SetInt("UserCoin", 200);
        // The hook runs once the temporary file is written and before it replaces the old one, so
        // throwing here stops the save where a crash would.
        s.BeforeRename = () => throw new CrashException();
        Assert.Throws<CrashException>(s.Flush);

        // The new text reached the disk beside the old file, which is untouched.
        Assert.Contains("200", File.ReadAllText(folder.SettingsFile + ".tmp"), StringComparison.Ordinal);
        using var log = Log.Capture();
        // The first store is left undisposed, since its Dispose would try to save the 200 again.
        var next = Reopen();
        Assert.Equal(100, next.GetInt("UserCoin", 0));
        Assert.Empty(log.Warnings);

        // The next save replaces the leftover temporary file.
        next.SetInt("UserCoin", 300);
        next.Flush();
        Assert.Equal(300, Reopen().GetInt("UserCoin", 0));
        Assert.Equal([Settings.FileName], folder.Names());
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot be satisfied by a real I/O error from the
    /// save.
    /// </summary>
    sealed class CrashException : Exception;

    [Fact]
    public void An_uncreatable_folder_runs_from_memory_and_says_so_once()
    {
        // A folder under a regular file cannot be made, not even by root.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var dataDir = Path.Combine(blocker, "stickbrawl");
        using var log = Log.Capture();

        var scene = new Scene();
        var s = Settings.Open(dataDir).AttachTo(scene);
        // Each round changes the value, so every tick has something to save and fails again; the
        // single warning below covers all ten frames.
        for (int i = 0; i < 10; i++)
        {
            s.SetInt("UserCoin", i);
            scene.Tick(1f / 60f);
        }
        s.Flush();
        s.Dispose();

        Assert.Equal(9, s.GetInt("UserCoin", 0));
        Assert.True(s.HasUnsavedChanges);
        Assert.Contains("cannot", Assert.Single(log.Warnings), StringComparison.Ordinal);

        // Once the folder can be made, the next save writes everything from memory.
        File.Delete(blocker);
        // The store has already been disposed, yet it takes this write and saves it at the tick.
        // Dispose therefore must not cut it off from the scene or drop its values: UserCoin is
        // still 9 from the last round of the loop.
        s.SetString("later", "yes");
        scene.Tick(1f / 60f);
        var again = Settings.Open(dataDir);
        Assert.Equal(9, again.GetInt("UserCoin", 0));
        Assert.Equal("yes", again.GetString("later", ""));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Settings_too_big_for_the_reader_are_not_saved_over_a_good_file()
    {
        var s = Settings.Open(folder.Path);
        s.SetInt("UserCoin", 5);
        s.Flush();
        using var log = Log.Capture();

        // The value alone is as long as the cap, one byte per "x", so the JSON around it pushes
        // the file over. Saved anyway, it would be moved aside at the next start and the good
        // settings would go with it.
        s.SetString("huge", new string('x', (int)Settings.MaxFileBytes));
        s.Flush();

        Assert.Equal(5, Reopen().GetInt("UserCoin", 0));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_linked_settings_file_is_read_and_saved_through_to_its_target()
    {
        using var elsewhere = new TempFolder();
        var real = elsewhere.File("synced.json");
        File.WriteAllText(real, "{ \"version\": 1, \"int\": { \"UserCoin\": 40 } }");
        File.CreateSymbolicLink(folder.SettingsFile, real);

        var s = Settings.Open(folder.Path);
        Assert.Equal(40, s.GetInt("UserCoin", 0));
        s.SetInt("UserCoin", 41);
        s.Flush();

        // The link must still be a link. A rename onto the settings path itself would have put a
        // plain file in its place and left the target at 40.
        Assert.Equal(real, new FileInfo(folder.SettingsFile).LinkTarget);
        Assert.Equal(41, Reopen().GetInt("UserCoin", 0));
        Assert.Contains("41", File.ReadAllText(real), StringComparison.Ordinal);
        // The temporary file sat beside the target, so the rename replaced it in one step.
        Assert.Equal(["synced.json"], elsewhere.Names());
    }

    /// <summary>
    /// Labels for the switch in the test below; "looping link" is the one that its default branch
    /// handles.
    /// </summary>
    public static TheoryData<string> SpecialFiles => new() { "fifo", "folder", "device link", "looping link" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Something_other_than_a_file_at_the_path_never_blocks_and_is_moved_aside(string what)
    {
        switch (what)
        {
            case "fifo":
                // Opening a named pipe for reading normally waits until someone opens it for
                // writing, and here nobody does.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [folder.SettingsFile]))
                    p.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(folder.SettingsFile);
                // The file inside shows later that the folder was moved with its contents and not
                // deleted or emptied.
                File.WriteAllText(Path.Combine(folder.SettingsFile, "inside.txt"), "kept");
                break;
            case "device link":
                // Reading /dev/zero never reaches an end, so a reader that follows the link and
                // reads to the end would not return.
                File.CreateSymbolicLink(folder.SettingsFile, "/dev/zero");
                break;
            default:
                // The link points at itself, so it can never be resolved to a target.
                File.CreateSymbolicLink(folder.SettingsFile, folder.SettingsFile);
                break;
        }
        using var log = Log.Capture();

        // A blocked open would never come back; the wait gives up and fails the test instead.
        var s = await Task.Run(() => Settings.Open(folder.Path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, s.Count);
        Assert.NotNull(s.MovedAsideTo);
        Assert.Single(log.Warnings);
        if (what == "folder")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(s.MovedAsideTo!, "inside.txt")));
        // Moving the obstacle away has freed the path, so an ordinary save and reopen must work
        // again.
        s.SetInt("UserCoin", 5);
        s.Flush();
        Assert.Equal(5, Reopen().GetInt("UserCoin", 0));
    }

    public static TheoryData<string> ReadOnlyCases => new() { "no file", "good file", "bad file" };

    /// <summary>
    /// Root is not held back by permission bits and could write to the folder anyway, so the test
    /// would prove nothing there.
    /// </summary>
    [NotAsRootTheory]
    [MemberData(nameof(ReadOnlyCases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_runs_from_memory_keeps_the_file_and_says_so_once(string start)
    {
        // Null means that there is no file at the start, and the end of the test then expects the
        // folder to be empty.
        byte[]? original = start switch
        {
            "good file" => Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"UserCoin\": 40 } }"),
            "bad file" => Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": "),
            _ => null,
        };
        if (original is not null)
            File.WriteAllBytes(folder.SettingsFile, original);
        // Read and execute still allow listing the folder and opening the file; without write,
        // nothing in it can be created, renamed or deleted. The files have to be written before
        // this line.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var log = Log.Capture();

        var scene = new Scene();
        var s = Settings.Open(folder.Path).AttachTo(scene);
        // Only the good file gives 40. The bad one cannot be moved aside here, but the store still
        // starts from the defaults.
        Assert.Equal(start == "good file" ? 40 : 0, s.GetInt("UserCoin", 0));
        for (int i = 0; i < 10; i++)
        {
            s.SetInt("UserCoin", 100 + i);
            scene.Tick(1f / 60f);
        }
        s.Dispose();

        Assert.Equal(109, s.GetInt("UserCoin", 0));
        // For the bad file both the move aside and the saves fail, and together they may give no
        // more than one warning.
        Assert.Single(log.Warnings);
        if (original is null)
            Assert.Empty(folder.Names());
        else
            Assert.Equal(original, File.ReadAllBytes(folder.SettingsFile));
    }
}
