/*
 * Six physics callbacks, for collisions and for triggers, each hand their own event and the other
 * object to Raise, which invokes the event only when it is assigned and Accepts passes the object.
 */
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Forwards contacts with objects of its layers (and tag, when one is given) to scene events.</summary>
public class OnCollisionTriggerEventListener : Component
{
    public LayerMask layerMask = LayerMask.AllLayers;
    public GameEvents? OnCollisionEnterTrigger;
    public GameEvents? OnTriggerEnterTrigger;
    public GameEvents? OnCollisionExitTrigger;
    public GameEvents? OnTriggerExitTrigger;
    public GameEvents? OnCollisionStayTrigger;
    public GameEvents? OnTriggerStayTrigger;
    /// <summary>
    /// Null or empty switches the tag test off; the layer test still applies.
    /// </summary>
    public string TagToCompare = "";

    protected override void OnCollisionEnter(Collision collision) => Raise(OnCollisionEnterTrigger, collision.SceneObject);
    protected override void OnCollisionExit(Collision collision) => Raise(OnCollisionExitTrigger, collision.SceneObject);
    protected override void OnCollisionStay(Collision collision) => Raise(OnCollisionStayTrigger, collision.SceneObject);
    protected override void OnTriggerEnter(Collider other) => Raise(OnTriggerEnterTrigger, other.SceneObject);
    protected override void OnTriggerExit(Collider other) => Raise(OnTriggerExitTrigger, other.SceneObject);
    protected override void OnTriggerStay(Collider other) => Raise(OnTriggerStayTrigger, other.SceneObject);

    /// <summary>Whether a contact with <paramref name="other"/> is one this listener reports.</summary>
    public bool Accepts(SceneObject other) =>
        layerMask.Contains(other.Layer) && (string.IsNullOrEmpty(TagToCompare) || other.CompareTag(TagToCompare));

    /// <summary>
    /// The filter runs anew on each callback, so an object that changes layer or tag during a
    /// contact can raise enter without a matching exit.
    /// </summary>
    private void Raise(GameEvents? e, SceneObject other)
    {
        // The event is invoked without arguments, so its handlers are not told which object
        // touched.
        if (e != null && Accepts(other)) e.Invoke();
    }
}
