/*
 * Reads the run's chosen groups once, at start, and enables the matching components. Groups A and
 * B pick one of the named lists through a switch, while C and E search strategyComponents by type;
 * both routes end in SwitchOn.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>
/// In a level scene, switches on the components of the run's A/B groups. Components of other
/// variants start disabled in the scene; nothing is switched off here.
/// </summary>
public sealed class ABTestBehavior : Component
{
    public ABTestAsset ABTest = ABTestAsset.Shared;
    public List<Component>? a1;
    public List<Component>? a2;
    public List<Component>? control;
    public List<Component>? b1;
    public List<Component>? b2;
    public List<Component>? b3;
    public List<Component>? bControl;
    public List<StrategyTypeComponentGroup> strategyComponents = new();

    protected override void OnStart()
    {
        // Reading a group throws while the asset has no current configuration, so boot must have
        // chosen one before this component starts.
        SwitchOn(ABTest.testA switch
        {
            GrappleStrategyType.A2 => a2,
            GrappleStrategyType.A1 => a1,
            GrappleStrategyType.Control => control,
            _ => null,
        });
        SwitchOn(ABTest.testB switch
        {
            GrappleStrategyType.B_Control => bControl,
            GrappleStrategyType.B_1 => b1,
            GrappleStrategyType.B_2 => b2,
            GrappleStrategyType.B_3 => b3,
            _ => null,
        });
        SwitchGroups(ABTest.testC);
        SwitchGroups(ABTest.testE);
    }

    private void SwitchGroups(GrappleStrategyType value)
    {
        // The search does not stop at the first match, so several entries may share a type.
        foreach (var group in strategyComponents)
            if (group.type == value) SwitchOn(group.components);
    }

    private static void SwitchOn(List<Component>? components)
    {
        // An unset list is skipped, as are components already destroyed.
        if (components == null) return;
        foreach (var c in components)
            if (c.IsAlive()) c.Enabled = true;
    }
}
