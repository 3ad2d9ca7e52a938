using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>One scoop zone of a big pile: hands what stays in or leaves its trigger to the pile.</summary>
public sealed class ScoopZone : Component
{
    public DirtPileBig? pile;

    [NonCloned] private Collider? zone;

    protected override void OnCreate() => zone = GetComponent<Collider>();

    protected override void OnTriggerStay(Collider other)
    {
        if (zone != null) pile?.ZoneStay(zone, other);
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (zone != null) pile?.ZoneExit(zone, other);
    }
}
