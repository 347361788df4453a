using Stickbrawl.Engine;

namespace Stickbrawl.Game.Tests;

/// <summary>
/// Collects the log lines written by the current test. <see cref="Log.Sink"/> is global and tests run in
/// parallel, so one shared sink routes each line to the capture of the test that wrote it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    static readonly AsyncLocal<LogCapture?> current = new();
    static readonly object gate = new();
    static bool installed;

    readonly List<string> lines = new();

    public LogCapture()
    {
        lock (gate)
        {
            if (!installed)
            {
                var previous = Log.Sink;
                Log.Sink = (level, text) =>
                {
                    var capture = current.Value;
                    if (capture is null)
                        previous?.Invoke(level, text);
                    else
                        lock (capture.lines)
                            capture.lines.Add(text);
                };
                installed = true;
            }
        }
        current.Value = this;
    }

    public string[] Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    public void Dispose() => current.Value = null;
}
