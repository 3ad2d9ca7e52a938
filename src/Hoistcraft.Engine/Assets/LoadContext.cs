namespace Hoistcraft.Engine.Assets;

/// <summary>Where in which file the loader is, so every problem names the file, object path and field.</summary>
internal sealed class LoadContext
{
    public LoadContext(string file) => File = file;

    /// <summary>Path relative to the assets folder, as shown in messages.</summary>
    public string File { get; }
    public List<string> Problems { get; } = new();

    public void Problem(string objectPath, string? component, string? field, string message)
    {
        var where = $"{File}: object '{objectPath}'";
        if (component != null) where += $", component '{component}'";
        if (field != null) where += $", field '{field}'";
        Problems.Add($"{where}: {message}");
    }

    public void FileProblem(string message) => Problems.Add($"{File}: {message}");

    public void ThrowIfAny()
    {
        if (Problems.Count > 0) throw new AssetFileException(File, Problems.ToArray());
    }
}
