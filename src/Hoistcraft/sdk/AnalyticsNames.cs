using System.Globalization;

namespace Quillmoth;

/// <summary>Names the analytics events carry.</summary>
public static class AnalyticsNames
{
    /// <summary>"Level-" + the level number with at least four digits: 7 → "Level-0007", 12345 → "Level-12345".</summary>
    public static string Level(int levelNumber) => "Level-" + levelNumber.ToString("D4", CultureInfo.InvariantCulture);
}
