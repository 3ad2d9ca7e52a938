/*
 * Follows remote values from a JSON file in the data folder into stored settings, along with the
 * consent gate and the attribution start that share the same bed. A test writes the file before
 * the scene loads, steps the clock so the fetch can finish, then reads StoredSettings. Settings
 * passed to the bed choose another file, a failed or pending fetch, or unavailable dependencies.
 * The later tests check that refused analytics holds the services back and that tokens are written
 * only in masked form.
 */
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Levels;
using Hoistcraft.Services.RemoteConfig;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// These are the names used in storage. The interstitial delay is the one that differs from its
    /// remote key: the file says "int_ad_delay_and", storage says "int_ad_delay".
    /// </summary>
    private static readonly string[] WrittenKeys =
    {
        "int_ad_delay", "vacuum_active_delay", "dooberometer_active_delay", "dooberometer_button_active_delay",
        "level_fail_tryagain_button_delay", "vacuum_suck_power", "adPlacementsDuringLevel",
    };

    /// <summary>
    /// Returns an action instead of writing at once, because DataPath belongs to the host that the
    /// bed creates first. The bed runs the action after that and before loading the scene.
    /// </summary>
    private static Action WriteRemoteFile(string json) => () => File.WriteAllText(Path.Combine(Application.DataPath, LocalRemoteConfig.FileName), json);

    /// <summary>
    /// Stands in for a scene object that depends on suction power, counting how often it is told to
    /// recalculate.
    /// </summary>
    private sealed class CountingSuckDistance : Component, ISuckDistance
    {
        public int Recalculations;
        public int PowerSeen;
        public void RecalculateSuckDistance()
        {
            Recalculations++;
            // Reads the stored power at the moment of the call, so PowerSeen reveals whether the
            // new value was stored before the call or after it; the fallback of 100 would show the
            // wrong order.
            PowerSeen = StoredSettings.GetInt("vacuum_suck_power", 100);
        }
    }

    [Fact]
    public void WithNoConsentStoredTheServiceStartsAndEveryValueIsCopiedInto()
    {
        // The file mixes a bare number, numeric strings and the unusable "abc", so one fetch
        // covers both accepted forms and the fallback.
        using var bed = new AdsTestBed(consentSettled: false, beforeLoad: WriteRemoteFile("""
            {"int_ad_delay_and": "40", "vacuum_active_delay": 7, "dooberometer_active_delay": "2.25",
             "dooberometer_button_active_delay": "abc", "level_fail_tryagain_button_delay": "4.5",
             "vacuum_suck_power": "150", "adPlacementsDuringLevel": "true"}
            """));
        var remote = RemoteConfigController.Instance!;
        Assert.True(remote.isServiceInitialized);
        var piece = new SceneObject("Piece").AddComponent<CountingSuckDistance>();
        // The service is already initialized here, yet nothing is stored: the values arrive only
        // as the clock runs on.
        Assert.False(StoredSettings.HasKey("vacuum_suck_power"));

        bed.Seconds(2f);

        Assert.Equal(0, remote.dependencyStatus);
        Assert.Equal(40, StoredSettings.GetInt("int_ad_delay"));
        Assert.Equal(40, ADManager.InterstitialDelay);
        Assert.Equal(7, StoredSettings.GetInt("vacuum_active_delay"));
        Assert.Equal(2.25f, StoredSettings.GetFloat("dooberometer_active_delay"));
        // The fallback of 99 proves that a real 0 was written for "abc"; a missing key would give
        // 99.
        Assert.Equal(0f, StoredSettings.GetFloat("dooberometer_button_active_delay", 99f));
        Assert.True(bed.Host.LogContains("'dooberometer_button_active_delay' = 'abc' is not a number; storing 0"));
        Assert.Equal(4.5f, StoredSettings.GetFloat("level_fail_tryagain_button_delay"));
        Assert.Equal(150, StoredSettings.GetInt("vacuum_suck_power"));
        Assert.Equal("True", StoredSettings.GetString("adPlacementsDuringLevel"));
        Assert.True(ADManager.adPlacementsDuringLevel);
        // One recalculation that saw 150 means the power was stored first and the piece was
        // notified once.
        Assert.Equal((1, 150), (piece.Recalculations, piece.PowerSeen));
    }

    /// <summary>
    /// Text that does not parse for the key's type becomes 0 or False. "12.5" is no whole number,
    /// so the power is 0, and "NaN" is refused as a delay. Booleans ignore case and surrounding
    /// spaces, but "yes" counts as False.
    /// </summary>
    [Theory]
    [InlineData("dooberometer_active_delay", "\"2.25\"", "2.25")]
    [InlineData("dooberometer_active_delay", "\"abc\"", "0")]
    [InlineData("dooberometer_active_delay", "\"NaN\"", "0")]
    [InlineData("vacuum_suck_power", "\"12.5\"", "0")]
    [InlineData("adPlacementsDuringLevel", "\" TRUE \"", "True")]
    [InlineData("adPlacementsDuringLevel", "\"yes\"", "False")]
    [InlineData("int_ad_delay_and", "\"soon\"", "0")]
    public void RemoteTextIsParsedOrStoredAsZeroOrFalse(string key, string jsonValue, string expected)
    {
        using var bed = new AdsTestBed(beforeLoad: WriteRemoteFile($"{{\"{key}\": {jsonValue}}}"));
        bed.Seconds(2f);
        // Each key is read back by the type it is stored as, with -1 as the numeric fallback, so
        // an expected 0 cannot be confused with a key that was never written.
        string stored = key switch
        {
            "dooberometer_active_delay" => StoredSettings.GetFloat(key, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "adPlacementsDuringLevel" => StoredSettings.GetString(key),
            "int_ad_delay_and" => StoredSettings.GetInt("int_ad_delay", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => StoredSettings.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, stored);
        // Keys the file does not carry take their registered defaults.
        Assert.Equal(key == "vacuum_active_delay" ? -1 : 10, StoredSettings.GetInt("vacuum_active_delay", -1));
    }

    [Fact]
    public void TheFileSettingNamesAnotherFile()
    {
        string elsewhere = Path.Combine(Path.GetTempPath(), "hoistcraft-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(elsewhere, """{"vacuum_active_delay": "12"}""");
        try
        {
            // The usual file says 3 and the named one says 12, so the result shows which of the
            // two was read.
            using var bed = new AdsTestBed(beforeLoad: WriteRemoteFile("""{"vacuum_active_delay": "3"}"""), settings: ("remoteConfig.file", elsewhere));
            bed.Seconds(2f);
            Assert.Equal(12, StoredSettings.GetInt("vacuum_active_delay"));
        }
        finally { File.Delete(elsewhere); }
    }

    /// <summary>
    /// The first two rows force the fetch result by setting. The others leave it alone and give
    /// invalid JSON, an array where an object is needed, or no file.
    /// </summary>
    [Theory]
    [InlineData("remoteConfig.fetchResult", "failure", null)]
    [InlineData("remoteConfig.fetchResult", "pending", null)]
    [InlineData(null, null, "{ not json")]
    [InlineData(null, null, "[1, 2]")]
    [InlineData(null, null, "")]            // no file at all
    public void AFailedOrPendingFetchWritesNothing(string? setting, string? value, string? fileText)
    {
        var settings = setting == null ? Array.Empty<(string, string)>() : new[] { (setting, value!) };
        using var bed = new AdsTestBed(beforeLoad: fileText is { Length: > 0 } ? WriteRemoteFile(fileText) : null, settings: settings);
        bed.Seconds(2f);
        Assert.True(RemoteConfigController.Instance!.isServiceInitialized);
        Assert.All(WrittenKeys, k => Assert.False(StoredSettings.HasKey(k), k));
        // With nothing stored the interstitial delay stays at 25.
        Assert.Equal(25, ADManager.InterstitialDelay);
        // The log line is checked just for the file rows; the rows that force a result pass null
        // here.
        if (fileText != null) Assert.True(bed.Host.LogContains("the fetch failed and stored values are kept"));
    }

    [Fact]
    public void UnavailableDependenciesStillStartTheServiceSoEventsAreSent()
    {
        using var bed = new AdsTestBed(beforeLoad: WriteRemoteFile("""{"vacuum_active_delay": "3"}"""), settings: ("remoteConfig.dependencyStatus", "2"));
        bed.Seconds(2f);
        var remote = RemoteConfigController.Instance!;
        Assert.True(remote.isServiceInitialized);
        Assert.Equal(2, remote.dependencyStatus);
        // With status 2 the value in the file is not copied, although the service itself runs.
        Assert.False(StoredSettings.HasKey("vacuum_active_delay"));
        Assert.True(bed.Host.LogContains("dependencies are unavailable (status 2)"));

        // One level start must appear in three forms: "level_start" and "ProgressionEvent" in
        // remote analytics, and "progression" in product analytics. Level 3 is padded to four
        // digits, "Level-0003", in all of them.
        bed.Sdk.OnLevelStartedEvent(3);
        bed.Seconds(0.1f);
        var start = bed.RemoteEvents().Single(e => e.GetProperty("event").GetString() == "level_start");
        Assert.Equal("Level-0003", start.GetProperty("params").GetProperty("level_name").GetString());
        var progression = bed.ProductEvents().Single(e => e.GetProperty("event").GetString() == "progression");
        Assert.Equal("Level-0003", progression.GetProperty("progression")[0].GetString());
        Assert.Contains(bed.RemoteEvents(), e => e.GetProperty("event").GetString() == "ProgressionEvent"
            && e.GetProperty("params").GetProperty("Level_Start").GetString() == "Level-0003");
    }

    [Fact]
    public void RefusedAnalyticsConsentKeepsServiceAndAttributionDownUntilThePlayerAllowsIt()
    {
        using var bed = new AdsTestBed(beforeLoad: AdsTestBed.RefuseAnalytics);
        bed.Seconds(1f);
        Assert.False(RemoteConfigController.Instance!.isServiceInitialized);
        Assert.False(AttributionController.sdkInitialized);

        // From the settings panel: reopen the toggles, switch analytics on, keep the choice.
        var consent = GdprConsentManager.Instance!;
        consent.OpenConsentSettings();
        // The stored choice has analytics off, so one toggle switches it on. Nothing starts until
        // the next call accepts the choice, and the checks after it run without stepping a frame.
        GdprConsentManager.ToggleAnalyticsConsent();
        consent.OnConsentAcceptedWithLimitation();
        Assert.True(RemoteConfigController.Instance!.isServiceInitialized);
        Assert.True(AttributionController.sdkInitialized);
        Assert.Equal(1, StoredSettings.GetInt(GdprConsentManager.AnalyticsConsentKey));
    }

    [Theory]
    [InlineData(false, "production")]
    [InlineData(true, "sandbox")]
    public void AttributionStartsOnceWithTheMessagingTokenNeverInTheClear(bool developmentBuild, string environment)
    {
        using var bed = new AdsTestBed(developmentBuild: developmentBuild, consentSettled: false);
        bed.Seconds(1f);
        var records = bed.AttributionRecords();
        // Comparing the whole sequence fixes the order and also fails on a second start or a
        // repeated push token.
        Assert.Equal(new[] { "start", "push_token" }, records.Select(r => r.GetProperty("event").GetString()));
        Assert.Equal(environment, records[0].GetProperty("environment").GetString());
        // A masked token is four asterisks followed by its last four characters.
        Assert.Equal("****" + AdsTestBed.AttributionToken[^4..], records[0].GetProperty("appToken").GetString());

        string token = ((LocalPushMessaging)bed.Services.Messaging).Token;
        // Log and attribution file are joined so that a full token in either one fails the checks
        // below.
        string everything = string.Join("\n", bed.Host.LogLines) + File.ReadAllText(((Hoistcraft.Services.Attribution.LocalAttribution)bed.Services.Attribution).File.Path);
        Assert.DoesNotContain(token, everything);
        Assert.DoesNotContain(AdsTestBed.AttributionToken, everything);
        Assert.Equal("****" + token[^4..], records[1].GetProperty("token").GetString());
    }

    [Fact]
    public void TheAppTokenSettingOverridesTheScenesValue()
    {
        using var bed = new AdsTestBed(settings: ("attribution.appToken", "zz11yy22xx33ww44"));
        bed.Seconds(0.5f);
        // The configuration holds the full token from the settings, while the written record
        // carries just the masked "****ww44".
        Assert.Equal("zz11yy22xx33ww44", ((Hoistcraft.Services.Attribution.LocalAttribution)bed.Services.Attribution).Config!.AppToken);
        Assert.Equal("****ww44", bed.AttributionRecords()[0].GetProperty("appToken").GetString());
    }
}
