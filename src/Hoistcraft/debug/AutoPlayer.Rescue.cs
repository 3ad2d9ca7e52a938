using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Debug;

// Rescue levels: a character is placed once it stands on a platform of its colour; it is carried there.
public sealed partial class AutoPlayer
{
    /// <summary>The service setting that has the player set its first character down on a boat of another colour, once.</summary>
    public const string WrongBoatSetting = "autoplay.wrongBoat";
    /// <summary>Room between a set-down character's feet and the platform (world units).</summary>
    private const float RescueDropGap = 0.04f;
    /// <summary>Seconds the player leaves a character calling from the wrong boat before it fetches it.</summary>
    private const float WrongBoatWait = 4f;

    private enum WrongBoat { Off, Pending, Carried, Done }

    private WrongBoat wrongBoat = WrongBoat.Off;
    private FloodCharacter? misplaced;
    private bool heardHelp;
    private int helpBeforeRelease = -1;

    /// <summary>Reads whether this run shows a wrong-boat landing first.</summary>
    private void ReadRescueSettings()
    {
        var settings = Hoistcraft.Services.OutsideServices.Current.Settings;
        if (settings.GetString(WrongBoatSetting) == "true") wrongBoat = WrongBoat.Pending;
    }

    private static FloodCharacter? CharacterOf(Pickable p) => p.GetComponent<FloodCharacter>();

    /// <summary>Still part of the level: alive and shown (a smaller variant may have sent some away).</summary>
    private static bool InPlay(Pickable p) => p.IsAlive() && p.SceneObject.ActiveInHierarchy;

    /// <summary>The platform that takes the character: one of its colour, else one that takes anyone; or, to show a mistake, one of another colour.</summary>
    private static WinPlatform? PlatformFor(FloodCharacter character, bool wrong = false)
    {
        WinPlatform? any = null;
        foreach (var platform in SceneObject.FindAll<WinPlatform>())
        {
            bool takes = platform.colorCharacterToFilter == character.CharacterColor;
            if (wrong ? !takes && platform.colorCharacterToFilter != CharacterColor.None : takes) return platform;
            if (!wrong && platform.colorCharacterToFilter == CharacterColor.None) any ??= platform;
        }
        return any;
    }

    /// <summary>Where the character's origin goes: standing just above the middle of its platform.</summary>
    private Vector3? RescueTarget(Pickable piece)
    {
        var character = CharacterOf(piece);
        if (character == null) return null;
        if (wrongBoat == WrongBoat.Pending && PlatformFor(character, wrong: true) != null) { wrongBoat = WrongBoat.Carried; misplaced = character; }
        var deck = PlatformFor(character, wrong: wrongBoat == WrongBoat.Carried && character == misplaced)?.GetComponent<Collider>();
        if (deck == null) return piece.Transform.Position;
        var b = deck.Bounds;
        return new Vector3(b.Center.X, b.Max.Y + FloodCharacter.StandHeight + RescueDropGap, piece.Transform.Position.Z);
    }

    /// <summary>After a release on the wrong boat: waits for the call for help, then lets the player fetch the character. True while waiting.</summary>
    private bool WaitingOnWrongBoat(Pickable piece)
    {
        if (wrongBoat != WrongBoat.Carried || misplaced == null || CharacterOf(piece) != misplaced) return false;
        if (helpBeforeRelease < 0) helpBeforeRelease = misplaced.HelpCalls;
        if (!heardHelp && misplaced.LandedInWrongGoal && misplaced.HelpCalls > helpBeforeRelease)
        {
            heardHelp = true;
            Log.Info($"Autoplay: {misplaced.Name} calls for help from the wrong boat.");
        }
        if (phaseTime < WrongBoatWait) return true;
        // Fetched at once: it stands where the right one for this boat goes.
        wrongBoat = WrongBoat.Done;
        taskTarget = TargetOf(piece);
        SetPhase(Phase.Approach);
        return true;
    }
}
