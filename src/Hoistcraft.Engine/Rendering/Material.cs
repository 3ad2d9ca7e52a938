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

    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" || floats.ContainsKey(name) || colors.ContainsKey(name);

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
    };

    /// <summary>The material renderers without one use: a soft off-white.</summary>
    public static Material Default { get; } = new(new Color(0.92f, 0.92f, 0.9f), "Default");

    public override string ToString() => $"Material({Name} {Color.ToHex()})";
}
