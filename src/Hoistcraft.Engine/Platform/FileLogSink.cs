using System.Text;

namespace Hoistcraft.Engine.Platform;

/// <summary>
/// Appends lines to a file, each written through at once so a crash keeps what was logged.
/// A line that cannot be written (full disk, folder gone) is dropped and counted, and the next
/// line that can be written is preceded by one line saying how many were lost. At
/// <see cref="SizeLimit"/> bytes the file moves to "<c>NAME.1</c>" (replacing an older one) and a new file starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Bytes a log file grows to before it is rotated.</summary>
    public const long DefaultSizeLimit = 4 * 1024 * 1024;

    private readonly string path;
    private readonly Func<string, Stream> open;
    private readonly object gate = new();
    private Stream? stream;
    private long length;
    private long dropped;
    private string? dropReason;
    private bool rotationFailed;

    public FileLogSink(string path, long sizeLimit = DefaultSizeLimit) : this(path, sizeLimit, OpenForAppend) { }

    /// <summary>For tests: <paramref name="open"/> stands in for opening the file (a stream that throws is a full disk).</summary>
    public FileLogSink(string path, long sizeLimit, Func<string, Stream> open)
    {
        this.path = Path.GetFullPath(path);
        this.open = open;
        SizeLimit = sizeLimit;
    }

    public long SizeLimit { get; }

    /// <summary>Lines dropped since the last line that could be written.</summary>
    public long DroppedLines { get { lock (gate) return dropped; } }

    public void Write(LogLevel level, string line)
    {
        var bytes = Encoding.UTF8.GetBytes((level == LogLevel.Info || level == LogLevel.Debug ? line : $"{level}: {line}") + "\n");
        lock (gate)
        {
            try
            {
                if (dropped > 0)
                {
                    var notice = Encoding.UTF8.GetBytes($"Warning: {dropped} log line(s) could not be written ({dropReason}) and were dropped.\n");
                    Append(notice);
                    dropped = 0;
                }
                Append(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                dropped++;
                dropReason = e.Message;
                // Reopened on the next line: the failed write may have left the position anywhere.
                Close();
            }
        }
    }

    private void Append(byte[] bytes)
    {
        if (stream == null)
        {
            stream = open(path);
            length = stream.Length;
        }
        if (length > 0 && length + bytes.Length > SizeLimit && !rotationFailed) Rotate();
        stream ??= open(path);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush();
        length += bytes.Length;
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(path, path + ".1", true);
            length = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Growing on is better than losing lines; say so once in the log itself.
            rotationFailed = true;
            stream = open(path);
            length = stream.Length;
            var note = Encoding.UTF8.GetBytes($"Warning: the log could not be rotated ({e.Message}); it grows on.\n");
            stream.Write(note, 0, note.Length);
            length += note.Length;
        }
    }

    private void Close()
    {
        var s = stream;
        stream = null;
        try { s?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Stream OpenForAppend(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // No buffer: each line goes to the file in one write, and a failed one is not retried later.
        return new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    public void Dispose() { lock (gate) Close(); }
}
