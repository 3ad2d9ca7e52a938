using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Puts a level's own hint into the HUD's tutorial text, shown for 5 s when the level asks for it.</summary>
public sealed class ShowTutorialText : Component
{
    public const float ShownSeconds = 5f;
    public string tutorialText = "";

    protected override void OnStart() => Hud.SetTutorialText(tutorialText, ShownSeconds);
}
