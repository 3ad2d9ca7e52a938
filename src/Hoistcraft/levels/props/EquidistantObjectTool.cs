using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Lays its children out in a row, child i at <see cref="distanceBetweenObjects"/> × i (rows of buildings).</summary>
public class EquidistantObjectTool : Component
{
    public Vector3 distanceBetweenObjects = new(1f, 0f, 0f);
    public bool separateOnHierarchyModified;
    public OffsetRandomizer? offsetRandomizer;

    // The children as last laid out, to notice when the set changes.
    private Transform[] laidOut = [];

    public void SeparateBuildings()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].LocalPosition = distanceBetweenObjects * i;
        laidOut = children.ToArray();
    }

    protected override void OnUpdate()
    {
        if (separateOnHierarchyModified && ChildrenChanged()) SeparateBuildings();
    }

    private bool ChildrenChanged()
    {
        var children = Transform.Children;
        if (children.Count != laidOut.Length) return true;
        for (int i = 0; i < children.Count; i++) if (children[i] != laidOut[i]) return true;
        return false;
    }
}
