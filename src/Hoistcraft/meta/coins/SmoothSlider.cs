using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>A slider that glides to <see cref="Target"/> and reports arriving at its maximum or minimum.</summary>
public sealed class SmoothSlider : Component
{
    public Slider? AttachedSlider;
    /// <summary>Slider units per second.</summary>
    public float FillSpeed = 1f;
    public event Action? OnComplete;
    public event Action? OnVoid;
    public float Target;

    public float currentSliderValue
    {
        get => AttachedSlider?.Value ?? 0f;
        set { if (AttachedSlider != null) AttachedSlider.Value = value; }
    }

    public bool ReachedTarget => currentSliderValue == Target;

    protected override void OnCreate() => Target = currentSliderValue;

    public void ChangeValue(int value) => Target = value;

    public static float SliderMaxValue(Slider slider) => slider.MaxValue;

    public static float SliderMinValue(Slider slider) => slider.MinValue;

    protected override void OnUpdate()
    {
        var slider = AttachedSlider;
        if (slider == null) return;
        // A target outside the slider's range is approached up to the end it can reach.
        float target = Math.Clamp(Target, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue));
        float value = slider.Value;
        if (value == target) return;
        float step = FillSpeed * Time.DeltaTime;
        float next = value < target ? value + step : value - step;
        bool arrived = value < target ? next >= target : next <= target;
        if (!arrived)
        {
            slider.Value = next;
            return;
        }
        slider.Value = target;
        if (slider.Value == slider.MaxValue) OnComplete?.Invoke();
        if (slider.Value == slider.MinValue) OnVoid?.Invoke();
    }
}
