using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A character that landing platforms settle: a flood victim carried onto its boat. Level families give
/// their character component this face, so the platforms need not know them.
/// </summary>
public interface IPlatformCharacter
{
    /// <summary>On a platform of its colour.</summary>
    bool Landed { get; }
    /// <summary>Lies on a platform of another colour.</summary>
    bool LandedInWrongGoal { get; }
    CharacterColor CharacterColor { get; }
    /// <summary>Settles on a platform of its colour and strolls between <paramref name="positions"/>.</summary>
    void LandInCorrectPlatform(List<SceneObject> positions, SceneObject? newParent);
    /// <summary>Settles on a platform of another colour and keeps calling for help.</summary>
    void LandInIncorrectPlatform(SceneObject? newParent);
    /// <summary>Lifted off a platform of another colour.</summary>
    void LeaveIncorrectPlatform();
}
