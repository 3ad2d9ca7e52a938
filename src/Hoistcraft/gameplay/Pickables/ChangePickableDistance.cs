/*
 * Copies each listed distance onto its piece every time the component is enabled; entries without
 * a piece are skipped.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Sets per-piece placing distances when enabled.</summary>
public class ChangePickableDistance : Component
{
    public List<PickableDistanceChanger> PickablesChanger = new();

    protected override void OnEnable()
    {
        foreach (var changer in PickablesChanger) changer.Execute();
    }
}
