using System.Diagnostics;
using System.Text;

namespace Hoistcraft.Engine.Raylib;

/// <summary>Where the start-up's time goes: milliseconds from the process start to each stage and between stages.</summary>
internal sealed class StartupTimes
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Stage, double AtMs)> marks = new();

    public double SinceStartMs => (DateTime.Now - processStart).TotalMilliseconds;

    public void Mark(string stage) => marks.Add((stage, SinceStartMs));

    /// <summary>"Start-up: runtime 120 ms, window +80 ms, …": each stage's own share after the first.</summary>
    public string Summary()
    {
        var text = new StringBuilder("Start-up:");
        double previous = 0;
        for (int i = 0; i < marks.Count; i++)
        {
            var (stage, at) = marks[i];
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{stage} {(i == 0 ? "" : "+")}{at - previous:0} ms");
            previous = at;
        }
        return text.Append('.').ToString();
    }
}
