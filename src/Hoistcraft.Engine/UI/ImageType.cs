/*
 * Chooses whether an image is drawn whole or cut to its fill amount.
 */
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

public enum ImageType { Simple, Filled }
