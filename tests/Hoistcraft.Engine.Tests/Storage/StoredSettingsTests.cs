/*
 * Checks that stored settings survive reopening, damaged files and failed writes. The host
 * supplies the data folder, and the tests plant or inspect the settings file there between calls
 * to the static store. Damage is never silently dropped: the original content is kept in a
 * ".broken-" copy, the log says what happened, and readable keys stay available. To plant a file,
 * a test first detaches the store with Open(null), then writes the file and opens the folder
 * again.
 */
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private string FilePath => Path.Combine(host.DataFolder, StoredSettings.FileName);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Detaches the store and attaches it again, so that later reads show what reached the disk and
    /// not what was held in memory.
    /// </summary>
    private void Reopen()
    {
        StoredSettings.Open(null);
        StoredSettings.Open(host.DataFolder);
    }

    [Fact]
    public void ValuesSurviveAReopen()
    {
        StoredSettings.SetInt("clvl", 7);
        StoredSettings.SetFloat("coins", 12.5f);
        StoredSettings.SetString("SelectedDroneFromShop", "Bee \"quoted\" ü");
        StoredSettings.SetInt("gone", 1);
        StoredSettings.DeleteKey("gone");
        // NaN and infinity have no JSON number form, so they need their own handling to come back.
        StoredSettings.SetFloat("odd", float.NaN);
        StoredSettings.SetFloat("huge", float.PositiveInfinity);
        // Half of a surrogate pair cannot be encoded as UTF-8. Saving must still work, and only
        // the text before it is checked afterwards.
        StoredSettings.SetString("pasted", "half \uD83D pair");
        StoredSettings.Save();
        Reopen();

        Assert.Equal(7, StoredSettings.GetInt("clvl", 1));
        Assert.Equal(12.5f, StoredSettings.GetFloat("coins"));
        Assert.Equal("Bee \"quoted\" ü", StoredSettings.GetString("SelectedDroneFromShop", "Drone"));
        Assert.False(StoredSettings.HasKey("gone"));
        Assert.True(float.IsNaN(StoredSettings.GetFloat("odd")));
        Assert.Equal(float.PositiveInfinity, StoredSettings.GetFloat("huge"));
        Assert.StartsWith("half ", StoredSettings.GetString("pasted"));
        Assert.Equal("fallback", StoredSettings.GetString("clvl", "fallback")); // wrong kind: the default

        // An emptied store must be written as well, or the old keys would return on reopening.
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        Reopen();
        Assert.Empty(StoredSettings.Keys);
    }

    [Fact]
    public void QuitAndPauseWriteTheStore()
    {
        StoredSettings.SetInt("clvl", 3);
        // No Save call here: pausing alone has to write the value. Quit is then tried with a
        // different value, so the first write cannot make it pass.
        host.Engine.SetPaused(true);
        Reopen();
        Assert.Equal(3, StoredSettings.GetInt("clvl"));

        StoredSettings.SetInt("clvl", 4);
        host.Engine.Quit();
        Reopen();
        Assert.Equal(4, StoredSettings.GetInt("clvl"));
    }

    /// <summary>
    /// No case holds a single readable key: broken syntax, an empty file, a root that is not an
    /// object, an entry without its kind, a value of the wrong kind, and a number beyond the int
    /// range.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"clvl\": 5}")]
    [InlineData("{\"clvl\": {\"int\": \"five\"}}")]
    [InlineData("{\"name\": {\"string\": 5}}")]
    [InlineData("{\"clvl\": {\"int\": 99999999999}}")]
    [InlineData("\u0000\u0001garbage\uFFFD")]
    public void UnreadableFileIsMovedAsideAndTheGameStartsFromDefaults(string content)
    {
        StoredSettings.Open(null);
        File.WriteAllText(FilePath, content);
        StoredSettings.Open(host.DataFolder);

        // The default of 1 differs from the 5 in one of the cases, so a value taken from a
        // malformed entry would show.
        Assert.Equal(1, StoredSettings.GetInt("clvl", 1));
        Assert.Empty(StoredSettings.Keys);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(host.DataFolder, StoredSettings.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.LogLines, l => l.Contains(FilePath) && l.Contains("starting from defaults"));

        // After the bad file is moved away, the store must still save and reload normally.
        StoredSettings.SetInt("clvl", 2);
        StoredSettings.Save();
        Reopen();
        Assert.Equal(2, StoredSettings.GetInt("clvl"));
    }

    [Fact]
    public void TwoBrokenFilesInARowAreBothKept()
    {
        StoredSettings.Open(null);
        File.WriteAllText(FilePath, "first");
        StoredSettings.Open(host.DataFolder);
        StoredSettings.Open(null);
        File.WriteAllText(FilePath, "second");
        StoredSettings.Open(host.DataFolder);
        // The second copy needs a name of its own even when it is made moments after the first.
        Assert.Equal(2, Directory.GetFiles(host.DataFolder, StoredSettings.FileName + ".broken-*").Length);
    }

    [Fact]
    public void LeftoverTemporaryFileFromACrashIsIgnoredAndRemoved()
    {
        StoredSettings.SetInt("clvl", 6);
        StoredSettings.Save();
        StoredSettings.Open(null);
        // A write cut off halfway, next to a complete settings file that must win.
        File.WriteAllText(FilePath + ".tmp", "{\"clvl\": {\"in");
        StoredSettings.Open(host.DataFolder);
        Assert.Equal(6, StoredSettings.GetInt("clvl"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
    }

    /// <summary>
    /// In the first three cases the JSON is whole and one entry is bad, so the log names that key,
    /// and reading has to go on past it when it stands in the middle. In the last two the text is
    /// cut off, so only the two keys before the cut can be kept and the log gives their count.
    /// </summary>
    [Theory]
    [InlineData("{\"clvl\":{\"int\":7},\"currCoinBalance\":{\"int\":500},\"x\":{\"int\":1.5}}", "x")]
    [InlineData("{\"clvl\":{\"int\":7},\"x\":{\"float\":\"lots\"},\"currCoinBalance\":{\"int\":500}}", "x")]
    [InlineData("{\"clvl\":{\"int\":7},\"x\":[],\"currCoinBalance\":{\"int\":500}}", "x")]
    [InlineData("{\"clvl\":{\"int\":7},\"currCoinBalance\":{\"int\":500},\"x\":{\"string\":\"cut sh", null)]
    [InlineData("{\"clvl\":{\"int\":7},\"currCoinBalance\":{\"int\":500},\"x\"", null)]
    public void ADamagedFileKeepsEveryReadableKeyNamesTheBadOneAndIsKeptAside(string content, string? badKey)
    {
        StoredSettings.Open(null);
        File.WriteAllText(FilePath, content);
        StoredSettings.Open(host.DataFolder);

        Assert.Equal(7, StoredSettings.GetInt("clvl", 1));
        Assert.Equal(500, StoredSettings.GetInt("currCoinBalance"));
        Assert.False(StoredSettings.HasKey("x"));
        if (badKey != null) Assert.Contains(host.LogLines, l => l.Contains($"key '{badKey}'") && l.Contains(FilePath));
        else Assert.Contains(host.LogLines, l => l.Contains("the 2 key(s) before it are kept"));
        var aside = Assert.Single(Directory.GetFiles(host.DataFolder, StoredSettings.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // What was salvaged is on disk at once: a crash now would not bring back the damaged file.
        Assert.Equal(["clvl", "currCoinBalance"], JsonDocument.Parse(File.ReadAllText(FilePath)).RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void AWriteThatFailsIsLoggedKeptInMemoryAndWrittenAtTheNextSave()
    {
        StoredSettings.SetInt("clvl", 8);
        StoredSettings.Save();
        // The temporary file being a folder fails every write, as a full or read-only disk does.
        Directory.CreateDirectory(FilePath + ".tmp");
        StoredSettings.SetInt("clvl", 9);
        StoredSettings.Save();
        // Quitting tries to write again and fails again, yet the log must hold just one line about
        // it.
        host.Engine.Quit();
        Assert.True(StoredSettings.HasUnwrittenChanges);
        Assert.Single(host.LogLines, l => l.Contains("Stored settings could not be written") && l.Contains("kept in memory"));
        // Memory holds 9 while the last successful save wrote 8.
        Assert.Equal(9, StoredSettings.GetInt("clvl"));

        // With the folder gone the next save can succeed, without the value being set again.
        Directory.Delete(FilePath + ".tmp");
        StoredSettings.Save();
        Assert.False(StoredSettings.HasUnwrittenChanges);
        Reopen();
        Assert.Equal(9, StoredSettings.GetInt("clvl"));
    }
}
