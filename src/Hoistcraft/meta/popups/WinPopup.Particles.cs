/*
 * Turns on the main camera's win particles when the popup opens, or does nothing without them.
 */
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Meta;

public sealed partial class WinPopup
{
    partial void ShowWinParticles()
    {
        var camera = Camera.Main;
        var particles = camera?.GetComponent<CameraFollow>()?.winParticles;
        particles?.SetActive(true);
    }
}
