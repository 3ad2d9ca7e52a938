using Hoistcraft.Engine.UI;

namespace Hoistcraft;

/// <summary>A parameterless event whose listeners are wired in the scene (stored calls), like a button's click.</summary>
[Serializable]
public sealed class GameEvents : UiEvent { }
