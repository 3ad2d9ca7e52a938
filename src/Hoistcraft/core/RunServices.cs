using Hoistcraft.Engine.Scenes;
namespace Hoistcraft;

/// <summary>The run-long services the plain-class managers rely on, with a clear failure when the boot scene lacks one.</summary>
internal static class RunServices
{
    public static UpdateService Updates => UpdateService.Instance.IsAlive() ? UpdateService.Instance!
        : throw new InvalidOperationException("No UpdateService is running; the boot scene provides it.");
}
