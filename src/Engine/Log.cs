namespace Stickbrawl.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The developer log. The front end decides where lines go; tests and autoplay read the counts.</summary>
public static class Log
{
    static readonly object gate = new();
    static int warnings;
    static int errors;

    /// <summary>Where lines go. Defaults to standard error; set to null to drop them.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    public static int WarningCount => warnings;
    public static int ErrorCount => errors;

    static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>
    /// Collects the lines written on this flow of control (a test) until disposed, instead of sending them to the sink.
    /// Tests run in parallel and the sink is global, so they capture rather than swap the sink.
    /// </summary>
    /// <param name="capacity">Room for the lines expected, so a measured path that logs allocates nothing of the capture's.</param>
    public static LogCapture Capture(int capacity = 0)
    {
        var c = new LogCapture(capture.Value, capacity);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (capture.Value == c)
            capture.Value = c.outer;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message)
    {
        Interlocked.Increment(ref warnings);
        Write(LogLevel.Warning, message);
    }

    public static void Error(string message)
    {
        Interlocked.Increment(ref errors);
        Write(LogLevel.Error, message);
    }

    public static void Exception(Exception e, string context)
    {
        Error($"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public static void ResetCounts()
    {
        Interlocked.Exchange(ref warnings, 0);
        Interlocked.Exchange(ref errors, 0);
    }

    static void Write(LogLevel level, string message)
    {
        var c = capture.Value;
        if (c is not null)
        {
            c.Add(level, message);
            return;
        }
        var sink = Sink;
        if (sink is null)
            return;
        lock (gate)
            sink(level, message);
    }

#pragma warning disable RS0030 // the default sink is where every log line ends up
    static void DefaultSink(LogLevel level, string message) => WriteLine(System.Console.Error, level, message);
#pragma warning restore RS0030

    /// <summary>"[info] message" and a line end, written in pieces: a line logged at a button press joins no new string.</summary>
    internal static void WriteLine(TextWriter to, LogLevel level, string message)
    {
        to.Write(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " });
        to.WriteLine(message);
    }
}

/// <summary>The lines one flow of control wrote while capturing; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    internal readonly LogCapture? outer;
    readonly List<(LogLevel level, string text)> lines;

    internal LogCapture(LogCapture? outer, int capacity)
    {
        this.outer = outer;
        lines = new(capacity);
    }

    internal void Add(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((level, text));
    }

    public IReadOnlyList<(LogLevel level, string text)> Entries
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    public string[] Lines => Entries.Select(l => l.text).ToArray();

    public string[] Warnings => Entries.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).ToArray();

    public string[] Errors => Entries.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray();

    public void Dispose() => Log.EndCapture(this);
}
