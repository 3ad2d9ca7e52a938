using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Levels;

/// <summary>Shows the low-detail dirt on a slow device (measured frame rate of 15 or less), else the high-detail one.</summary>
public class SetObjectsAsPerFPS : Component
{
    public const string FpsKey = "FPSCount";
    /// <summary>What "FPSCount" reads before the frame-rate probe has stored a measurement.</summary>
    public const float UnmeasuredFps = 1000f;
    public const float LowDetailFps = 15f;

    public SceneObject? dirtPileHigh;
    public SceneObject? dirtParticlesHigh;
    public SceneObject? dirtPileLow;
    public SceneObject? dirtParticlesLow;

    protected override void OnEnable()
    {
        bool low = StoredSettings.GetFloat(FpsKey, UnmeasuredFps) <= LowDetailFps;
        dirtPileLow?.SetActive(low);
        dirtParticlesLow?.SetActive(low);
        dirtPileHigh?.SetActive(!low);
        dirtParticlesHigh?.SetActive(!low);
    }
}
