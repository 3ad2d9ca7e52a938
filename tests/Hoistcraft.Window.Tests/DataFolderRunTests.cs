/*
 * Launches the executable headless through WindowApp and checks exit codes, output and files left
 * behind when its data folder is unusable, already in use or full. The tests rely on real
 * operating system behaviour: Unix signals, the signal mask under /proc, and mounted or
 * always-full devices. Where the environment lacks one of these, a test returns early or falls
 * back to a weaker setup.
 */
using System.Diagnostics;
using Hoistcraft.App;

namespace Hoistcraft.Window.Tests;

/// <summary>The executable with a data folder it cannot use, shares or fills: one clear line, never a crash. No display needed.</summary>
public sealed class DataFolderRunTests
{
    [Fact]
    public void AnUnusableDataFolderGivesOneLineAndItsExitCode()
    {
        // This instance is never run; it only provides a scratch folder for the bad paths.
        using var app = new WindowApp();
        string file = Path.Combine(app.DataDir, "a-file");
        File.WriteAllText(file, "not a folder");
        var cases = new (string dir, string said)[]
        {
            ("", "The data folder path is empty"),
            (file, "is a file, not a folder"),
            (Path.Combine(file, "below"), "cannot be written"),
        };
        foreach (var (dir, said) in cases)
        {
            using var run = new WindowApp(dir);
            Assert.Equal(DataFolder.UnusableExitCode, run.Run("--headless", "--frames", "5"));
            Assert.Contains(said, run.Output);
            // The text is how a .NET stack trace line begins, so a match would mean an exception
            // reached the output.
            Assert.DoesNotContain("   at ", run.Output);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASecondInstanceLeavesTheFolderAloneAndASignalEndsTheFirstWithItsQuitHooks(string signal)
    {
        // A shell starts background jobs with Ctrl+C ignored, nohup ignores hang-ups, and the game inherits
        // both on purpose.
        int number = signal switch { "HUP" => 1, "INT" => 2, _ => 15 };
        if (IgnoredHere(number))
        {
            Console.WriteLine($"SIG{signal} is ignored in this test run (background job or nohup), so the game rightly ignores it too; not sent.");
            return;
        }
        using var first = new WindowApp();
        first.Start("--headless", "--dev", "--level", "3", "--frames", "10000000");
        // The second instance may start only once the first is running and holds the folder;
        // otherwise it could take the folder itself.
        Assert.True(first.WaitForLog("Headless run: started"), first.Output);

        using (var second = new WindowApp(first.DataDir))
        {
            Assert.Equal(DataFolder.InUseExitCode, second.Run("--headless", "--frames", "5"));
            Assert.Contains("is in use by another Hoistcraft", second.Output);
        }

        first.Signal(signal);
        // The frame limit is far too high to be reached here, so exit code 0 comes from the
        // signal. The session_end event and the saved settings show that the quit hooks ran before
        // the process ended.
        Assert.Equal(0, first.WaitForExit());
        Assert.Contains($"Headless run: stopped by SIG{signal} after", first.LogText);
        Assert.Contains("\"session_end\"", File.ReadAllText(Path.Combine(first.DataDir, "product-analytics.jsonl")));
        Assert.Contains("\"clvl\"", File.ReadAllText(Path.Combine(first.DataDir, "settings.json")));

        // The lock went with the process: the folder is usable again.
        using var third = new WindowApp(first.DataDir);
        Assert.Equal(0, third.Run("--headless", "--frames", "5"));
    }

    /// <summary>Whether this process ignores signal <paramref name="number"/> (its children start ignoring it too).</summary>
    private static bool IgnoredHere(int number)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGINT, number 2, is
        // ignored when 0x2 is set. Without such a line the signal counts as not ignored.
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }

    [Fact]
    public void AFullDiskLeavesTheRunStandingAndSaysWhatWasNotWritten()
    {
        string mount = Path.Combine(Path.GetTempPath(), "hoistcraft-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        // Mounting usually needs root rights, so failure is expected on some machines and selects
        // the fallback below.
        bool mounted = Exec("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount) == 0;
        try
        {
            string data = Path.Combine(mount, "data");
            Directory.CreateDirectory(data);
            // The data folder is created first, while there is still room. dd has no count and
            // writes until the 64 KB are used up, so its failing exit code is ignored.
            if (mounted) Exec("dd", "if=/dev/zero", "of=" + Path.Combine(mount, "fill"), "bs=4k");
            else File.CreateSymbolicLink(Path.Combine(data, "hoistcraft.log"), "/dev/full"); // no mounting here: a log that is always full

            using var app = new WindowApp(data);
            int code = app.Run("--headless", "--dev", "--level", "2", "--frames", "120");
            Assert.True(code == 0, $"exit {code}\n{app.Output}");
            Assert.Contains("Headless run: 120 frames", app.Output);
            // In the fallback only the log is full and settings can still be written, so this
            // message is expected only with the mount.
            if (mounted) Assert.Contains("Stored settings could not be written", app.Output);
        }
        finally
        {
            // The mount has to go first, since a mount point in use cannot be deleted.
            if (mounted) Exec("umount", mount);
            try { Directory.Delete(mount, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the command's exit code, or -1 if it cannot be started, so a machine without mount
    /// is handled like one that refuses it.
    /// </summary>
    private static int Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(20_000);
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
