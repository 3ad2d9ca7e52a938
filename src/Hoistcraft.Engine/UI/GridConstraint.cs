/*
 * Chooses whether a grid's column count follows its width or a fixed count.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
