namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Surface look of a mesh: base colour (alpha below 1 draws it see-through), emission, and named
/// float and colour properties. "_Color" and "_EmissionColor" are the two colours by name;
/// "_EmissionIntensity" scales the emission.
/// </summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = new(0.9f, 0.9f, 0.9f);
    public Color EmissionColor = Color.Black;
    /// <summary>Drawn in its colour without lighting (glows, markers).</summary>
    public bool Unlit;
    private Dictionary<string, float> floats = new();
    private Dictionary<string, Color> colors = new();
    private Dictionary<string, System.Numerics.Vector4> vectors = new();
    private Dictionary<string, System.Numerics.Vector4[]> vectorArrays = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ids = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> names = new();

    /// <summary>A stable number for a property name, for the overloads that take one.</summary>
    public static int PropertyToID(string name) => ids.GetOrAdd(name, n => { int id = Interlocked.Increment(ref nextId); names[id] = n; return id; });
    private static int nextId;

    private static string NameOf(int id) => names.TryGetValue(id, out var n) ? n : throw new ArgumentException($"No material property has id {id}.");

    public Material() { }
    public Material(Color color, string name = "Material") { Color = color; Name = name; }

    /// <summary>Changes whenever any value changes (renderers cache by it).</summary>
    public int Version { get; private set; }

    /// <summary>Scale of the emission ("_EmissionIntensity"); 1 when never set.</summary>
    public float EmissionIntensity
    {
        get => floats.TryGetValue("_EmissionIntensity", out var f) ? f : 1f;
        set => SetFloat("_EmissionIntensity", value);
    }

    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || vectorArrays.ContainsKey(name);
    public bool HasProperty(int id) => HasProperty(NameOf(id));

    public float GetFloat(int id) => GetFloat(NameOf(id));
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public Color GetColor(int id) => GetColor(NameOf(id));
    public void SetColor(int id, Color value) => SetColor(NameOf(id), value);

    public System.Numerics.Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public void SetVector(string name, System.Numerics.Vector4 value) { vectors[name] = value; Version++; }

    /// <summary>An array property (copied in); the window host draws a material with "_Positions" as soft blobs at those points.</summary>
    public void SetVectorArray(string name, IReadOnlyList<System.Numerics.Vector4> values) { vectorArrays[name] = values.ToArray(); Version++; }
    public void SetVectorArray(int id, IReadOnlyList<System.Numerics.Vector4> values) => SetVectorArray(NameOf(id), values);
    public System.Numerics.Vector4[] GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var v) ? v : Array.Empty<System.Numerics.Vector4>();
    public System.Numerics.Vector4[] GetVectorArray(int id) => GetVectorArray(NameOf(id));

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => EmissionColor,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_Color": Color = value; break;
            case "_EmissionColor": EmissionColor = value; break;
            default: colors[name] = value; break;
        }
        Version++;
    }

    public Material Clone() => new()
    {
        Name = Name, Color = Color, EmissionColor = EmissionColor, Unlit = Unlit,
        floats = new Dictionary<string, float>(floats), colors = new Dictionary<string, Color>(colors),
        vectors = new Dictionary<string, System.Numerics.Vector4>(vectors),
        vectorArrays = vectorArrays.ToDictionary(p => p.Key, p => (System.Numerics.Vector4[])p.Value.Clone()),
    };

    /// <summary>The material renderers without one use: a soft off-white.</summary>
    public static Material Default { get; } = new(new Color(0.92f, 0.92f, 0.9f), "Default");

    public override string ToString() => $"Material({Name} {Color.ToHex()})";
}

/// <summary>Unity-style home of <see cref="PropertyToID"/>.</summary>
public static class Shader
{
    public static int PropertyToID(string name) => Material.PropertyToID(name);
}
