namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// Told about pose and parent changes of the transforms it watches and of every transform above them
/// (see <see cref="Transform.Watch"/>), so it never has to walk the transforms it cares about to find what moved.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The local pose of <paramref name="t"/> changed: it and everything under it moved.</summary>
    void PoseChanged(Transform t);

    /// <summary><paramref name="t"/> moved under another parent.</summary>
    void ParentChanged(Transform t);
}
