/*
 * Damages a temporary copy of the assets in one way per case, then checks that AssetCheck.Problems
 * names the damage and that booting the game on that copy does not throw. CopyAssets must run
 * first, as it also points Application.AssetsPath at the copy, which the check reads. That path is
 * static, so Dispose puts the shipped folder back before deleting the copy.
 */
using System.Text.RegularExpressions;
using Hoistcraft.App;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Tests.core;

/// <summary>--validate catches broken content in a copy of the shipped assets, and the game survives what it reports.</summary>
public sealed class AssetCheckTests : IDisposable
{
    /// <summary>
    /// Read when the instance is built, before CopyAssets changes the static path, so it still
    /// holds the folder to restore.
    /// </summary>
    private readonly string shipped = Application.AssetsPath;
    private readonly string copy = Path.Combine(Path.GetTempPath(), "hoistcraft-assetcheck-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Application.AssetsPath = shipped;
        // A copy that was never made raises DirectoryNotFoundException, which is an IOException,
        // so it is ignored as well.
        try { Directory.Delete(copy, true); } catch (IOException) { }
    }

    private void CopyAssets()
    {
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Application.AssetsPath = copy;
    }

    /// <summary>
    /// Fails when the change leaves the text as it was, so a pattern that no longer matches cannot
    /// pass for damage.
    /// </summary>
    private void Edit(string relative, Func<string, string> change)
    {
        var path = Path.Combine(copy, relative);
        var before = File.ReadAllText(path);
        var after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>
    /// The instance method is used because it takes a count: only the first match is replaced.
    /// </summary>
    private static string First(string text, string pattern, string replacement) => new Regex(pattern).Replace(text, replacement, 1);

    /// <summary>
    /// The first string must equal a case label in the switch below; without one the copy stays
    /// intact and the expected problem is not found.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "build list holding []", "scenes/build.json: expected {\"scenes\"" },
        { "position out of float range", "field 'position': expected a number within float range, got the number 1e39" },
        { "UI event naming a missing method", "a stored call calls 'StartGaem', which GameplayManager 'GameplayManager' does not have" },
        { "level list naming the boot scene", "plays the boot scene 'Boot' as a level" },
        { "missing popup template", "the game opens 'LostPopup', but there is no template 'Popups/LostPopup'" },
        { "font cut in half", "fonts/UiFont.otf: table" },
        { "font with a changed byte", "fonts/UiFont.otf: " },
        { "model with a non-finite vertex", "mound.obj: cannot be read: line" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void EachKindOfBrokenContentIsReported(string damage, string expected)
    {
        CopyAssets();
        // The untouched copy must report nothing, so what is found later comes from the damage.
        Assert.Empty(AssetCheck.Problems());
        switch (damage)
        {
            case "build list holding []": File.WriteAllText(Path.Combine(copy, "scenes", "build.json"), "[]"); break;
            // 1e39 is valid JSON but above the largest float, about 3.4e38.
            case "position out of float range": Edit("scenes/Level_1_1.json", t => First(t, @"""position"": \[[^\]]*\]", @"""position"": [1e39, 0, 0]")); break;
            case "UI event naming a missing method": Edit("scenes/Level_1_2.json", t => First(t, @"""Method"": ""StartGame""", @"""Method"": ""StartGaem""")); break;
            case "level list naming the boot scene": Edit("config/levels/Default.json", t => First(t, @"""Level_1_1""", @"""Boot""")); break;
            case "missing popup template": File.Delete(Path.Combine(copy, "resources", "Popups", "LostPopup.json")); break;
            case "font cut in half":
                var font = File.ReadAllBytes(Path.Combine(copy, "fonts", "UiFont.otf"));
                File.WriteAllBytes(Path.Combine(copy, "fonts", "UiFont.otf"), font[..(font.Length / 2)]);
                break;
            case "font with a changed byte":
                var bytes = File.ReadAllBytes(Path.Combine(copy, "fonts", "UiFont.otf"));
                // Flipping one bit always changes the byte but keeps the file's length; in a
                // 300-byte file it would be the byte at index 200.
                bytes[bytes.Length * 2 / 3] ^= 0x10;
                File.WriteAllBytes(Path.Combine(copy, "fonts", "UiFont.otf"), bytes);
                break;
            // With (?m) the anchors match at each line, so this replaces the first whole vertex
            // line.
            case "model with a non-finite vertex": Edit("models/showcase/mound.obj", t => First(t, @"(?m)^v .*$", "v nan 0 0")); break;
        }
        var problems = AssetCheck.Problems();
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));

        // The game itself starts or refuses to with a log line; it never throws.
        using var host = new HeadlessHost(assetsFolder: copy);
        bool booted = GameEntry.Boot(host.Engine);
        host.StepSeconds(2f);
        // Only the unusable build list stops the boot; the other kinds of damage are reported by
        // the check, yet the game still starts.
        if (damage == "build list holding []")
        {
            Assert.False(booted);
            Assert.True(host.LogContains("expected {\"scenes\""));
        }
        else Assert.True(booted);
    }
}
