/*
 * Checks how ServiceSettings merges services.json with command-line values, converts them on
 * reading and reports bad or unread keys. HeadlessHost supplies the data folder and captures the
 * log lines that the tests inspect.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Services;

namespace Hoistcraft.Tests.sdk;

public sealed class ServiceSettingsTests
{
    [Fact]
    public void FileReadsNestedAndDottedKeysAndTheCommandLineWins()
    {
        using var host = new HeadlessHost();
        // Nested objects are read by joined names, so the inner length becomes
        // "ads.rewarded.length". A key may also be dotted already, and a number may be quoted;
        // here 0.25 loses to the 4 from the command line.
        File.WriteAllText(Path.Combine(host.DataFolder, ServiceSettings.FileName),
            """{ "ads": { "fill": false, "rewarded": { "length": 3 } }, "ads.latency": "0.25", "ads.interstitial.displayFailCode": -1009 }""");
        var s = ServiceSettings.Load(host.DataFolder, new Dictionary<string, string> { ["ads.latency"] = "4" });
        Assert.False(s.GetBool("ads.fill", true));
        Assert.Equal(3f, s.GetFloat("ads.rewarded.length", 10f));
        Assert.Equal(-1009, s.GetInt("ads.interstitial.displayFailCode"));
        Assert.Equal(4f, s.GetFloat("ads.latency", 1f));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void ABrokenFileIsLoggedAndDefaultsServe(string content)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, ServiceSettings.FileName), content);
        var s = ServiceSettings.Load(host.DataFolder, new Dictionary<string, string> { ["ads.fill"] = "false" });
        Assert.True(host.LogContains("services.json"));
        Assert.Equal(1.5f, s.GetFloat("ads.latency", 1.5f));
        Assert.False(s.GetBool("ads.fill", true)); // the command line still applies
    }

    [Fact]
    public void ABadValueIsLoggedOnceAndItsDefaultServes()
    {
        using var host = new HeadlessHost();
        // -3 is a number but lies below the minimum of 0 passed to GetFloat. GetInt takes no
        // default here, so its bad value gives null.
        var s = new ServiceSettings(new Dictionary<string, string> { ["ads.latency"] = "-3", ["ads.fill"] = "maybe", ["ads.loadFailCode"] = "x" });
        Assert.Equal(1.5f, s.GetFloat("ads.latency", 1.5f, 0f));
        // The repeated read is deliberate: Assert.Single below would fail if each read logged the
        // bad value.
        Assert.Equal(1.5f, s.GetFloat("ads.latency", 1.5f, 0f));
        Assert.True(s.GetBool("ads.fill", true));
        Assert.Null(s.GetInt("ads.loadFailCode"));
        Assert.Single(host.LogLines, l => l.Contains("'ads.latency'"));
        Assert.Single(host.LogLines, l => l.Contains("'ads.fill'"));
    }

    [Fact]
    public void AFileKeyNoServiceReadsIsNamedInTheLogWhenTheRunEnds()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, ServiceSettings.FileName), """{ "ads": { "fil": false, "fill": true } }""");
        // The services have to start, because a key counts as used only once something reads it;
        // the unread ones are listed on Quit.
        Assert.True(GameEntry.Boot(host.Engine));
        host.StepSeconds(3f);
        host.Engine.Quit();
        Assert.Single(host.LogLines, l => l.Contains("key 'ads.fil' was not read by any service"));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("key 'ads.fill'"));
    }
}
