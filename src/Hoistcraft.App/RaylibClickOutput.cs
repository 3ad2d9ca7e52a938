using Hoistcraft.Engine.Raylib;
using Hoistcraft.Services.Haptics;

namespace Hoistcraft.App;

/// <summary>Sends the haptics stand-in's clicks to the window's audio device.</summary>
public sealed class RaylibClickOutput : IClickOutput
{
    public void Play(float[] samples, int sampleRate) => RaylibAudio.Play(samples, sampleRate);
}
