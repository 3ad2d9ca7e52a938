using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Assets;

/// <summary>Maps names from data files to files under the assets folder, never outside it.</summary>
public static class AssetPaths
{
    public static string ScenesFolder => Path.Combine(Application.AssetsPath, "scenes");
    public static string ResourcesFolder => Path.Combine(Application.AssetsPath, "resources");

    /// <summary>The file for a resource path such as "Popups/WinPopup"; null when the path would leave the folder.</summary>
    public static string? Resolve(string folder, string relativePath, string extension)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\\') || relativePath.Contains('\0')) return null;
        var parts = relativePath.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == "..") || Path.IsPathRooted(relativePath)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath + extension));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A path as shown in messages: relative to the assets folder.</summary>
    public static string Display(string fullPath) =>
        Path.GetRelativePath(Application.AssetsPath, fullPath).Replace(Path.DirectorySeparatorChar, '/') is var rel && !rel.StartsWith("..", StringComparison.Ordinal)
            ? "assets/" + rel
            : fullPath;
}
