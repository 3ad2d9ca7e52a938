using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// The 32 named object layers and which pairs of layers collide. Unnamed slots are empty strings.
/// Names and the matrix come from "config/layers.json" under the assets folder when it exists
/// (<see cref="Load"/>); every pair collides unless the data or <see cref="SetCollision"/> says otherwise.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>One engine's layer names and collision matrix.</summary>
    private sealed class State
    {
        public readonly string[] Names = new string[Count];
        // Bit j of Masks[i]: layer i collides with layer j. Kept symmetric.
        public readonly uint[] Masks = new uint[Count];
        public bool Loaded;
        public int Version;
    }

    private static readonly EngineLocal<State> state = new(EngineLifetime.Run, NewState);

    private static State NewState()
    {
        var s = new State();
        Defaults(s);
        return s;
    }

    /// <summary>The current engine's data, read from the layer file on first use.</summary>
    private static State S
    {
        get
        {
            var s = state.Value;
            if (!s.Loaded) LoadConfigured(s);
            return s;
        }
    }

    /// <summary>Built-in names, all pairs colliding (the layer file is not read afterwards).</summary>
    public static void ResetToDefaults()
    {
        var s = state.Value;
        s.Loaded = true;
        Defaults(s);
    }

    private static readonly string[] BuiltInNames = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    private static void Defaults(State s)
    {
        // The engine names only its own layers; a game names the rest in its layer file.
        for (var i = 0; i < Count; i++) s.Names[i] = i < BuiltInNames.Length ? BuiltInNames[i] : "";
        Array.Fill(s.Masks, uint.MaxValue);
        s.Version++;
    }

    /// <summary>Bumped whenever names or the matrix change, so cached filters can refresh.</summary>
    internal static int Version => state.Value.Version;

    /// <summary>Layer index for a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        return name.Length > 0 ? Array.IndexOf(S.Names, name) : -1;
    }

    public static string LayerToName(int layer)
    {
        return layer is >= 0 and < Count ? S.Names[layer] : "";
    }

    /// <summary>Names a free or existing slot (scene data may add layers).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        S.Names[layer] = name;
    }

    /// <summary>True when objects on these layers collide (solid contacts and triggers).</summary>
    public static bool Collide(int a, int b)
    {
        if ((uint)a >= Count || (uint)b >= Count) return true;
        return (S.Masks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// <paramref name="engine"/>'s collision matrix itself (changed in place, never replaced), for code that runs
    /// where no engine is current: the solver's pair filter on its worker threads.
    /// </summary>
    internal static uint[] MasksOf(GameEngine engine) => state.For(engine).Masks;

    /// <summary><see cref="Collide(int, int)"/> over a matrix from <see cref="MasksOf"/>.</summary>
    internal static bool Collide(uint[] masks, int a, int b) => (uint)a >= Count || (uint)b >= Count || (masks[a] & (1u << b)) != 0;

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public static int CollisionMask(int layer) => (uint)layer < Count ? unchecked((int)S.Masks[layer]) : -1;

    public static void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(a));
        var s = S;
        if (collide) { s.Masks[a] |= 1u << b; s.Masks[b] |= 1u << a; }
        else { s.Masks[a] &= ~(1u << b); s.Masks[b] &= ~(1u << a); }
        s.Version++;
    }

    internal static void EnsureLoaded() => _ = S;

    private static void LoadConfigured(State s)
    {
        s.Loaded = true;
        var path = Path.Combine(Application.AssetsPath, "config", "layers.json");
        if (File.Exists(path)) Load(path);
    }

    /// <summary>
    /// Reads names and the matrix: <c>{"layers": {"8": "Pickable", ...}, "ignore": [["Pickable", "Grapple"], ...]}</c>.
    /// A broken file is logged and leaves the built-in names with every pair colliding.
    /// </summary>
    public static void Load(string path)
    {
        state.Value.Loaded = true;
        try
        {
            LoadJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ResetToDefaults();
            Log.Error($"Layers: cannot read {path}: {e.Message}; using built-in layers.");
        }
    }

    /// <summary>Parses layer data (see <see cref="Load"/>); throws on malformed data.</summary>
    public static void LoadJson(string json)
    {
        var s = state.Value;
        s.Loaded = true;
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var newNames = new string[Count];
        var newMasks = new uint[Count];
        Array.Fill(newNames, "");
        Array.Fill(newMasks, uint.MaxValue);
        if (root.TryGetProperty("layers", out var layers))
        {
            foreach (var p in layers.EnumerateObject())
            {
                if (!int.TryParse(p.Name, out var i) || i is < 0 or >= Count)
                    throw new FormatException($"layer index '{p.Name}' is not 0..31");
                newNames[i] = p.Value.GetString() ?? "";
            }
        }
        else Array.Copy(s.Names, newNames, Count);

        int Resolve(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < Count) return n;
            var s = e.GetString() ?? "";
            var i = Array.IndexOf(newNames, s);
            if (s.Length == 0 || i < 0) throw new FormatException($"unknown layer '{s}' in the collision matrix");
            return i;
        }

        if (root.TryGetProperty("ignore", out var ignore))
        {
            foreach (var pair in ignore.EnumerateArray())
            {
                if (pair.GetArrayLength() != 2) throw new FormatException("an ignore entry needs two layers");
                int a = Resolve(pair[0]), b = Resolve(pair[1]);
                newMasks[a] &= ~(1u << b);
                newMasks[b] &= ~(1u << a);
            }
        }
        Array.Copy(newNames, s.Names, Count);
        Array.Copy(newMasks, s.Masks, Count);
        s.Version++;
    }
}
