using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Swaps the positions of object pairs when enabled (a level that varies where things start).</summary>
public class SwapPositions : Component
{
    /// <summary>One pair of objects that trade places.</summary>
    [Serializable]
    public class ObjectPair
    {
        public Transform? transform;
        public Transform? otherTransform;
    }

    public List<ObjectPair> objects = new();

    protected override void OnEnable()
    {
        foreach (var pair in objects)
        {
            if (pair.transform == null || pair.otherTransform == null) continue;
            // Inactive while it moves, so a body is not dragged through what lies between.
            pair.transform.SceneObject.SetActive(false);
            (pair.transform.Position, pair.otherTransform.Position) = (pair.otherTransform.Position, pair.transform.Position);
        }
        foreach (var pair in objects)
            pair.transform?.SceneObject.SetActive(true);
    }
}
