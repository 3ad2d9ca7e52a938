using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Debug;

// Rescue levels: a character is placed once it stands on a platform of its colour; it is carried there.
public sealed partial class AutoPlayer
{
    /// <summary>Room between a set-down character's feet and the platform (world units).</summary>
    private const float RescueDropGap = 0.04f;

    private static FloodCharacter? CharacterOf(Pickable p) => p.GetComponent<FloodCharacter>();

    /// <summary>Still part of the level: alive and shown (a smaller variant may have sent some away).</summary>
    private static bool InPlay(Pickable p) => p.IsAlive() && p.SceneObject.ActiveInHierarchy;

    /// <summary>The platform that takes the character: one of its colour, else one that takes anyone.</summary>
    private static WinPlatform? PlatformFor(FloodCharacter character)
    {
        WinPlatform? any = null;
        foreach (var platform in SceneObject.FindAll<WinPlatform>())
        {
            if (platform.colorCharacterToFilter == character.CharacterColor) return platform;
            if (platform.colorCharacterToFilter == CharacterColor.None) any ??= platform;
        }
        return any;
    }

    /// <summary>Where the character's origin goes: standing just above the middle of its platform.</summary>
    private static Vector3? RescueTarget(Pickable piece)
    {
        var character = CharacterOf(piece);
        if (character == null) return null;
        var deck = PlatformFor(character)?.GetComponent<Collider>();
        if (deck == null) return piece.Transform.Position;
        var b = deck.Bounds;
        return new Vector3(b.Center.X, b.Max.Y + FloodCharacter.StandHeight + RescueDropGap, piece.Transform.Position.Z);
    }
}
