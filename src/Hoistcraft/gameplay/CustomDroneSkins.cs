using Hoistcraft.Engine;
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Gameplay;

/// <summary>The table of drone skins the shop sells; shipped as "config/DroneSkins.json".</summary>
[Serializable]
public class CustomDroneSkins
{
    public const string DefaultPath = "config/DroneSkins.json";

    public List<DroneSkinData> lstDroneSkinDetails = new();

    /// <summary>The skin of this name, else the first of the table; null only for an empty table.</summary>
    public DroneSkinData? Find(string name) =>
        lstDroneSkinDetails.FirstOrDefault(s => s.droneName == name) ?? lstDroneSkinDetails.FirstOrDefault();

    // Read again for each run: the assets folder may differ, and nothing may keep an edited copy.
    private static readonly EngineLocal<CustomDroneSkins> shipped =
        new(EngineLifetime.Run, () => Load(Path.Combine(Application.AssetsPath, DefaultPath)));

    /// <summary>The shipped table, read once per run.</summary>
    public static CustomDroneSkins Shipped => shipped.Value;

    /// <summary>
    /// Reads a table of the form {"lstDroneSkinDetails": [{"droneName": "...", "lstGerraMaterials": [{"name": "...", "color": "#RRGGBB"}], ...}]}.
    /// A missing or broken file is logged and gives an empty table.
    /// </summary>
    public static CustomDroneSkins Load(string path)
    {
        var table = new CustomDroneSkins();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var e in doc.RootElement.GetProperty("lstDroneSkinDetails").EnumerateArray())
            {
                var skin = new DroneSkinData { droneName = e.GetProperty("droneName").GetString() ?? "" };
                if (e.TryGetProperty("lstGerraMaterials", out var body)) skin.lstGerraMaterials = ReadMaterials(body, path);
                if (e.TryGetProperty("lstClawMaterials", out var claw)) skin.lstClawMaterials = ReadMaterials(claw, path);
                table.lstDroneSkinDetails.Add(skin);
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"Drone skin table '{path}' could not be read ({ex.Message}); no skins.");
            table.lstDroneSkinDetails.Clear();
        }
        return table;
    }

    private static List<Material> ReadMaterials(JsonElement array, string path)
    {
        var list = new List<Material>();
        foreach (var m in array.EnumerateArray())
        {
            var text = m.GetProperty("color").GetString() ?? "";
            if (!Color.TryParseHex(text, out var color))
            {
                Log.Error($"Drone skin table '{path}': colour '{text}' is not #RRGGBB[AA]; using white.");
                color = Color.White;
            }
            list.Add(new Material(color, m.TryGetProperty("name", out var n) ? n.GetString() ?? "Skin" : "Skin"));
        }
        return list;
    }
}
