using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with a material at the object's transform. In scene data give the mesh
/// by name in <see cref="MeshName"/> ("Box", "Sphere", "RoundedBox:0.2", "models/crate.obj").
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;
    private string? meshName;
    private Material? sharedMaterial;
    [NonCloned] private bool ownsMaterial;
    private float[] blendShapeWeights = Array.Empty<float>();

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; meshName = value?.Name; }
    }

    /// <summary>Primitive name or model path; setting it loads the mesh.</summary>
    public string? MeshName
    {
        get => meshName;
        set
        {
            meshName = value;
            mesh = string.IsNullOrEmpty(value) ? null : Mesh.Named(value);
        }
    }

    /// <summary>The material as assigned; shared with every renderer that holds it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = (sharedMaterial ?? Material.Default).Clone();
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    /// <summary>Whether a soft drop shadow falls beneath it (renderers on a rigid body always cast one).</summary>
    public bool CastShadows;

    /// <summary>Drawn after opaque objects without depth writes when true or when the colour is see-through.</summary>
    public bool Transparent;

    /// <summary>Weights 0..100 per blend shape of the mesh.</summary>
    public IReadOnlyList<float> BlendShapeWeights => blendShapeWeights;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = mesh?.BlendShapeCount ?? 0;
        if (index < 0 || index >= count) return;
        if (blendShapeWeights.Length != count) Array.Resize(ref blendShapeWeights, count);
        blendShapeWeights[index] = weight;
        BlendShapeVersion++;
    }

    /// <summary>Grows on every weight change; the window host re-morphs when it does.</summary>
    [NonCloned] public int BlendShapeVersion;

    public bool HasBlendShapeWeights
    {
        get { foreach (var w in blendShapeWeights) if (w != 0) return true; return false; }
    }

    /// <summary>World-space axis-aligned bounds of the mesh.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (mesh == null) { var p = Transform.Position; return (p, p); }
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var a = mesh.BoundsMin; var b = mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var c = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
                min = Vector3.Min(min, c); max = Vector3.Max(max, c);
            }
            return (min, max);
        }
    }

    protected override void OnEnable() => RenderRegistry.Current.MeshRenderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.MeshRenderers.Remove(this);
}
