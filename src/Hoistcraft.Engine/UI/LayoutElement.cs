using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>Overrides the sizes a layout group or size fitter reads for this element; negative = not set.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}
