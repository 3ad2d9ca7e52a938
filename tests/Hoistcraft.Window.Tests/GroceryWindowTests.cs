using System.Text.Json;

namespace Hoistcraft.Window.Tests;

/// <summary>
/// The grocery store in the real window, played by the autoplayer: the scale mid-weighing and its dial at the
/// target, a fruit washed under the hose, the trash can glowing red and green, and the coconut pyramid. With
/// HOISTCRAFT_SHOTS set to a folder the pictures are kept there (grocery-*.png).
/// </summary>
public sealed class GroceryWindowTests
{
    /// <summary>The level number of a scene in the shipped default list.</summary>
    private static string LevelOf(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "levels", "Default.json")));
        var names = doc.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(scene, names);
        return (names.IndexOf(scene) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Plays the scene in the window and photographs it each time one of the lines is first logged.</summary>
    private static List<Screenshot> Photograph(string scene, bool hose, params string[] lines)
    {
        using var app = new WindowApp();
        var args = new List<string> { "--dev", "--autoplay", "--level", LevelOf(scene), "--frames", "1000000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath };
        if (hose) args.Add("--vacuum");
        app.Start([.. args]);
        var id = app.WaitForWindow();
        var shots = new List<Screenshot>();
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(app.WaitForLog(lines[i], 120_000), $"never logged '{lines[i]}'\n{app.LogText}");
            var path = app.TakeScreenshot(id);
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, $"grocery-{scene}-{i + 1}.png"), true);
            }
            shots.Add(new Screenshot(path));
        }
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
        return shots;
    }

    /// <summary>The dial's deep red needle (the rim and the apples are lighter reds).</summary>
    private static bool IsNeedle(int r, int g, int b) => r > 120 && g < 60 && b < 60;

    /// <summary>The dial face's warm white, brighter than the store wall behind it.</summary>
    private static bool IsDialFace(int r, int g, int b) => r > 238 && g > 236 && b > 226 && r - b < 18;

    [WindowFact]
    public void TheScaleDialTurnsClockwiseWithTheGoodsOnIt()
    {
        // The first goods on the scale, then the second: the load is right and the needle sweeps on towards 7.
        var shots = Photograph("Level_6_1", hose: false, "kg of 7 kg", "Scale: 7 kg of 7 kg");
        foreach (var shot in shots)
        {
            var face = shot.Find(IsDialFace);
            Assert.True(face.Count > 4000, $"no dial face to be seen ({face.Count} pixels)");
            var needle = shot.Find(IsNeedle);
            Assert.True(needle.Count > 60, $"no needle to be seen ({needle.Count} pixels)");
            // Three or four of twelve marks round, clockwise from the top: the needle points to the right.
            Assert.True(needle.X > face.X + 4, $"the needle ({needle.X:0}, {needle.Y:0}) has not turned right of the hub ({face.X:0}, {face.Y:0})");
        }
    }

    /// <summary>The shower's pale blue spray.</summary>
    private static bool IsSpray(int r, int g, int b) => b > 235 && g > 215 && r < 225 && b - r > 22;

    [WindowFact]
    public void AFruitIsWashedInTheHosesVisibleMist()
    {
        var shots = Photograph("Level_6_2", hose: true, "% clean");
        Assert.True(shots[0].Find(IsSpray).Count > 150, "no mist under the hose");
    }

    /// <summary>The can's red and green glows.</summary>
    private static bool IsRedGlow(int r, int g, int b) => r > 200 && g is > 50 and < 120 && b is > 40 and < 110;

    private static bool IsGreenGlow(int r, int g, int b) => g > 160 && r < 130 && b is > 70 and < 150;

    [WindowFact]
    public void TheTrashCanGlowsRedWithGoodFoodInsideAndGreenForACarriedRottenFruit()
    {
        var shots = Photograph("Level_6_4", hose: false, "Trash can glows red", "Trash can glows green");
        Assert.True(shots[0].Find(IsRedGlow).Count > 3000, $"the can is not red ({shots[0].Find(IsRedGlow).Count} pixels)");
        Assert.True(shots[1].Find(IsGreenGlow).Count > 2000, $"the can is not green ({shots[1].Find(IsGreenGlow).Count} pixels)");
    }

    [WindowFact]
    public void ThePyramidsSpotsTurnGreenAsTheHoseDropsTheCoconutsOnThem()
    {
        var shots = Photograph("Level_6_5", hose: true, "Pyramid: Coconut_1 rests on", "Pyramid: Coconut_2 rests on");
        Assert.True(shots[1].Find(IsGreenGlow).Count > shots[0].Find(IsGreenGlow).Count, "the spots did not turn green");
    }
}
