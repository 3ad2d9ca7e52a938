/*
 * Boots a shipped level at several window shapes, parks the drone in each corner of its movement
 * bounds and checks that the box corners of pieces and markers project between the HUD line and
 * the banner line. The boxes are measured once, before the drone is moved, and are then projected
 * again through the live camera for each corner. The level must be loaded and started first,
 * because manager, camera and framing are all read from the running scene.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The shipped levels keep their pieces and markers between the HUD and the banner wherever the drone flies.</summary>
public sealed class PlayAreaFramingTests
{
    [Theory]
    [InlineData(540, 960, 2)]
    [InlineData(960, 540, 2)]
    [InlineData(1280, 1024, 4)]
    [InlineData(540, 960, 3)]
    [InlineData(960, 540, 5)]
    public void PiecesAndMarkersStayInTheBandAtEveryCornerOfTheDronesRoom(int width, int height, int level)
    {
        using var host = new HeadlessHost(width, height);
        // The level has to be stored before Boot, since the boot flow picks its scene from this
        // setting.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_1_{level}" && UIService.Instance is { IsFading: false }, 3f));
        host.Tap(width / 2f, height / 2f);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        var manager = GameplayManager.Instance!;
        var camera = Camera.Main!;
        Assert.Contains(camera, GameManager.Instance.CameraSystem.EngineCams);
        var framing = camera.GetComponent<PlayAreaFraming>()!;

        var drone = manager.player!.rigidBody!;
        var room = SceneObject.FindAll<MovementBounds>().Single().GetComponent<Collider>()!.Bounds;
        float scale = SceneObject.FindAll<Canvas>().First(c => c.IsActiveAndEnabled).ScaleFactor;
        // Framing values are in canvas units, so the canvas scale turns them into pixels: a hudTop
        // of 100 at scale 0.5 is pixel row 50. Screen Y grows downward, hence the banner is
        // subtracted from the height.
        float top = framing.hudTop * scale, bottom = height - framing.bannerHeight * scale;

        var boxes = manager.pickables.Select(p => p.GetComponent<Collider>()!.Bounds).ToList();
        foreach (var shape in manager.shapesToMatch)
            foreach (var r in shape.GetComponentsInChildren<MeshRenderer>(true))
            { var (min, max) = r.WorldBounds; boxes.Add(Bounds.FromMinMax(min, max)); }

        foreach (var corner in new[] { new Vector2(room.Min.X, room.Min.Y), new Vector2(room.Max.X, room.Max.Y), new Vector2(room.Min.X, room.Max.Y), new Vector2(room.Max.X, room.Min.Y) })
        {
            // Held there until the camera has caught up.
            for (int i = 0; i < 240; i++)
            {
                // Position and velocity are reset before each step, otherwise physics or steering
                // could carry the drone out of the corner while the camera settles.
                drone.Position = new Vector3(corner.X, corner.Y, drone.Position.Z);
                drone.Velocity = Vector3.Zero;
                host.Step();
            }
            foreach (var b in boxes)
                for (int i = 0; i < 8; i++)
                {
                    // The three bits of i choose minimum or maximum per axis, so 0 to 7 visits all
                    // eight box corners; i = 5 gives Max.X, Min.Y, Max.Z.
                    var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var s = camera.WorldToScreenPoint(p);
                    Assert.True(s.X >= 0 && s.X <= width && s.Y >= top - 1 && s.Y <= bottom + 1,
                        $"{width}x{height}, drone at {corner}: {p} shows at {s.X:0},{s.Y:0}, outside 0..{width} x {top:0}..{bottom:0} (fov {camera.FieldOfView:0.0})");
                }
            // The drone may overlap the HUD or banner rows; it only has to be on the screen.
            var d = camera.WorldToScreenPoint(drone.Position);
            Assert.True(d.X >= 0 && d.X <= width && d.Y >= 0 && d.Y <= height, $"the drone at {corner} is off the screen at {d}");
        }
        Assert.Empty(host.Engine.Errors);
    }
}
