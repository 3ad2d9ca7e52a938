/*
 * Selects a ColorPickerArea's gradient and records which area ColorPicker is dragging.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

public enum ColorPickerAreaKind { SaturationValue, Hue }
