using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>The claw assembly below the drone.</summary>
public partial class Grapple : Component { }
