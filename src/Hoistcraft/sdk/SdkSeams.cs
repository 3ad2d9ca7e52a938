using System.Runtime.CompilerServices;
using Hoistcraft;
using Hoistcraft.Engine.Scenes;

namespace Quillmoth;

/// <summary>Hands the core the lookups of the ad manager and the level reports when the game's code loads.</summary>
internal static class SdkSeams
{
    // The game assembly wires its own layers: every host (window, headless, tests) gets the same seams.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => OutsideSeams.Install(
        () => ADManager.Instance is { } ads && ads.IsAlive() ? ads : null,
        () => SDKManager.Instance);
}
