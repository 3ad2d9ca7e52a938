using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>On a "Goal" surface: only pieces of <see cref="selectionTag"/> count as on goal.</summary>
public class SelectiveGoal : Component
{
    public string selectionTag = "";
    public string SelectionTag => selectionTag;
}
