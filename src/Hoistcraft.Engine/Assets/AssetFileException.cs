namespace Hoistcraft.Engine.Assets;

/// <summary>A scene, template or config file that cannot be used; the message lists every problem found.</summary>
public sealed class AssetFileException : Exception
{
    public AssetFileException(string file, IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{file}: {problems.Count} problems:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems))
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }
    public IReadOnlyList<string> Problems { get; }
}
