namespace Quillmoth;

/// <summary>A named A/B test and its variants.</summary>
public sealed class ABGroup
{
    public string ABGroupName = "";
    public List<ABVariant> abVariants = new();
}
