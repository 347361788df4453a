using System.Buffers;
using System.Globalization;

namespace Stickbrawl.Engine;

/// <summary>
/// The key-value store everything lasting lives in: integers, floats and strings by key, read with a default.
/// Reads come from an in-memory table and never touch the disk or allocate. Writes mark the table and it is
/// saved to <c>settings.json</c> at the end of the frame, on <see cref="Flush"/> and on <see cref="Dispose"/>.
/// A save is atomic (temporary file, flushed to disk, renamed over the old one; a link at the path is saved through
/// to its target). Trouble with the file never throws: a value of the wrong kind or out of its kind's range is
/// repaired on its own and the rest kept; only a file that cannot be parsed, or something that is not a file
/// (a pipe, a device, a folder), is moved aside, and the game starts from the defaults; a folder that cannot be
/// written leaves the store working from memory. Each such trouble is logged once. Main thread only.
/// </summary>
public sealed class Settings : IFrameEndStage, IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A settings file bigger than this is not ours to read (the game's own is a few kilobytes).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly Dictionary<string, SettingValue> table = new(StringComparer.Ordinal);
    readonly Clock? clock;
    readonly ArrayBufferWriter<byte> buffer = new();
    readonly List<string> sortedKeys = new();

    // Something is in memory that is not on disk.
    bool unsaved;
    // Written since the last save attempt; a frame end only tries again after a new write.
    bool writtenSinceAttempt;
    // The file on disk must stay as it is (it could not be moved aside, or a newer build wrote it).
    bool keepFileUntouched;
    // The last save failed and said so; stay quiet until one succeeds.
    bool saveFailureReported;
    // Real time of the scene at the last frame-end save.
    float lastFrameSave = float.NegativeInfinity;
    List<string> repairs = new();
    string? movedAsideTo;
    string? unreadableKeptAt;

    Settings(string? directory, Clock? clock)
    {
        Directory = directory is null ? null : Path.GetFullPath(directory);
        this.clock = clock;
    }

    /// <summary>A store that keeps everything in memory and never touches the disk (headless runs, benchmarks).</summary>
    public static Settings InMemory() => new(null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/>, creating the folder if needed, and reads its
    /// <c>settings.json</c>. Never throws for trouble with the folder or the file; see the class summary.
    /// <paramref name="clock"/> stamps the name of a file moved aside (the machine's clock when null).
    /// </summary>
    public static Settings Open(string directory, Clock? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var s = new Settings(directory, clock);
        s.Load();
        return s;
    }

    /// <summary>The data folder, or null for a store in memory.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>
    /// Where an unreadable settings file was moved at open (the full path), or null. The game tells the player:
    /// their progress could not be read, and the old file is kept there.
    /// </summary>
    public string? MovedAsideTo => movedAsideTo;

    /// <summary>An unreadable settings file that could not be moved aside and is left where it is, or null.</summary>
    public string? UnreadableKeptAt => unreadableKeptAt;

    /// <summary>What was repaired key by key when the file was read (each also logged once).</summary>
    public IReadOnlyList<string> Repairs => repairs;

    /// <summary>Writes that have not reached the disk yet (a failed save keeps them here).</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <summary>Number of keys of every kind.</summary>
    public int Count => table.Count;

    /// <summary>
    /// Shortest real time between two saves at frame ends (0: every frame that wrote). Code that writes every frame
    /// (mission progress while running) would otherwise put a disk flush in every frame; a later frame, <see cref="Flush"/>
    /// and <see cref="Dispose"/> still save what waits.
    /// </summary>
    public float MinSaveInterval { get; set; }

    /// <summary>Called by the writer after the temporary file is on disk and before it is renamed (tests stop it there).</summary>
    internal Action? BeforeRename { get; set; }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return table.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return table.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return table.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;
    }

    /// <summary>The key's integer, when it holds one.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found = table.TryGetValue(key, out var v) && v.Kind == SettingKind.Int;
        value = found ? v.Int : 0;
        return found;
    }

    /// <summary>The key's float, when it holds one.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found = table.TryGetValue(key, out var v) && v.Kind == SettingKind.Float;
        value = found ? v.Float : 0f;
        return found;
    }

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return table.ContainsKey(key);
    }

    // ---- writes ----

    /// <summary>Stores an integer; a value of another kind under the key is replaced.</summary>
    public void SetInt(string key, int value) => Put(key, SettingValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, SettingValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (table.Remove(key))
            MarkWritten();
    }

    public void DeleteAll()
    {
        if (table.Count == 0)
            return;
        table.Clear();
        MarkWritten();
    }

    void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting what is already there changes nothing on disk either.
        if (table.TryGetValue(key, out var old) && old.SameAs(value))
            return;
        table[key] = value;
        MarkWritten();
    }

    void MarkWritten()
    {
        unsaved = true;
        writtenSinceAttempt = true;
    }

    // ---- scene ----

    /// <summary>Publishes the store as the scene's <see cref="Settings"/> singleton and saves it at the end of every frame that wrote.</summary>
    public Settings AttachTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetSingleton(this);
        scene.AddFrameEndStage(this);
        return this;
    }

    void IFrameEndStage.OnFrameEnd(Scene scene)
    {
        if (!writtenSinceAttempt)
            return;
        float now = scene.Time.realtimeSinceStartup;
        if (now - lastFrameSave < MinSaveInterval)
            return;
        lastFrameSave = now;
        Save();
    }

    /// <summary>Saves now if anything is unsaved. Never throws for trouble with the disk.</summary>
    public void Flush()
    {
        if (unsaved)
            Save();
    }

    /// <summary>Saves what is unsaved (the host calls it on exit). The store stays usable.</summary>
    public void Dispose() => Flush();

    // ---- the file ----

    void Load()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure($"cannot create the data folder {Directory} ({e.Message})");
            return;
        }

        var bytes = SettingsPath.ReadAll(FilePath!, MaxFileBytes, out var unreadable);
        if (unreadable is not null)
        {
            MoveAside(unreadable);
            return;
        }
        if (bytes is null)
            return; // a fresh install

        var found = new List<string>();
        switch (SettingsFile.Read(bytes, table, found, out var problem, out _))
        {
            case SettingsFile.ReadResult.Ok:
                foreach (var r in found)
                    Log.Warning($"Settings: {FilePath}: {r}");
                repairs = found;
                // Save the repaired values, so each repair is made and reported once.
                if (found.Count > 0)
                    MarkWritten();
                return;
            case SettingsFile.ReadResult.NewerVersion:
                keepFileUntouched = true;
                unreadableKeptAt = FilePath;
                Log.Warning($"Settings: {FilePath} is kept as it is because {problem}; starting from the defaults and not saving this session");
                return;
            default:
                MoveAside(problem);
                return;
        }
    }

    /// <summary>Renames an unreadable file out of the way so its bytes survive and the game can save again.</summary>
    void MoveAside(string problem)
    {
        var stamp = (clock?.Now ?? DateTime.Now).ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        try
        {
            for (int n = 2; ; n++)
            {
                try
                {
                    SettingsPath.Rename(FilePath!, target);
                    break;
                }
                catch (IOException) when (SettingsPath.Occupied(target) && n < 100)
                {
                    target = $"{FilePath}.corrupt-{stamp}-{n}";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepFileUntouched = true;
            Log.Warning($"Settings: {FilePath} is unreadable because {problem}, and it could not be moved aside ({e.Message}); " +
                "starting from the defaults and not saving, so the file stays as it is");
            unreadableKeptAt = FilePath;
            return;
        }
        movedAsideTo = target;
        Log.Warning($"Settings: {FilePath} is unreadable because {problem}; moved it to {Path.GetFileName(target)} and started from the defaults");
    }

    void Save()
    {
        writtenSinceAttempt = false;
        if (Directory is null || keepFileUntouched)
            return;

        buffer.ResetWrittenCount();
        SettingsFile.Write(buffer, table, sortedKeys);
        if (buffer.WrittenCount > MaxFileBytes)
        {
            // The reader would refuse such a file; keep the last one that it can read.
            ReportSaveFailure($"the settings have grown to {buffer.WrittenCount} bytes, more than {MaxFileBytes}");
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // A link at the settings path keeps pointing where the player put it: the new file replaces its target.
            var target = SettingsPath.SaveTarget(FilePath!);
            var temp = target + ".tmp";
            using (var tmp = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(buffer.WrittenSpan);
                tmp.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(e.Message);
            return;
        }

        unsaved = false;
        if (saveFailureReported)
        {
            saveFailureReported = false;
            Log.Info($"Settings: saving to {FilePath} works again");
        }
    }

    void ReportSaveFailure(string why)
    {
        if (saveFailureReported)
            return;
        saveFailureReported = true;
        Log.Warning($"Settings: cannot save to {FilePath}: {why}; the game goes on from memory and changes may be lost at exit");
    }
}
