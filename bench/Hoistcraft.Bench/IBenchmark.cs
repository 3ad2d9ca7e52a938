namespace Hoistcraft.Bench;

/// <summary>A named measurement run from the command line; prints its own figures.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line (lower case).</summary>
    string Name { get; }
    string Description { get; }
    void Run(BenchOptions options);
}

/// <summary>Options shared by the benchmarks; each uses the ones that apply to it.</summary>
public sealed record BenchOptions(int? Frames, int? Count, int Repeats);
