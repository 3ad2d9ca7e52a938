using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// Decides a flood level: everyone aboard their boats cheers, the boats sail off and the level is won; the
/// first character taken by a shark loses it. It ends once.
/// </summary>
public sealed class FloodLevelEndgameSolver : Component
{
    /// <summary>Seconds from the cheering to the boats sailing off.</summary>
    public const float BoatsDelay = 1f;
    /// <summary>Seconds from the boats sailing off to the win.</summary>
    public const float WinDelay = 0.3f;
    /// <summary>Seconds from the bite to the splash.</summary>
    public const float SplashDelay = 1.5f;
    /// <summary>Seconds from the bite to the character's going.</summary>
    public const float HideDelay = 2f;
    public const string SplashTrigger = "Bad";

    public SceneObject? splashTemplate;
    public SceneObject? sharkEatTemplate;
    public List<FloodCharacter> characters = new();
    public PlatformWinSolver? platformWinSolver;
    public GameplayManager? gameplayManager;
    public List<Boat> safetyBoats = new();
    public List<WinPlatform> targetPlatforms = new();
    public int savedOrDeadCounter;
    public int deadCounter;
    public bool ended;

    /// <summary>The boats have been sent off.</summary>
    public bool BoatsSailing { get; private set; }

    private GameplayManager? Manager => gameplayManager ?? GameplayManager.Instance;

    protected override void OnCreate()
    {
        if (platformWinSolver != null) platformWinSolver.OnAllCharacterInPosition += ProcessCharactersCheering;
        foreach (var platform in targetPlatforms)
            if (platform != null) platform.OnCharacterLandedInPlatform += CheckForEndgameAfterWin;
        foreach (var character in characters)
            if (character != null) character.OnCharacterTouchedWaterLostCollider += OnCharacterTouchedWaterLostHandler;
    }

    protected override void OnDestroy()
    {
        if (platformWinSolver.IsAlive()) platformWinSolver!.OnAllCharacterInPosition -= ProcessCharactersCheering;
        foreach (var platform in targetPlatforms)
            if (platform.IsAlive()) platform.OnCharacterLandedInPlatform -= CheckForEndgameAfterWin;
        UnsubscribeCharacters();
    }

    private void UnsubscribeCharacters()
    {
        foreach (var character in characters)
            if (character.IsAlive()) character.OnCharacterTouchedWaterLostCollider -= OnCharacterTouchedWaterLostHandler;
    }

    /// <summary>A shark takes the character: a bite, the character gone after 2 s, a splash after 1.5 s; the level is lost.</summary>
    public void OnCharacterTouchedWaterLostHandler(FloodCharacter character)
    {
        var at = character.Transform.Position;
        var bite = sharkEatTemplate != null ? Instantiate(sharkEatTemplate, at, Quaternion.Identity) : null;
        character.ScheduleCall(character.HideCharacter, HideDelay);
        var splashAt = (bite?.Transform.Position ?? at) - new Vector3(0f, 0.5f, 0f);
        UpdateService.Instance?.AddActionToExecuteInSeconds(() => Splash(splashAt), SplashDelay);
        deadCounter++;
        savedOrDeadCounter++;
        LostStep();
    }

    private void Splash(Vector3 at)
    {
        if (splashTemplate == null) return;
        var splash = Instantiate(splashTemplate, at, Quaternion.Identity);
        splash.GetComponentInChildren<Animator>()?.SetTrigger(SplashTrigger);
    }

    private void LostStep()
    {
        if (ended) return;
        UnsubscribeCharacters();
        Manager?.Lost();
        ended = true;
    }

    /// <summary>A character landed on a target platform; with someone lost already, the last one to be settled ends the level lost.</summary>
    public void CheckForEndgameAfterWin(Pickable piece)
    {
        savedOrDeadCounter++;
        if (deadCounter > 0 && savedOrDeadCounter >= characters.Count) LostStep();
    }

    /// <summary>Everyone is in position: they cheer, and the boats leave after <see cref="BoatsDelay"/>.</summary>
    public void ProcessCharactersCheering()
    {
        foreach (var character in characters)
            if (character.IsAlive()) character.Cheer();
        if (platformWinSolver != null) platformWinSolver.OnAllCharacterInPosition -= ProcessCharactersCheering;
        ScheduleCall(BoatsStep, BoatsDelay);
    }

    private void BoatsStep()
    {
        ScheduleCall(WinStep, WinDelay);
        BoatsSailing = true;
        Log.Debug("Flood: everyone is aboard; the boats sail off.");
        foreach (var boat in safetyBoats)
            if (boat.IsAlive()) boat.InitMovingOutOfScreen();
    }

    private void WinStep()
    {
        if (ended) return;
        Manager?.Win();
        ended = true;
    }
}
