/*
 * Checks how SdkReporter turns a semicolon-separated list into one design event per entry, and how
 * the stored version keeps the report from repeating. Tests with their own report write it to a
 * temporary assets folder and point Application.AssetsPath there before the bed loads. The bed is
 * declared inside the try block, so it is disposed before the finally clause deletes that folder.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class SdkReporterTests
{
    private static string[] DesignIds(AdsTestBed bed) => bed.ProductEvents()
        .Where(e => e.GetProperty("event").GetString() == "design")
        .Select(e => e.GetProperty("id").GetString()!)
        .ToArray();

    [Fact]
    public void TheShippedReportIsSentThreeSecondsAfterAnalyticsStarts()
    {
        using var bed = new AdsTestBed();
        // The two steps bracket the delay: nothing at 2.9 s, everything at 3.1 s.
        bed.Seconds(2.9f);
        Assert.Empty(DesignIds(bed));
        bed.Seconds(0.2f);
        // The count has to be checked as well, since Assert.All passes on an empty list.
        Assert.Equal(5, DesignIds(bed).Length);
        Assert.All(DesignIds(bed), id => Assert.StartsWith("Local", id));
        Assert.Equal(Application.Version, StoredSettings.GetString(SdkReporter.ReportedVersionKey));
    }

    [Fact]
    public void EmptyPiecesAreSkippedAndTheReportRepeatsOnlyForANewVersion()
    {
        var assets = Path.Combine(Path.GetTempPath(), "hoistcraft-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "resources"));
        try
        {
            // This text splits into four pieces, two of them empty, so two events are expected.
            File.WriteAllText(Path.Combine(assets, "resources", "SdkReport-Android.txt"), SdkReporter.ToJson("Alpha_1.2;;Beta_3.4;"));
            using var bed = new AdsTestBed(beforeLoad: () => Application.AssetsPath = assets);
            bed.Seconds(3.1f);
            Assert.Equal(new[] { "Alpha_1.2", "Beta_3.4" }, DesignIds(bed));

            // The version is already stored, so this call adds nothing. After the version changes
            // below, both entries are sent again and the total becomes 2 + 2 = 4.
            SdkReporter.ReportSdks();
            Assert.Equal(2, DesignIds(bed).Length);

            Application.Version = "9.9.9";
            SdkReporter.ReportSdks();
            Assert.Equal(4, DesignIds(bed).Length);
            Assert.Equal("9.9.9", StoredSettings.GetString(SdkReporter.ReportedVersionKey));
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    [Theory]
    [InlineData(null)]                      // no resource at all
    [InlineData("not json")]
    [InlineData("""{"other": "x"}""")]
    public void AMissingOrBrokenReportLeavesTheVersionUnreported(string? content)
    {
        var assets = Path.Combine(Path.GetTempPath(), "hoistcraft-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "resources"));
        try
        {
            // For null the resources folder exists but holds no report.
            if (content != null) File.WriteAllText(Path.Combine(assets, "resources", "SdkReport-Android.txt"), content);
            using var bed = new AdsTestBed(beforeLoad: () => Application.AssetsPath = assets);
            bed.Seconds(3.1f);
            Assert.Empty(DesignIds(bed));
            // Storing the version would mark the report as sent and suppress a later attempt, so a
            // failed read must leave the key unset.
            Assert.False(StoredSettings.HasKey(SdkReporter.ReportedVersionKey));
            Assert.Contains(bed.Host.LogLines, l => l.Contains("SdkReport-Android"));
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void ReportJsonRoundTrips()
    {
        var json = SdkReporter.ToJson("A;B");
        // The line break shows that the JSON is written over several lines.
        Assert.Contains("\n", json);
        Assert.Equal("A;B", SdkReporter.FromJson(json));
    }
}
