/*
 * On each enable, four stored layout values overwrite those of the object's RectTransform; without
 * one, nothing happens.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Levels;

/// <summary>Places its UI rectangle when enabled: anchors, pivot and position.</summary>
public class UIPositionSetter : Component
{
    public Vector2 anchorMaxValue = new(0.5f, 0.5f);
    public Vector2 anchorMinValue = new(0.5f, 0.5f);
    public Vector2 pivotValue = new(0.5f, 0.5f);
    /// <summary>
    /// Counts from the anchors, so changing those moves the rectangle even when this stays the
    /// same.
    /// </summary>
    public Vector2 anchoredPositionValue;

    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchorMax = anchorMaxValue;
        rect.AnchorMin = anchorMinValue;
        rect.Pivot = pivotValue;
        rect.AnchoredPosition = anchoredPositionValue;
    }
}
