using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>
/// The one-second wait between two scoops of a big pile or two knocks on a stuck object, counted down by a
/// per-frame handler registered with the update service.
/// </summary>
internal static class DigCooldown
{
    public const float Seconds = 1f;

    /// <summary>Registers <paramref name="tick"/> per frame, once however often it is started.</summary>
    public static void Start(Action tick)
    {
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnUpdateHandler(tick, false);
        us.AddOnUpdateHandler(tick, false);
    }

    /// <summary>One frame of the wait; true when it is over, with <paramref name="cooldown"/> at 0 and <paramref name="tick"/> removed.</summary>
    public static bool Tick(ref float cooldown, Action tick)
    {
        cooldown -= Time.DeltaTime;
        if (cooldown > 0f) return false;
        cooldown = 0f;
        Stop(tick);
        return true;
    }

    public static void Stop(Action tick) => UpdateService.Instance?.RemoveOnUpdateHandler(tick, false);
}
