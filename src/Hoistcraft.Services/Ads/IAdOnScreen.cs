using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Services.Ads;

/// <summary>
/// What a network that draws its ads inside the game puts on screen, for development tools that play
/// like a player (they wait out an ad and press its close button).
/// </summary>
public interface IAdOnScreen
{
    /// <summary>True while a full-screen ad is in front of the game.</summary>
    bool IsFullScreenAdShowing { get; }

    /// <summary>The full-screen ad's root object as drawn, or null before the network draws anything.</summary>
    SceneObject? FullScreenAdRoot { get; }

    /// <summary>The full-screen ad's close button, or null before the network draws anything.</summary>
    Button? FullScreenAdCloseButton { get; }
}
