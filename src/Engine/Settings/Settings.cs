using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Stickbrawl.Engine;

/// <summary>Which save a write asks for.</summary>
public enum SavePolicy
{
    /// <summary>Saved at the end of the frame (coins, ownership, levels, options: they change rarely).</summary>
    AtFrameEnd,

    /// <summary>
    /// A counter that changes every frame (mission progress): kept in memory and saved with the next save, on
    /// <see cref="Settings.RequestSave"/>, or <see cref="Settings.DeferredSaveSeconds"/> of wall time after it changed.
    /// </summary>
    Deferred,
}

/// <summary>
/// The key-value store everything lasting lives in: integers, floats and strings by key, read with a default.
/// Reads come from an in-memory table and never touch the disk or allocate. Writes mark the table and it is
/// saved to <c>settings.json</c> at the end of the frame (deferred counters later, see <see cref="SavePolicy"/>),
/// on <see cref="Flush"/> and on <see cref="Dispose"/>. A save is atomic (temporary file, flushed to disk,
/// renamed over the old one; a link at the path is saved through to its target). With <see cref="BackgroundSaves"/>
/// the frame end only takes a snapshot of the table's text and the store's own thread writes it. Trouble with the file
/// never throws: a value of the wrong kind or out of its kind's range is repaired on its own and the rest kept;
/// only a file that cannot be parsed, or something that is not a file (a pipe, a device, a folder), is moved
/// aside, and the game starts from the defaults; a folder that cannot be written leaves the store working from
/// memory. Each such trouble is logged once. Main thread only (the background writer touches only its snapshot).
/// </summary>
public sealed class Settings : IFrameEndStage, IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A settings file bigger than this is not ours to read (the game's own is a few kilobytes).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Wall seconds a deferred counter waits at most before it is saved (so at most 12 such saves a minute).</summary>
    public const double DeferredSaveSeconds = 5.0;

    readonly Dictionary<string, SettingValue> table = new(StringComparer.Ordinal);
    readonly Clock? clock;
    readonly List<string> sortedKeys = new();
    System.Text.Json.Utf8JsonWriter? json;

    // Guards the two buffers and the writer's state below; the table itself never leaves the main thread.
    readonly object gate = new();
    // The next snapshot to write (filled on the main thread) and the one being written.
    ArrayBufferWriter<byte> pendingBytes = new();
    ArrayBufferWriter<byte> writingBytes = new();
    bool hasPending;
    long pendingVersion;
    // The writer has a snapshot to write or is writing one.
    bool writerBusy;
    // The flag that ends the writer thread, while one runs; it starts when background saves are switched on. The
    // store's own thread rather than the pool's: the pool lets an idle thread go after about 20 s, and the next
    // save then made one from the main thread, in the middle of a frame.
    StrongBox<bool>? writerStop;
    // What the writer finished with, for the main thread to report: null nothing new, "" a success, else why it failed.
    string? writerOutcome;
    // Bumped by every write; savedVersion is the newest one on disk.
    long version;
    long savedVersion;

    // An ordinary write since the last save attempt; a frame end only tries again after a new write.
    bool writtenSinceAttempt;
    // A deferred write since the last save attempt, and the wall time of the first of them.
    bool deferredSinceAttempt;
    double deferredSince;
    // Someone asked for the deferred writes to be saved at this frame end.
    bool saveRequested;
    // The key set changed since the keys were last sorted.
    bool keysChanged = true;
    // The file on disk must stay as it is (it could not be moved aside, or a newer build wrote it).
    bool keepFileUntouched;
    // The last save failed and said so; stay quiet until one succeeds.
    bool saveFailureReported;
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
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return savedVersion != version;
        }
    }

    /// <summary>Number of keys of every kind.</summary>
    public int Count => table.Count;

    /// <summary>
    /// Frame-end saves are written by the store's own thread from a snapshot, so the frame never waits for the disk.
    /// <see cref="Flush"/> and <see cref="Dispose"/> still write on the caller's thread and return once it is on disk.
    /// </summary>
    public bool BackgroundSaves
    {
        get => backgroundSaves;
        set
        {
            backgroundSaves = value;
            if (value)
                StartWriter();
        }
    }

    bool backgroundSaves;

    /// <summary>Seconds of a monotonic wall clock; a benchmark that plays faster than real time replaces it with the game's.</summary>
    public Func<double> WallClock { get; set; } = StopwatchSeconds;

    /// <summary>Saves started (frame ends and flushes that had something to write to a file).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Called by the writer after the temporary file is on disk and before it is renamed (tests stop it there).</summary>
    internal Action? BeforeRename { get; set; }

    static double StopwatchSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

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
    public void SetInt(string key, int value, SavePolicy policy = SavePolicy.AtFrameEnd) => Put(key, SettingValue.OfInt(value), policy);

    public void SetFloat(string key, float value, SavePolicy policy = SavePolicy.AtFrameEnd) => Put(key, SettingValue.OfFloat(value), policy);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingValue.OfString(value), SavePolicy.AtFrameEnd);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (table.Remove(key))
        {
            keysChanged = true;
            MarkWritten(SavePolicy.AtFrameEnd);
        }
    }

    public void DeleteAll()
    {
        if (table.Count == 0)
            return;
        table.Clear();
        keysChanged = true;
        MarkWritten(SavePolicy.AtFrameEnd);
    }

    void Put(string key, SettingValue value, SavePolicy policy)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(table, key, out bool existed);
        // Setting what is already there changes nothing on disk either.
        if (existed && slot.SameAs(value))
            return;
        slot = value;
        if (!existed)
            keysChanged = true;
        MarkWritten(policy);
    }

    void MarkWritten(SavePolicy policy)
    {
        version++;
        if (policy == SavePolicy.AtFrameEnd)
        {
            writtenSinceAttempt = true;
        }
        else if (!deferredSinceAttempt)
        {
            deferredSinceAttempt = true;
            deferredSince = WallClock();
        }
    }

    /// <summary>
    /// Saves deferred counters at the end of this frame (level end, pause, focus loss, a change of screen):
    /// moments when the player may stop playing.
    /// </summary>
    public void RequestSave() => saveRequested = true;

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
        ReportWriterOutcome();
        bool requested = saveRequested;
        saveRequested = false;
        bool due = writtenSinceAttempt
            || (deferredSinceAttempt && (requested || WallClock() - deferredSince >= DeferredSaveSeconds));
        if (!due)
            return;
        if (BackgroundSaves)
            QueueSave();
        else
            Save();
    }

    /// <summary>
    /// Saves now, on this thread, if anything is unsaved, after any background save has finished; returns once
    /// it is on disk. Never throws for trouble with the disk.
    /// </summary>
    public void Flush()
    {
        WaitForWriter();
        ReportWriterOutcome();
        if (HasUnsavedChanges)
            Save();
    }

    /// <summary>Saves what is unsaved (the host calls it on exit) and ends the writer thread. The store stays usable.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            if (writerStop is not null)
                writerStop.Value = true;
            writerStop = null;
            Monitor.PulseAll(gate);
        }
    }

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
                    MarkWritten(SavePolicy.AtFrameEnd);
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
        var stamp = (clock ?? new Clock()).Now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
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

    /// <summary>Writes the table's text into <paramref name="into"/>; false (and said so) when there is nothing to write to.</summary>
    bool TakeSnapshot(ArrayBufferWriter<byte> into)
    {
        writtenSinceAttempt = false;
        deferredSinceAttempt = false;
        if (Directory is null || keepFileUntouched)
            return false;

        if (keysChanged)
        {
            SettingsFile.SortKeys(table, sortedKeys);
            keysChanged = false;
        }
        into.ResetWrittenCount();
        SettingsFile.Write(into, table, sortedKeys, ref json);
        if (into.WrittenCount > MaxFileBytes)
        {
            // The reader would refuse such a file; keep the last one that it can read.
            ReportSaveFailure($"the settings have grown to {into.WrittenCount} bytes, more than {MaxFileBytes}");
            return false;
        }
        SaveCount++;
        return true;
    }

    /// <summary>Saves on this thread.</summary>
    void Save()
    {
        long saving = version;
        if (!TakeSnapshot(pendingBytes))
            return;
        var failure = WriteFile(pendingBytes.WrittenSpan, rethrow: true);
        lock (gate)
        {
            if (failure is null && saving > savedVersion)
                savedVersion = saving;
        }
        ReportOutcome(failure ?? "");
    }

    /// <summary>Takes a snapshot at the frame end and leaves the writing to the writer thread.</summary>
    void QueueSave()
    {
        StartWriter();
        lock (gate)
        {
            // A snapshot the writer has not picked up yet is simply replaced by this newer one.
            if (!TakeSnapshot(pendingBytes))
                return;
            pendingVersion = version;
            hasPending = true;
            writerBusy = true;
            Monitor.PulseAll(gate);
        }
    }

    void StartWriter()
    {
        lock (gate)
            writerStop ??= NewWriter();
    }

    // On its own: the lambda's closure is made where its captured variable's scope begins, which in the
    // caller would be every save.
    StrongBox<bool> NewWriter()
    {
        var stop = new StrongBox<bool>();
        new Thread(() => WriteSnapshots(stop)) { IsBackground = true, Name = "Settings writer" }.Start();
        return stop;
    }

    // The writer thread: writes each snapshot as it comes, until the store ends it.
    void WriteSnapshots(StrongBox<bool> stop)
    {
        while (true)
        {
            long saving;
            lock (gate)
            {
                while (!hasPending)
                {
                    writerBusy = false;
                    Monitor.PulseAll(gate);
                    if (stop.Value)
                        return;
                    Monitor.Wait(gate);
                }
                (pendingBytes, writingBytes) = (writingBytes, pendingBytes);
                saving = pendingVersion;
                hasPending = false;
            }
            var failure = WriteFile(writingBytes.WrittenSpan, rethrow: false);
            lock (gate)
            {
                if (failure is null && saving > savedVersion)
                    savedVersion = saving;
                writerOutcome = failure ?? "";
            }
        }
    }

    void WaitForWriter()
    {
        lock (gate)
        {
            while (writerBusy)
                Monitor.Wait(gate);
        }
    }

    /// <summary>Null when the bytes are in the file, else why not. Any thread.</summary>
    string? WriteFile(ReadOnlySpan<byte> bytes, bool rethrow)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            // A link at the settings path keeps pointing where the player put it: the new file replaces its target.
            var target = SettingsPath.SaveTarget(FilePath!);
            var temp = target + ".tmp";
            using (var tmp = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(bytes);
                tmp.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        catch (Exception e) when (!rethrow)
        {
            // The writer thread must not take the process down; the main thread reports it.
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    void ReportWriterOutcome()
    {
        string? outcome;
        lock (gate)
        {
            outcome = writerOutcome;
            writerOutcome = null;
        }
        if (outcome is not null)
            ReportOutcome(outcome);
    }

    void ReportOutcome(string failure)
    {
        if (failure.Length > 0)
        {
            ReportSaveFailure(failure);
        }
        else if (saveFailureReported)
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
