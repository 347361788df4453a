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
        var sink = Sink;
        if (sink is null)
            return;
        lock (gate)
            sink(level, message);
    }

    static void DefaultSink(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        System.Console.Error.WriteLine($"[{tag}] {message}");
    }
}
