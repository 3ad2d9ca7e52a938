namespace Hoistcraft.Levels;

/// <summary>A piece the vacuum hose can suck up, whose suction distance follows the stored suction power.</summary>
public interface ISuckDistance
{
    /// <summary>Recomputes the suction distance from stored settings ("vacuum_suck_power").</summary>
    void RecalculateSuckDistance();
}
