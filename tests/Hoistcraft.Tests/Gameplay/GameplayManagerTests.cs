/*
 * Drives whole levels through a headless host to pin down how GameplayManager starts a level,
 * tracks stages and decides a win or a loss. A test describes its scene in the LevelFixture
 * callback, taps to start, then steps frames so that the manager's repeated completion check can
 * run. Results are read from the manager's flags, lists and events, from stored settings and from
 * the active popup. The static flags skipIntro and adPlacementsDuringLevel outlive a fixture, so
 * the tests that set them reset them in a finally block. CameraIntroTests takes the other start
 * path, where a camera flight comes before the level start.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class GameplayManagerTests
{
    private static readonly Vector3 A = new(-2, 1, 0), B = new(2, 1, 0);

    [Fact]
    public void LevelWaitsForTheFirstTapThenStartsOnce()
    {
        // The piece is never placed, which keeps the level from being won at its first check.
        using var f = new LevelFixture(l => l.Piece("Cube", new Vector3(0, 3, 0)));
        int starts = 0;
        f.Manager.OnGameStart += () => starts++;
        f.Host.StepSeconds(1f);
        Assert.False(f.Manager.started);

        f.Tap();
        // The second tap lands on a level that is already started and must not raise OnGameStart
        // again.
        f.Tap();
        f.Host.Step();
        Assert.True(f.Manager.started);
        Assert.Equal(1, starts);
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void RestartSkipsTheIntroAndAWinClearsTheFlag()
    {
        try
        {
            int skipped = 0, introRaised = 0;
            using var f = new LevelFixture(l =>
            {
                GameplayManager.skipIntro = true;   // the restart button's flag, set in this run before the level starts
                l.Manager.OnSkipIntro = new GameEvents();
                l.Manager.OnSkipIntro.AddListener(() => skipped++);
                l.Manager.OnStartGame!.AddListener(() => introRaised++);
            });
            // OnSkipIntro has fired before any tap. The tap then starts the level without raising
            // OnStartGame, hence introRaised stays 0 below.
            Assert.Equal(1, skipped);
            f.Tap();
            Assert.True(f.Manager.started);
            Assert.Equal(0, introRaised);
            // No shapes and no pieces: won at the first check.
            f.Host.Step();
            Assert.True(f.Manager.isWinCalled);
            Assert.False(GameplayManager.skipIntro);
        }
        finally { GameplayManager.skipIntro = false; }
    }

    [Fact]
    public void StagesCompleteOnlyWhenEveryPieceHasArrivedInPose()
    {
        using var f = new LevelFixture(l =>
        {
            // Shapes become stages in the order they are built, and a marker is paired with the
            // piece of the same name.
            l.Shape("Stage1", ("Red", A), ("Blue", B));
            l.Shape("Stage2", ("Green", new Vector3(0, 2, 0)));
            l.Manager.OnWinStage = [new GameEvents(), new GameEvents()];
            l.Piece("Red", A + new Vector3(0.1f, 0.1f, 0));
            l.Piece("Blue", new Vector3(5, 3, 0));
            l.Piece("Green", new Vector3(-5, 3, 0));
        });
        var gm = f.Manager;
        int stage2Entered = 0, wins = 0;
        // Index 1 is the stage being entered: its event is raised when currentStage goes from 0 to
        // 1.
        gm.OnWinStage[1]!.AddListener(() => stage2Entered++);
        gm.OnGameWin += () => wins++;
        var red = gm.pickables.Single(p => p.Name == "Red");
        var blue = gm.pickables.Single(p => p.Name == "Blue");
        var green = gm.pickables.Single(p => p.Name == "Green");
        // Red starts about 0.14 from its marker and tilted by 30, so it has to turn as well as
        // move before it counts as arrived.
        red.Transform.EulerAngles = new Vector3(0, 0, 30);
        f.Tap();
        Assert.Equal(new[] { red, blue }, gm.currentStagePickables);

        // Red is within reach: snapped (kinematic) and moved into the marker's pose, one bounded step a frame.
        f.Host.Step();
        Assert.True(red.IsSnapped);
        Assert.Contains(red, gm.pickablesInGoal);
        // The marker's model is hidden as soon as the piece snaps, not when it arrives.
        Assert.False(gm.objectsInShape!["Red"].Transform.Find("model")!.SceneObject.ActiveSelf);
        // IsSnapped is already true at the start of the move, while allPickablesSnapped is the
        // sign of arrival, so the final rotation is checked only after this wait.
        Assert.True(f.Host.StepUntil(() => gm.allPickablesSnapped.Contains(red), 1f));
        Assert.True(Motion.Angle(Quaternion.Identity, red.Transform.Rotation) < 0.2f);
        Assert.Equal(0, stage2Entered);

        // A held piece in reach is counted but neither snapped nor completing the stage.
        blue.isGrabbed = true;
        blue.Transform.Position = B;
        f.Host.StepSeconds(0.5f);
        Assert.Contains(blue, gm.pickablesInGoal);
        Assert.False(blue.IsSnapped);
        Assert.Equal(0, gm.currentStage);

        blue.isGrabbed = false;
        Assert.True(f.Host.StepUntil(() => gm.currentStage == 1, 1f));
        Assert.Equal(1, stage2Entered);
        Assert.Equal(new[] { green }, gm.currentStagePickables);
        Assert.Empty(gm.pickablesInGoal);
        Assert.False(gm.isWinCalled);
        // Finishing a stage does not advance the stored level. It still reads 1, which is also the
        // default for a missing key, and only the win below raises it to 2.
        Assert.Equal(1, StoredSettings.GetInt("clvl", 1));

        // About 0.22 from the stage 2 marker at (0, 2, 0), which is still within snapping reach.
        green.Transform.Position = new Vector3(0.2f, 2.1f, 0);
        Assert.True(f.Host.StepUntil(() => gm.isWinCalled, 2f));
        Assert.Equal(1, wins);
        Assert.Equal(2, StoredSettings.GetInt("clvl", 1));
        Assert.Equal(PopupType.WinPopup, f.Game.UI.CurrentActivePopup?.type);

        // The check stopped; a second win changes nothing.
        gm.Win();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, wins);
        Assert.Equal(2, StoredSettings.GetInt("clvl", 1));
    }

    /// <summary>
    /// Angles are compared around the full circle. At 200 the alternative 180 is 20 away and 360 is
    /// 160 away, so 180 is chosen; at 340 the distance to 360 is only 20, which reads back as 0. An
    /// alternative of 0 leaves identity as the sole target.
    /// </summary>
    [Theory]
    [InlineData(200f, 180f, 180f)]  // nearer the alternative
    [InlineData(20f, 180f, 0f)]     // nearer 0
    [InlineData(340f, 180f, 0f)]    // nearer 360
    [InlineData(200f, 0f, 0f)]      // no alternative
    public void PlacedPieceTurnsToTheNearerOfIdentityAndItsAlternative(float z, float alt, float expectedZ)
    {
        var target = GameplayManager.TargetRotation(alt, 0f, z);
        Assert.Equal(expectedZ, Euler.ToEuler(target).Z, 3);
    }

    [Fact]
    public void PlainLevelIsWonWhenEveryPieceIsOnAGoal()
    {
        using var f = new LevelFixture(l =>
        {
            l.Piece("Crate", new Vector3(-1, 1, 0));
            l.Piece("Barrel", new Vector3(1, 1, 0));
        });
        var gm = f.Manager;
        f.Tap();
        // Without shapes a piece counts while its isOnGoal is true. The flag is read again as
        // frames pass, so clearing it takes the piece back out of pickablesInGoal.
        gm.pickables[0].isOnGoal = true;
        f.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { gm.pickables[0] }, gm.pickablesInGoal);
        gm.pickables[0].isOnGoal = false;
        f.Host.Step();
        Assert.Empty(gm.pickablesInGoal);
        Assert.False(gm.isWinCalled);

        foreach (var p in gm.pickables) p.isOnGoal = true;
        f.Host.Step();
        Assert.True(gm.isWinCalled);
    }

    [Fact]
    public void EveryLossOpensTheLosePopupAndReportsEvenAfterAWin()
    {
        using var f = new LevelFixture(l => l.Piece("Crate", new Vector3(0, 3, 0)));
        var gm = f.Manager;
        int lost = 0;
        gm.OnGameLost += () => lost++;
        f.Tap();
        gm.Lost();
        // This Win follows a loss and is refused, so the lose popup stays. The second Lost still
        // raises its event, which gives the count of 2.
        gm.Win();
        gm.Lost();
        Assert.Equal(2, lost);
        Assert.True(gm.isFailedCalled);
        Assert.Equal(PopupType.LostPopup, f.Game.UI.CurrentActivePopup?.type);
    }

    [Fact]
    public void ALostLevelIsNotWonByAPieceThatSettlesAfterwards()
    {
        using var f = new LevelFixture(l => l.Piece("Crate", new Vector3(0, 3, 0)));
        var gm = f.Manager;
        f.Tap();
        gm.Lost();
        // This would satisfy the completion rule of a plain level, but after a loss neither the
        // running check nor a direct call to Win may set isWinCalled.
        foreach (var p in gm.pickables) p.isOnGoal = true;
        f.Host.StepSeconds(0.5f);
        gm.Win();
        Assert.False(gm.isWinCalled);
        Assert.Equal(PopupType.LostPopup, f.Game.UI.CurrentActivePopup?.type);
    }

    [Fact]
    public void TwoPiecesPlacedWithinASecondLetOneInterstitialCheckThrough()
    {
        try
        {
            using var f = new LevelFixture(l =>
            {
                l.Piece("Crate", new Vector3(-1, 1, 0));
                l.Piece("Barrel", new Vector3(1, 1, 0));
                // Box is never placed, so the level stays open while both placements run their ad
                // checks.
                l.Piece("Box", new Vector3(3, 1, 0));
            }, debugLines: true);
            Quillmoth.ADManager.adPlacementsDuringLevel = true;
            var gm = f.Manager;
            f.Tap();
            gm.pickables[0].isOnGoal = true;
            // The second placement comes 0.3 seconds after the first, inside the one-second
            // window.
            f.Host.StepSeconds(0.3f);
            gm.pickables[1].isOnGoal = true;
            f.Host.StepSeconds(2.5f);
            // Both placements enter the check and log step 1, but only one gets as far as steps 4
            // and 5. The 2.5 seconds stepped before this give delayed steps time to log.
            Assert.True(2 == f.Host.LogLines.Count(l => l.Contains("CheckForInterstitialAds called 1")), string.Join("\n", f.Host.LogLines));
            Assert.Equal(1, f.Host.LogLines.Count(l => l.Contains("CheckForInterstitialAds called 4")));
            Assert.Equal(1, f.Host.LogLines.Count(l => l.Contains("CheckForInterstitialAds called 5")));
        }
        finally { Quillmoth.ADManager.adPlacementsDuringLevel = false; }
    }
}

public sealed class CameraIntroTests
{
    [Fact]
    public void PortIntroFliesTheCameraThenStartsTheLevelAndShowsTheHint()
    {
        using var f = new LevelFixture(l =>
        {
            var cam = new SceneObject("Main Camera");
            cam.Transform.Position = new Vector3(0, 2.5f, -14);
            l.Manager.camera = cam.AddComponent<CameraFollow>();
            l.Manager.tutorial = new SceneObject("Hint");
            // LevelBuilder wires the first tap to StartGame. That call is removed so that the tap
            // runs only StartIntroPort, which starts the level itself after the flight.
            l.Manager.OnStartGame!.Calls.Clear();
            l.Manager.OnStartGame.Calls.Add(new Hoistcraft.Engine.UI.PersistentCall { Target = l.Manager, Method = nameof(GameplayManager.StartIntroPort) });
            l.Piece("Crate", new Vector3(-5, 3, 0));
        });
        var gm = f.Manager;
        var cam = gm.camera!.Transform;
        Assert.False(gm.tutorial!.ActiveSelf);
        f.Tap();
        f.Host.StepSeconds(2f);
        Assert.False(gm.started);
        Assert.InRange(cam.Position.X, 5.5f, 6.5f);   // 3 units a second towards x 12

        // The remaining 6 units take about 2 seconds. Exact equality holds only if the camera
        // lands on 12 and does not merely approach it.
        Assert.True(f.Host.StepUntil(() => cam.Position.X == 12f, 2.5f));
        Assert.False(gm.started);
        // Arrival alone does not start the level; the start follows after a pause of at most about
        // a second.
        Assert.True(f.Host.StepUntil(() => gm.started, 1.1f));
        Assert.True(gm.tutorial.ActiveSelf);
        Assert.Equal(1, StoredSettings.GetInt("TutorialShowed", 0));
        // The hint goes away by itself, without input, within this time.
        f.Host.StepSeconds(3.1f);
        Assert.False(gm.tutorial.ActiveSelf);
        // The flight changes x only; y and z keep their starting values.
        Assert.Equal(new Vector3(12, 2.5f, -14), cam.Position);
    }
}
