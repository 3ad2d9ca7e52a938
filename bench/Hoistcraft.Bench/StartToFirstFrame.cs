using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hoistcraft.Bench;

/// <summary>
/// Start to first frame in the window: runs the built executable (Release when there is one) a few times with a
/// fresh data folder and two frames, and reads the milliseconds from process start to the first frame shown and
/// the start-up's stages from its development log. Needs a display; says so and stops without one.
/// </summary>
internal static partial class StartToFirstFrame
{
    [GeneratedRegex(@"First frame shown (\d+) ms after start\.")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"Start-up: .*")]
    private static partial Regex StagesLine();

    public static void Run(int runs)
    {
        Console.WriteLine($"start to first frame: {runs} window starts of two frames, fresh data folder each");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (DISPLAY is not set); run under xvfb-run or a desktop session");
            return;
        }
        var app = Executable();
        if (app == null)
        {
            Console.WriteLine("  skipped: the executable is not built; dotnet build -c Release src/Hoistcraft.App");
            return;
        }
        var times = new List<double>();
        string? stages = null;
        for (int i = 0; i < runs; i++)
        {
            var (ms, line) = Once(app);
            if (ms is { } t) times.Add(t);
            stages = line ?? stages;
        }
        if (times.Count == 0)
        {
            Console.WriteLine($"  no first frame was logged by {app}");
            return;
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {Path.GetRelativePath(Environment.CurrentDirectory, app)}: median {times[times.Count / 2]:0} ms, best {times[0]:0} ms, worst {times[^1]:0} ms"));
        if (stages != null) Console.WriteLine($"  last run: {stages}");
    }

    private static (double? Ms, string? Stages) Once(string app)
    {
        var data = Path.Combine(Path.GetTempPath(), "hoistcraft-bench-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { app, "--dev", "--frames", "2", "--data-dir", data }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
            _ = stderr.Result;
            var first = FirstFrameLine().Match(output);
            var stages = StagesLine().Match(output);
            return (first.Success ? double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) : null, stages.Success ? stages.Value.TrimEnd() : null);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The executable's built entry assembly in the repository, Release before Debug; null when neither exists.</summary>
    private static string? Executable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Hoistcraft.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "Hoistcraft.App", "bin", config, "net10.0", "Hoistcraft.App.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }
}
