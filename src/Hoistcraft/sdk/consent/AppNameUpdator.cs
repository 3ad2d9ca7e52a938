using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Quillmoth.GDPR;

/// <summary>Puts the product name, in capitals, in place of "THIS APP" (or else "This App") in its label.</summary>
public sealed class AppNameUpdator : Component
{
    protected override void OnCreate()
    {
        var label = GetComponent<Text>();
        if (label != null) label.Content = WithProductName(label.Content, Application.ProductName);
    }

    public static string WithProductName(string text, string productName)
    {
        string name = productName.ToUpperInvariant();
        if (text.Contains("THIS APP", StringComparison.Ordinal)) return text.Replace("THIS APP", name, StringComparison.Ordinal);
        if (text.Contains("This App", StringComparison.Ordinal)) return text.Replace("This App", name, StringComparison.Ordinal);
        return text;
    }
}
