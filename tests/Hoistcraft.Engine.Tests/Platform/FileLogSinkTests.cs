/*
 * Runs the file log sink against a disk that fills up, a device that refuses writes, a
 * neighbouring sink that throws, and a size limit. Each test gets its own temp folder, made in the
 * constructor and deleted in Dispose. The two failure tests register their sinks with the global
 * Log and remove them in a finally block, so a failed assertion does not leave a sink attached for
 * later tests. The rotation test writes to its sink directly.
 */
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Tests.Platform;

/// <summary>Logging never takes the game down: a full disk drops lines, counts them and says so once it can write again.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hoistcraft-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(folder, "hoistcraft.log");

    public FileLogSinkTests() => Directory.CreateDirectory(folder);
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    /// <summary>A file that fills up while <see cref="Full"/> is set, as a disk with no space left does.</summary>
    private sealed class FillingFile(string path) : FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1)
    {
        /// <summary>
        /// Static because the sink opens the stream itself through the factory, so the test holds
        /// no instance to set. It outlives a test, hence the reset before the sink is built.
        /// </summary>
        public static bool Full;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before the base call, so a refused line leaves no bytes behind.
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void AFullDiskDropsAndCountsLinesAndTheNextWritableLineSaysHowManyWereLost()
    {
        FillingFile.Full = false;
        using var sink = new FileLogSink(LogPath, FileLogSink.DefaultSizeLimit, p => new FillingFile(p));
        Log.AddSink(sink);
        try
        {
            Log.Info("before");
            FillingFile.Full = true;
            Log.Error("lost one");
            Log.Exception(new InvalidOperationException("lost two"));
            Assert.Equal(2, sink.DroppedLines);
            FillingFile.Full = false;
            Log.Info("after");
            Log.Info("later");
        }
        finally { Log.RemoveSink(sink); }

        var lines = File.ReadAllLines(LogPath);
        // The notice goes in ahead of the first line that succeeds, and its 2 stands for "lost
        // one" and "lost two".
        Assert.Equal(["before", "Warning: 2 log line(s) could not be written (No space left on device) and were dropped.", "after", "later"], lines);
        Assert.Equal(0, sink.DroppedLines);
    }

    [Fact]
    public void ARealFullDeviceAndASinkThatThrowsNeverReachTheCaller()
    {
        var throwing = new ThrowingSink();
        Log.AddSink(throwing);
        // A buffer size of 0 sends each write straight to the device, so it fails during the log
        // call and not at a later flush.
        using var full = new FileLogSink(LogPath, FileLogSink.DefaultSizeLimit, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0));
        Log.AddSink(full);
        try
        {
            // Logged from inside a catch block, as error handling does.
            try { throw new IOException("disk"); }
            catch (IOException e) { Log.Exception(e); Log.Error("second"); }
        }
        finally { Log.RemoveSink(full); Log.RemoveSink(throwing); }
        if (File.Exists("/dev/full")) Assert.Equal(2, full.DroppedLines);
        // This sink was added first, so its exception must neither stop the sink after it nor get
        // it detached before the second call.
        Assert.Equal(2, throwing.Calls);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;
        public void Write(LogLevel level, string line) { Calls++; throw new IOException("sink broken"); }
    }

    [Fact]
    public void TheLogMovesToADotOneFileAtItsSizeLimit()
    {
        // Each line is 49 characters plus its ending, so 100 lines make about 5000 bytes and pass
        // the limit several times over.
        using (var sink = new FileLogSink(LogPath, 1000))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));
        Assert.True(new FileInfo(LogPath).Length <= 1000);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 1000);
        Assert.Equal("line 099 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
        Assert.False(File.Exists(LogPath + ".2"));

        // A new run appends to what is there and still rotates.
        using (var sink = new FileLogSink(LogPath, 1000))
            for (int i = 0; i < 20; i++) sink.Write(LogLevel.Warning, "again " + i);
        Assert.True(new FileInfo(LogPath).Length <= 1000);
        Assert.Equal("Warning: again 19", File.ReadAllLines(LogPath)[^1]);
    }
}
