/*
 * Chooses whether a filled image is revealed along one axis or by angle.
 */
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
