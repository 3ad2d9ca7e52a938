namespace Hoistcraft.Window.Tests;

/// <summary>The vacuum hose in the real window, played by the autoplayer: a pull, a loaded hose and a drop, seen in screenshots.</summary>
public sealed class VacuumWindowTests
{
    /// <summary>The hose mouth's dark navy.</summary>
    private static bool IsNavy(int r, int g, int b) => r < 70 && g < 80 && b is > 60 and < 115;

    /// <summary>The suction puffs' cyan: nothing else in the level is so green-blue with so little red.</summary>
    private static bool IsSuctionCyan(int r, int g, int b) => r < 130 && g > 180 && b > 200;

    /// <summary>The lavender of level 2's first pillar.</summary>
    private static bool IsPillarLavender(int r, int g, int b) => Math.Abs(r - 0xCB) < 24 && Math.Abs(g - 0xB8) < 24 && Math.Abs(b - 0xE6) < 24;

    /// <summary>Where the hose mouth is on screen: the lowest dark navy (the drone's visor is above it).</summary>
    private static (int X, int Y) Mouth(Screenshot s)
    {
        var navy = new List<(int X, int Y)>();
        for (int y = s.Height / 3; y < s.Height * 4 / 5; y++)
            for (int x = 0; x < s.Width; x++)
                if (IsNavy(s[x, y].R, s[x, y].G, s[x, y].B)) navy.Add((x, y));
        Assert.True(navy.Count > 100, "no hose mouth drawn");
        // A few shadow pixels lie lower than the mouth.
        var mouth = navy.OrderBy(p => p.Y).ElementAt(navy.Count * 95 / 100);
        return ((int)navy.Where(p => p.Y > mouth.Y - 40).Average(p => p.X), mouth.Y);
    }

    /// <summary>Puff pixels around the hose mouth.</summary>
    private static int Stream(Screenshot s)
    {
        var (x, y) = Mouth(s);
        return s.CountIn(Math.Max(0, x - 170), Math.Max(0, y - 140), Math.Min(s.Width, x + 170), Math.Min(s.Height, y + 180), IsSuctionCyan);
    }

    [WindowFact]
    public void TheHoseShowsItsPullItsLoadAndItsDrops()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--autoplay", "--vacuum", "--level", "2", "--frames", "1000000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForWindow();
        int Count(string line) => app.LogText.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
        Screenshot Shot(string line, string name, int occurrence = 1)
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (Count(line) < occurrence && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(Count(line) >= occurrence, $"never logged '{line}' ({occurrence} time(s))\n{app.LogText}");
            app.TakeScreenshot(id);
            var copy = Path.Combine(app.DataDir, name + ".png");
            File.Copy(app.ScreenshotPath, copy, true);
            return new Screenshot(copy);
        }

        // Each pull lasts a second; on a slow machine the picture may come after it ended, so a later pull may be the one seen.
        const string pullLine = "Autoplay: the hose is pulling a piece in";
        const string loadedLine = "Autoplay: the hose carries 3 piece(s)";
        // The best-filled picture of the pulls counts: a shot can land as a pull ends and its puffs thin out.
        int pull = Stream(Shot(pullLine, "pulling"));
        for (int k = 2; k <= 3 && pull <= 40 && Count(loadedLine) == 0; k++)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (Count(pullLine) < k && Count(loadedLine) == 0 && DateTime.UtcNow < until) Thread.Sleep(50);
            if (Count(pullLine) < k) break;
            pull = Math.Max(pull, Stream(Shot(pullLine, "pulling", k)));
        }
        var loaded = Shot(loadedLine, "loaded");
        Shot("Autoplay: the load is coming out", "drop");
        Assert.True(app.WaitForLog("Autoplay: Won", 30_000), "the level was not won with the hose\n" + app.LogText);

        // Puffs run from the piece to the mouth while it is pulled in, and stop once everything is in.
        int after = Stream(loaded);
        Assert.True(pull > 12 && pull > after * 2, $"suction stream: {pull} cyan pixels while pulling, {after} once loaded");

        // Loaded, the first pillar hangs by the hose mouth (the hose swings the load about as the drone flies).
        var carried = loaded.Find(IsPillarLavender);
        var mouth = Mouth(loaded);
        Assert.True(carried.Count > 300, $"the carried pillar is not to be seen ({carried.Count} pixels)");
        Assert.True(Math.Abs(carried.X - mouth.X) < 260 && carried.Y > mouth.Y - 200 && carried.Y < mouth.Y + 260,
            $"the pillar ({carried.X:0}, {carried.Y:0}) does not hang from the mouth ({mouth.X}, {mouth.Y})");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }
}
