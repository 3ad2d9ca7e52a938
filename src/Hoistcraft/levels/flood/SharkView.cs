using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>The shark's body: rocks fore and aft as it swims.</summary>
public sealed class SharkView : Component
{
    public float forwardFrequency = 3f;
    public float forwardAmplitude = 0.08f;

    protected override void OnUpdate() => BoatView.Rock(Transform, Time.GameTime, forwardFrequency, forwardAmplitude);
}
