using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// Plain water: any piece that falls in splashes, and the first one loses the level. The vacuum hose's drops
/// are not falls.
/// </summary>
public sealed class Water : Component
{
    public const string SplashTrigger = "Horizontal";
    /// <summary>Seconds a splash lasts.</summary>
    public const float SplashSeconds = 3f;

    public SceneObject? splashVfxTemplate;
    [NonCloned] public List<SceneObject> fallenColliders = new();
    public bool ended;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Hud.IsVacuumActive) return;
        var fallen = other.SceneObject;
        if (fallen.Layer != Layers.NameToLayer(Pickable.PickableLayerName) || fallenColliders.Contains(fallen)) return;
        if (splashVfxTemplate != null)
        {
            var splash = Instantiate(splashVfxTemplate, new Vector3(other.Transform.Position.X, Transform.Position.Y, 0f), Quaternion.Identity);
            splash.GetComponentInChildren<Animator>()?.SetTrigger(SplashTrigger);
            Destroy(splash, SplashSeconds);
        }
        fallenColliders.Add(fallen);
        if (ended) return;
        ended = true;
        (GameplayManager.Instance)?.Lost();
    }
}
