using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>
/// A dirty fruit that washes clean step by step while it stands in a hose's mist (a collider tagged "Mist"): every
/// <see cref="clearTickTime"/> seconds it gains <see cref="clearStep"/> of cleanliness and its colour moves from
/// <see cref="dirty"/> to <see cref="clear"/>. It counts as clean at 60 % and stops washing at 100 %.
/// </summary>
public sealed class CleneableFruit : Component
{
    public const string MistTag = "Mist";
    /// <summary>Cleanliness at which the fruit counts as clean.</summary>
    public const float CountsCleanAt = 0.6f;

    /// <summary>Raised once, when the fruit counts as clean.</summary>
    public event Action? OnFullClear;

    public Color dirty = new(0.45f, 0.36f, 0.25f);
    public Color clear = Color.White;
    /// <summary>Seconds between two cleaning steps while in the mist.</summary>
    public float clearTickTime = 0.3f;
    /// <summary>Share of cleanliness added per step.</summary>
    public float clearStep = 0.25f;
    public MeshRenderer? meshRenderer;
    /// <summary>Spots of dirt on the fruit; they wash off one after another before it counts as clean.</summary>
    public List<SceneObject> mud = new();
    [NonCloned] public Material? fruitMaterial;
    public float cleanPercent;
    public float currentClearTime;
    public bool fullClearedCalled;
    /// <summary>Completely clean; the mist no longer matters.</summary>
    public bool fullClear;

    protected override void OnCreate() => Init();

    /// <summary>Gives the mesh its own material, coloured dirty.</summary>
    public void Init()
    {
        if (meshRenderer == null) return;
        fruitMaterial = meshRenderer.Material;
        fruitMaterial.Color = dirty;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (fullClear || other == null || !other.SceneObject.CompareTag(MistTag)) return;
        if (currentClearTime > 0f)
        {
            currentClearTime -= Time.DeltaTime;
            return;
        }
        if (cleanPercent > 1f) return;
        Clear();
        currentClearTime = clearTickTime;
    }

    /// <summary>One cleaning step.</summary>
    public void Clear()
    {
        cleanPercent += clearStep;
        float clean = Math.Clamp(cleanPercent, 0f, 1f);
        if (fruitMaterial != null) fruitMaterial.Color = Color.Lerp(dirty, clear, clean);
        for (int i = 0; i < mud.Count; i++)
            if (mud[i] != null) mud[i].SetActive(clean < CountsCleanAt * (i + 1) / mud.Count);
        Log.Debug($"Washing {Name}: {clean * 100f:0} % clean");
        if (cleanPercent >= CountsCleanAt && !fullClearedCalled)
        {
            fullClearedCalled = true;
            OnFullClear?.Invoke();
        }
        if (cleanPercent >= 1f) fullClear = true;
    }
}
