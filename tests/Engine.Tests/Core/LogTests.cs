/*
 * Checks that the log's line writer tags each level and allocates nothing once warm, even for a
 * long message.
 */
using System.Text;

namespace Stickbrawl.Engine.Tests;

public class LogTests
{
    [Fact]
    public void The_default_sink_writes_tagged_lines_without_joining_a_string()
    {
        // The capacity is large enough for all the text, so the builder does not grow, and thus
        // allocate, while being measured.
        var text = new StringBuilder(1024);
        using var to = new StringWriter(text) { NewLine = "\n" };
        Log.WriteLine(to, LogLevel.Info, "warm");
        text.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Log.WriteLine(to, LogLevel.Info, "host request: VideoReawer6 (no host to show it)");
        Log.WriteLine(to, LogLevel.Warning, "a");
        Log.WriteLine(to, LogLevel.Error, "b");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("[info] host request: VideoReawer6 (no host to show it)\n[warn] a\n[error] b\n", text.ToString());
        Assert.Equal(0L, bytes);
    }
}
