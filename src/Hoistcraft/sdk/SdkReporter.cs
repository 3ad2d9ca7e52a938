using System.Text.Json;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Services;

namespace Quillmoth;

/// <summary>Reports the list of integrated SDKs as design events, once per application version.</summary>
public static class SdkReporter
{
    public const string ResourcePath = "SdkReport-Android";
    public const string ReportedVersionKey = "GASDKDetailsEntry";

    public static void ReportSdks()
    {
        if (StoredSettings.GetString(ReportedVersionKey, "") == Application.Version) return;
        var analytics = OutsideServices.Current.ProductAnalytics;
        // Events sent while analytics is off are lost; keep the version unreported so the next start tries again.
        if (!analytics.IsInitialized) return;
        var text = Resources.LoadText(ResourcePath);
        if (text == null) return;
        string? details;
        try { details = FromJson(text); }
        catch (JsonException e)
        {
            Log.Error($"SDK report '{ResourcePath}' is not valid: {e.Message}");
            return;
        }
        if (details == null)
        {
            Log.Error($"SDK report '{ResourcePath}' has no text member \"sdkDetails\".");
            return;
        }
        foreach (var entry in details.Split(';'))
            if (entry.Length > 0) analytics.DesignEvent(entry);
        StoredSettings.SetString(ReportedVersionKey, Application.Version);
    }

    /// <summary>The <c>sdkDetails</c> text of <c>{"sdkDetails": …}</c>; null when the member is missing or not text.</summary>
    public static string? FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("sdkDetails", out var v) && v.ValueKind == JsonValueKind.String)
            return v.GetString();
        return null;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string ToJson(string sdkDetails) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["sdkDetails"] = sdkDetails }, Indented);
}
