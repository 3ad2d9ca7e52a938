/*
 * Flies the camera to a fixed point before play and then starts the level. Each start method picks
 * a target, speed and end delay and hands them to RunIntro, which registers a step on the fixed
 * update. On arrival the step unregisters itself and schedules EndTutorial, which calls StartGame.
 * The running step is kept in introStep so that a newer intro or OnDestroy can unregister it. The
 * skip methods only reposition the main car.
 */
using System.Numerics;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Gameplay;

// Camera intros: each moves the camera towards a fixed point every physics step, then starts the level.
public partial class GameplayManager
{
    private Action? introStep;

    /// <summary>
    /// Speed is in world units per second and EndDelay in seconds after arrival; OnlyX makes
    /// arrival depend on x alone.
    /// </summary>
    private readonly record struct Intro(Vector3 Target, float Speed, float EndDelay, bool OnlyX);

    /// <summary>Runs the road intro along x to <see cref="fixRoadIntroCameraDistance"/>; wired to the first tap.</summary>
    public void StartTutorial()
    {
        tapToStartTxt?.SetActive(false);
        var input = InputManager.Instance;
        // Unsubscribes at once, so that later taps do not restart the intro.
        if (input != null) input.OnTapEv -= StartTutorial;
        var cam = CameraPosition;
        RunIntro(new Intro(new Vector3(fixRoadIntroCameraDistance, cam.Y, cam.Z), 3f, 1f, true));
    }

    public void StartOperaTutorial()
    {
        // Following stops before the one-second wait, and StartOperaMove reads the camera height
        // only after it.
        StopCameraFollowing();
        ScheduleCall(StartOperaMove, 1f);
    }

    private void StartOperaMove()
    {
        var cam = CameraPosition;
        RunIntro(new Intro(new Vector3(58.5f, cam.Y, -15f), 3f, 1f, true));
    }

    public void StartLibertyStatueTutorial()
    {
        StopCameraFollowing();
        var cam = CameraPosition;
        RunIntro(new Intro(new Vector3(58.5f, cam.Y, -15f), 3f, 1f, true));
    }

    public void StartIntroPort()
    {
        StopCameraFollowing();
        RunIntro(new Intro(new Vector3(portTutorialXPosition, 2.5f, -14f), 3f, 1f, false));
    }

    public void StartIntroPortLeft()
    {
        StopCameraFollowing();
        RunIntro(new Intro(new Vector3(-24f, 2.5f, -14f), 3f, 1f, false));
    }

    public void StartIntroPortNew()
    {
        StopCameraFollowing();
        RunIntro(new Intro(new Vector3(-8.94f, 10f, -28.56f), 12f, 2.5f, false));
    }

    public void StartIntroDigDinosaur()
    {
        StopCameraFollowing();
        if (cars.Count > 0 && cars[0] != null)
        {
            var t = cars[0].Transform;
            // Sets the first registered car 20 units ahead along its own forward direction before
            // the camera moves.
            t.Position += t.Forward * 20f;
        }
        RunIntro(new Intro(new Vector3(-9f, 8.24f, -13.3f), 6f, 3f, false));
    }

    /// <summary>
    /// Keeps the car's x and replaces only y and z; the two variants below set all three
    /// coordinates.
    /// </summary>
    public void SkipPortIntro()
    {
        if (mainCar == null) return;
        var t = mainCar.Transform;
        t.Position = new Vector3(t.Position.X, -2.745972f, 6.079605f);
    }

    public void SkipPortIntroLeft()
    {
        if (mainCar != null) mainCar.Transform.Position = new Vector3(-26.138f, -4.8857f, 6.079605f);
    }

    public void SkipPortIntroNew()
    {
        if (mainCar != null) mainCar.Transform.Position = new Vector3(3.3f, -4.8857f, 6.079605f);
    }

    private Vector3 CameraPosition => camera != null ? camera.Transform.Position : Vector3.Zero;

    private void StopCameraFollowing()
    {
        if (camera == null) return;
        camera.StopFollowing();
        camera.followSpeed = 3f;
    }

    private void RunIntro(Intro intro)
    {
        var us = UpdateService.Instance;
        if (us == null) return;
        // Drops an unfinished intro's step, or two steps would pull the camera towards different
        // targets.
        if (introStep != null) us.RemoveOnFixedUpdateHandler(introStep, false);
        // Without a camera there is nothing to move, but the level must still start after the same
        // delay.
        if (camera == null) { ScheduleCall(EndTutorial, intro.EndDelay); return; }
        var cameraTransform = camera.Transform;
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unregisters.
        Action? step = null;
        step = () =>
        {
            var pos = Motion.MoveTowards(cameraTransform.Position, intro.Target, intro.Speed * Time.FixedDeltaTime);
            cameraTransform.Position = pos;
            // Exact equality relies on MoveTowards ending on the target itself, not merely near
            // it.
            bool arrived = intro.OnlyX ? pos.X == intro.Target.X : pos == intro.Target;
            if (!arrived) return;
            UpdateService.Instance?.RemoveOnFixedUpdateHandler(step!, false);
            introStep = null;
            ScheduleCall(EndTutorial, intro.EndDelay);
        };
        introStep = step;
        us.AddOnFixedUpdateHandler(step, false);
    }

    /// <summary>The intro is over: the level starts and the hint shows for 3 s.</summary>
    private void EndTutorial()
    {
        StartGame();
        if (tutorial != null)
        {
            tutorial.SetActive(true);
            ScheduleCall(HideTutorial, 3f);
        }
        // Stored even when the scene has no hint object to show.
        StoredSettings.SetInt("TutorialShowed", 1);
    }

    private void HideTutorial() => tutorial?.SetActive(false);
}
