using System.Collections;
using System.Globalization;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// A number on screen that counts to a new target in steps: a change is spread over
/// <see cref="Iterations"/> steps of equal size, <see cref="Speed"/> seconds apart; the last step may
/// overshoot, and the next check snaps the display to the target.
/// </summary>
public sealed class SmoothResources : Component
{
    /// <summary>Seconds between two counting steps.</summary>
    public float Speed = 0.05f;
    /// <summary>Steps a change is spread over (at least 1).</summary>
    public int Iterations = 10;
    /// <summary>Minimum number of digits shown, zero-padded.</summary>
    public int NumberOfZeros;
    public Text? TextBox;
    public int valueToShow;
    public int RealValue;
    public bool valueToIncrementSetted;
    public int valueToIncrement;
    public bool Changing;
    [NonCloned] private Routine? cor;

    public Routine? CurrentRoutine => cor;

    public int ValueToShow
    {
        get => valueToShow;
        set
        {
            valueToShow = value;
            if (TextBox != null) TextBox.text = value.ToString("D" + Math.Max(0, NumberOfZeros).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts to <paramref name="value"/>; a count in progress first jumps to its own target.</summary>
    public void ChangeValue(int value)
    {
        if (cor != null) ValueToShow = RealValue;
        Changing = true;
        RealValue = value;
    }

    protected override void OnUpdate()
    {
        if (!Changing) return;
        if (valueToShow < RealValue) cor = StartRoutine(Count(up: true));
        else if (valueToShow > RealValue) cor = StartRoutine(Count(up: false));
    }

    private IEnumerator Count(bool up)
    {
        Changing = false;
        while (true)
        {
            if (up ? valueToShow >= RealValue : RealValue >= valueToShow)
            {
                SetOff();
                yield break;
            }
            if (!valueToIncrementSetted)
            {
                int gap = Math.Abs(RealValue - valueToShow);
                valueToIncrement = (int)Math.Ceiling(gap / (double)Math.Max(1, Iterations));
                valueToIncrementSetted = true;
            }
            ValueToShow = up ? valueToShow + valueToIncrement : valueToShow - valueToIncrement;
            yield return Wait.Seconds(Speed);
        }
    }

    /// <summary>Ends the count: the display shows the target and the step size is free again.</summary>
    public void SetOff()
    {
        valueToIncrement = 0;
        valueToIncrementSetted = false;
        Changing = false;
        ValueToShow = RealValue;
        cor = null;
    }

    public void TestMethodInc() => ChangeValue(RealValue + 500);

    public void TestMethodDec() => ChangeValue(RealValue - 500);
}
