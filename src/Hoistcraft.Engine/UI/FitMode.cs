using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>What the size fitter makes of one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }
