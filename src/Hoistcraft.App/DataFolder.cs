namespace Hoistcraft.App;

/// <summary>
/// The data folder this process owns: checked to be a usable folder and locked for the run, so a
/// second instance on the same folder stops instead of overwriting the first one's progress.
/// </summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>Exit code when the data folder cannot be used (a file, not creatable, not writable).</summary>
    public const int UnusableExitCode = 7;

    /// <summary>Exit code when another instance holds the data folder.</summary>
    public const int InUseExitCode = 8;

    public const string LockFileName = "hoistcraft.lock";

    private readonly FileStream lockFile;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    public string Path { get; }

    /// <summary>
    /// Creates and locks <paramref name="requested"/>; on failure null, with the one line to show in
    /// <paramref name="problem"/> and the exit code in <paramref name="exitCode"/>.
    /// </summary>
    public static DataFolder? TryOpen(string requested, out string problem, out int exitCode)
    {
        problem = "";
        exitCode = UnusableExitCode;
        if (string.IsNullOrWhiteSpace(requested))
        {
            problem = "The data folder path is empty; give --data-dir a folder.";
            return null;
        }
        string path;
        try { path = System.IO.Path.GetFullPath(requested); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"The data folder '{requested}' is not a usable path ({e.Message}).";
            return null;
        }
        if (File.Exists(path))
        {
            problem = $"The data folder '{path}' is a file, not a folder.";
            return null;
        }
        string lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            Directory.CreateDirectory(path);
            // The lock is advisory and held by the open file: it goes with the process, however that ends.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolder(path, stream);
        }
        catch (IOException e) when (IsLockConflict(e) && File.Exists(lockPath))
        {
            problem = $"The data folder '{path}' is in use by another Hoistcraft; exiting so its progress is not overwritten.";
            exitCode = InUseExitCode;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder '{path}' cannot be written ({e.Message}).";
            return null;
        }
    }

    // EWOULDBLOCK from the lock on Linux and macOS, a sharing violation on Windows.
    private static bool IsLockConflict(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => lockFile.Dispose();
}
