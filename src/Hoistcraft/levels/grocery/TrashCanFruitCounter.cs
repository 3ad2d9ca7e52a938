using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>The label on the trash can: how many fruits are in it, against the goal.</summary>
public sealed class TrashCanFruitCounter : Component
{
    public TextMesh? currentCount;
    public TextMesh? targetCount;

    public void UpdateTargetCount(int newCount)
    {
        if (targetCount != null) targetCount.Text = newCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateCurrentCount(int newCount)
    {
        if (currentCount != null) currentCount.Text = newCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
