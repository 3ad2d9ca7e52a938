/*
 * Stores four editable edge margins and adds them per axis on each read, so the totals follow
 * later edits.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    /// <summary>
    /// Left 8 and Right 4 give 12; negative margins are not clamped and lower the sum.
    /// </summary>
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
