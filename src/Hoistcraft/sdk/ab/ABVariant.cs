namespace Quillmoth;

/// <summary>One variant of an A/B test: its name, its relative weight in the draw and the value it stands for.</summary>
public sealed class ABVariant
{
    public string variantName = "";
    public int variantProbability;
    public int variantValue;
}
