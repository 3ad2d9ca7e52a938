using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Levels;

/// <summary>
/// A two-state switch: a toggle whose handle slides between two resting rectangles and whose background
/// fades between two colours. The handle and its resting rectangles share a parent and anchors, so the
/// slide is a move of the handle's anchored position.
/// </summary>
public class SwitchToken : Component
{
    /// <summary>How near (reference pixels) the handle must come to its target before the slide ends.</summary>
    public const float ArrivedDistance = 0.01f;

    public Color offColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color onColor = new(0.3f, 0.8f, 0.4f, 1f);
    public Image? switchBackgroundImage;
    /// <summary>Share of the remaining way covered per second of unscaled time.</summary>
    public float switchSpeed = 10f;
    public RectTransform? onPosition;
    public RectTransform? offPosition;
    public SceneObject? switchHandle;
    public Toggle? switchToggle;

    public Toggle? SwitchToggle => switchToggle;

    /// <summary>The slide is under way.</summary>
    public bool IsAnimating { get; private set; }

    private bool IsOn => switchToggle != null && switchToggle.IsOn;
    private RectTransform? Target => IsOn ? onPosition : offPosition;
    private Color TargetColor => IsOn ? onColor : offColor;
    private RectTransform? Handle => switchHandle?.GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        switchToggle?.OnValueChanged.AddListener(OnSwitchClickedHandler);
        InstantUpdateVisualSwitch();
    }

    protected override void OnDisable()
    {
        switchToggle?.OnValueChanged.RemoveListener(OnSwitchClickedHandler);
        StopAnimating();
    }

    public void InstantUpdateVisualSwitch()
    {
        StopAnimating();
        var handle = Handle;
        var target = Target;
        if (handle != null && target != null) handle.AnchoredPosition = target.AnchoredPosition;
        if (switchBackgroundImage != null) switchBackgroundImage.Color = TargetColor;
    }

    public void OnSwitchClickedHandler(bool enabled)
    {
        var us = UpdateService.Instance;
        if (us == null) { InstantUpdateVisualSwitch(); return; }
        us.RemoveOnUpdateHandler(AnimationStep, false);
        us.AddOnUpdateHandler(AnimationStep, false);
        IsAnimating = true;
    }

    private void AnimationStep()
    {
        var handle = Handle;
        var target = Target;
        float t = Math.Clamp(Time.UnscaledDeltaTime * switchSpeed, 0f, 1f);
        if (switchBackgroundImage != null) switchBackgroundImage.Color = Color.Lerp(switchBackgroundImage.Color, TargetColor, t);
        if (handle == null || target == null) { StopAnimating(); return; }
        handle.AnchoredPosition = Vector2.Lerp(handle.AnchoredPosition, target.AnchoredPosition, t);
        // The handle is what travels, so it is the handle that must arrive.
        if (Vector2.Distance(handle.AnchoredPosition, target.AnchoredPosition) <= ArrivedDistance)
        {
            handle.AnchoredPosition = target.AnchoredPosition;
            if (switchBackgroundImage != null) switchBackgroundImage.Color = TargetColor;
            StopAnimating();
        }
    }

    private void StopAnimating()
    {
        IsAnimating = false;
        UpdateService.Instance?.RemoveOnUpdateHandler(AnimationStep, false);
    }
}
