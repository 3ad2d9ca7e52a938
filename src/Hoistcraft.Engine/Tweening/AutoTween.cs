using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tweening;

public enum AutoTweenKind { Move, LocalMove, MoveBy, Rotate, LocalRotate, RotateBy, Scale, Color, Fade }

/// <summary>
/// A tween set up in scene data and started when the object starts: spinning pickups, pulsing
/// markers, bobbing signs. <see cref="To"/> is the end position, Euler angles, step or scale;
/// <see cref="Color"/> the end colour and <see cref="Alpha"/> the end alpha of the object's mesh renderer material.
/// </summary>
public sealed class AutoTween : Component
{
    public AutoTweenKind Kind = AutoTweenKind.Scale;
    public Vector3 To = Vector3.One;
    public Color Color = Color.White;
    public float Alpha = 1f;
    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Tween.DefaultEase;
    /// <summary>-1 repeats forever.</summary>
    public int Loops = -1;
    public LoopType LoopType = LoopType.Yoyo;
    public bool UnscaledTime;

    [NonCloned] private Tween? tween;

    public Tween? Tween => tween;

    protected override void OnStart() => Restart();

    public void Restart()
    {
        tween?.Kill();
        var t = Transform;
        tween = Kind switch
        {
            AutoTweenKind.Move => t.MoveTo(To, Duration),
            AutoTweenKind.LocalMove => t.LocalMoveTo(To, Duration),
            AutoTweenKind.MoveBy => t.MoveBy(To, Duration),
            AutoTweenKind.Rotate => t.RotateTo(To, Duration),
            AutoTweenKind.LocalRotate => t.LocalRotateTo(To, Duration),
            AutoTweenKind.RotateBy => t.RotateBy(To, Duration),
            AutoTweenKind.Scale => t.ScaleTo(To, Duration),
            AutoTweenKind.Color => GetComponent<MeshRenderer>()?.Material.ColorTo(Color, Duration).SetLink(SceneObject),
            AutoTweenKind.Fade => GetComponent<MeshRenderer>()?.Material.FadeTo(Alpha, Duration).SetLink(SceneObject),
            _ => null,
        };
        tween?.SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetUpdate(UnscaledTime);
    }

    protected override void OnDisable() { tween?.Kill(); tween = null; }
    protected override void OnEnable() { if (Started) Restart(); }
}
