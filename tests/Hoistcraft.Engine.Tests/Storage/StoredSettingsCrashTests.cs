/*
 * Starts a separate writer process again and again, kills it at a random moment and checks the
 * settings file after each kill. The writer prints each value once it is stored, so the file must
 * hold the last printed value or the one after it. The last known value is carried from round to
 * round, and at the end the store itself is opened on the folder to confirm it.
 */
using System.Globalization;
using System.Diagnostics;
using System.Text.Json;
using Hoistcraft.Engine.Storage;
using Xunit.Abstractions;

namespace Hoistcraft.Engine.Tests.Storage;

/// <summary>A writer process killed at random moments never leaves a broken or stale settings file.</summary>
public sealed class StoredSettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hoistcraft-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The store is static, so it is detached from the folder before the folder is deleted.
        StoredSettings.Open(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void KilledWriterLeavesTheLastAcknowledgedValueOrTheOneInFlight()
    {
        Directory.CreateDirectory(folder);
        string writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        string file = Path.Combine(folder, StoredSettings.FileName);
        // Printed so that the random choices of a failing run can be looked up; the exact moment
        // of the kill still varies.
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        int lastAcknowledged = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start)!;

            // Let it acknowledge a random number of writes (none, in some rounds), then kill it at a random moment.
            int wanted = random.Next(0, 40);
            for (int seen = 0; seen < wanted; seen++)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line == null) Assert.Fail("writer ended early: " + process.StandardError.ReadToEnd());
                lastAcknowledged = int.Parse(line, CultureInfo.InvariantCulture);
            }
            // A short spin of varying length spreads the kills over different points of a write.
            Thread.SpinWait(random.Next(0, 400_000));
            process.Kill();
            process.WaitForExit();
            // Lines printed before the kill may still sit in the pipe, and they count as
            // acknowledged too.
            foreach (var line in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                lastAcknowledged = int.Parse(line, CultureInfo.InvariantCulture);

            // A missing file is accepted only while no value has ever been acknowledged.
            if (lastAcknowledged == 0 && !File.Exists(file)) continue; // killed before its first write
            int stored;
            // Parse throws on a half-written file, which fails the test.
            using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
                stored = doc.RootElement.GetProperty("counter").GetProperty("int").GetInt32();
            // The write of the next value may have finished just before the kill, with its line unprinted.
            Assert.True(stored == lastAcknowledged || stored == lastAcknowledged + 1,
                $"round {round}: file holds {stored}, last acknowledged {lastAcknowledged}");
            // With 12 acknowledged and 13 stored, the next round must find 13 or more, so the
            // count moves up to the file.
            if (stored > lastAcknowledged) lastAcknowledged = stored;
        }

        Assert.True(lastAcknowledged > 0, "the writer never acknowledged a write");
        // An aside copy would mean that some open had found the file unreadable.
        Assert.Empty(Directory.GetFiles(folder, StoredSettings.FileName + ".broken-*"));
        StoredSettings.Open(folder);
        Assert.Equal(lastAcknowledged, StoredSettings.GetInt("counter"));
        Assert.False(File.Exists(file + ".tmp"));
    }
}
