/*
 * Loads the Level_3 scenes and checks their people, boats, intros and the way the plain water
 * level is lost. xUnit builds a new instance for each test case, so each starts with its own host
 * and its own WarningLines sink, which is listening before the game boots. Load stops short of the
 * tap, leaving each test to decide when play begins. Scene objects are then found through static
 * lookups, so only one host should be live at a time.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The shipped World 3 scenes load clean, hold the flood rules each is built around, and are ready for the hose.</summary>
public sealed class WorldThreeSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Collects log lines for the roof test, which demands none, and for the message Load gives
    /// when a scene does not appear.
    /// </summary>
    private readonly WarningLines problems = new();

    public WorldThreeSceneTests() => Log.AddSink(problems);
    /// <summary>
    /// The sink is registered on the static Log, so it must be removed here or it would go on
    /// collecting from later tests.
    /// </summary>
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>Boots into World 3's level <paramref name="n"/> (level number 10 + n), without tapping.</summary>
    private void Load(int n)
    {
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 10 + n);
        Assert.True(GameEntry.Boot(host.Engine));
        string scene = $"Level_3_{n}";
        // An active scene is not enough: the fade must also be over, so that a tap sent straight
        // after Load meets a level already in view.
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
    }

    private static List<FloodCharacter> Characters() => SceneObject.FindAll<FloodCharacter>();

    /// <summary>
    /// Each row gives level, people and distinct boat colours. Level 2 has three people but two
    /// colours, so there two people share a colour.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)] [InlineData(2, 3, 2)] [InlineData(3, 4, 3)] [InlineData(4, 3, 3)]
    public void EveryoneWaitsOnARoofCallingForHelpAndEachColourHasItsBoat(int n, int people, int colours)
    {
        Load(n);
        // Leaves time for each person to have called for help at least once, which is asserted
        // below.
        host.StepSeconds(1.5f);
        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        var characters = Characters();
        Assert.Equal(people, characters.Count);
        var solver = SceneObject.FindFirst<FloodLevelEndgameSolver>()!;
        // The end-game solver's list and the win solver's objectCount must both agree with the
        // people found in the scene.
        Assert.Equal(people, solver.characters.Count);
        Assert.Equal(people, SceneObject.FindFirst<PlatformWinSolver>()!.objectCount);
        var platforms = solver.targetPlatforms;
        Assert.Equal(colours, platforms.Select(p => p.colorCharacterToFilter).Distinct().Count());
        foreach (var c in characters)
        {
            Assert.Contains(platforms, p => p.colorCharacterToFilter == c.CharacterColor);
            Assert.True(c.HelpCalls >= 1 && c.IsBubbleShown, $"{c.Name} is not calling for help");
            Assert.False(c.dead);
            Assert.True(c.Transform.Position.Y > 2f, $"{c.Name} is not up on a roof");
        }
        // The hose lets each one out over a boat of its colour.
        var zone = SceneObject.FindFirst<VacuumColliderHandler>()!;
        for (int i = 0; i < characters.Count; i++)
        {
            // The two zone lists run in parallel: entry i of one is the person, entry i of the
            // other the place where the hose lets that person out. A list shorter than the number
            // of people throws here.
            var c = zone.lstRightObject[i].GetComponent<FloodCharacter>()!;
            var drop = zone.lstStaticPlace[i].Transform.Position;
            // Single demands exactly one boat within one unit sideways of the drop point; none, or
            // two close together, fails the test.
            var under = platforms.Single(p => MathF.Abs(p.Transform.Position.X - drop.X) < 1f);
            Assert.Equal(c.CharacterColor, under.colorCharacterToFilter);
        }
    }

    [Fact]
    public void TheFirstLevelOpensWithTheBoatIntroAndTheFourthWithTheFogIntro()
    {
        Load(1);
        Assert.NotNull(SceneObject.FindFirst<FloodLevelInitSolver>());
        host.Tap(270, 480);
        // The tap only sets the boat intro going, so play has not started yet and may take up to
        // eight seconds to do so.
        Assert.False(GameplayManager.Instance!.started);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 8f));
        // The first host goes before the second is made because settings and scene lookups are
        // static. The class's Dispose calls this again afterwards, so HeadlessHost.Dispose has to
        // bear a second call.
        host.Dispose();

        using var second = new HeadlessHost();
        // Load works on the field host, so its steps are repeated here for the second one; 14 is
        // 10 + 4, the fourth level.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 14);
        Assert.True(GameEntry.Boot(second.Engine));
        Assert.True(second.StepUntil(() => second.Engine.ActiveScene.Name == "Level_3_4" && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f));
        var intro = SceneObject.FindFirst<NewFloodLevelsIntroSolver>()!;
        // Read before the tap as the baseline: the distance must have dropped by more than 5 when
        // the intro reaches stage 2, and be back to two decimals once play starts.
        float clear = Engine.Rendering.RenderSettings.FogStartDistance;
        second.Tap(270, 480);
        Assert.True(second.StepUntil(() => intro.Stage == 2, 8f));
        Assert.True(Engine.Rendering.RenderSettings.FogStartDistance < clear - 5f, "the fog closed in on the way out");
        Assert.True(second.StepUntil(() => GameplayManager.Instance!.started, 10f));
        Assert.Equal(clear, Engine.Rendering.RenderSettings.FogStartDistance, 2);
    }

    [Fact]
    public void TheSmallerVariantOfTheThirdLevelLeavesOnePersonOut()
    {
        host.FindComponent<ManagerInitializer>();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 13);
        Assert.True(GameEntry.Boot(host.Engine));
        // Swapped in after Boot but before any frame is stepped, so the variant is in place when
        // Level_3_3 comes up. The default scene has four people and this variant leaves three.
        host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant("Test_E_1")!];
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == "Level_3_3" && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f));
        host.Step();
        var solver = SceneObject.FindFirst<FloodLevelEndgameSolver>()!;
        Assert.Equal(3, solver.characters.Count);
        Assert.Equal(3, SceneObject.FindFirst<PlatformWinSolver>()!.objectCount);
        Assert.Equal(3, Characters().Count);
    }

    [Fact]
    public void ThePlainWaterLevelLosesOnACrateDroppedInTheWater()
    {
        Load(5);
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        var gm = GameplayManager.Instance!;
        Assert.Equal(3, gm.pickables.Count);
        Assert.NotNull(SceneObject.FindFirst<Water>());
        var crate = gm.pickables[0];
        // The crate is placed directly instead of being carried by the claw, so the loss depends
        // only on where it comes down.
        crate.Transform.Position = new Vector3(0.2f, 1.5f, 0);
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 3f));
        Assert.Empty(host.Engine.Errors);
    }
}
