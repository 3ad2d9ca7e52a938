using System.Globalization;
using System.Runtime;
using Hoistcraft.Bench;

// The game's benchmarks run with the same local stand-ins for the outside services as the App.
Hoistcraft.Services.LocalServiceFactory.Install();

// Benchmarks are registered here by name; `list` prints them, `all` runs each in turn.
IBenchmark[] benchmarks =
{
    new UpdateServiceBenchmark(),
    new PhysicsBenchmark(),
    new AutoplayBenchmark(),
    new SoakBenchmark(),
};

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: Hoistcraft.Bench NAME|all [--frames N] [--count N] [--repeats N]");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 2 : 0;
}

int? frames = null, count = null;
int repeats = 3;
for (int i = 1; i < args.Length; i++)
{
    bool hasValue = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    switch (args[i])
    {
        case "--frames" when hasValue: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--count" when hasValue: count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--repeats" when hasValue: repeats = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            return 2;
    }
}

var chosen = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}' (try 'list')");
    return 2;
}

#if DEBUG
Console.WriteLine("warning: Debug build; figures are only meaningful with -c Release");
#endif
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, GC {(GCSettings.IsServerGC ? "server" : "workstation")}");
var options = new BenchOptions(frames, count, repeats);
foreach (var b in chosen)
{
    Console.WriteLine();
    b.Run(options);
}
return 0;
