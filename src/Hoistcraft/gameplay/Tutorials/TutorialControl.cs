using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A marker a tutorial scene may carry; it holds nothing and does nothing.</summary>
public sealed class TutorialControl : Component
{
}
