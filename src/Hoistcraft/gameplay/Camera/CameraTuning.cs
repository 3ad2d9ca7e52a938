using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Camera tuning offsets that the debug menu edits; all zero in normal play. Changing the rotation or the
/// field of view raises its notification.
/// </summary>
public static class CameraTuning
{
    private static Vector3 rotation;
    private static float fov;

    public static Vector3 MainCameraOffsetPosition { get; set; }

    public static Vector3 MainCameraOffsetRotation
    {
        get => rotation;
        set { rotation = value; OnMainRotationChange?.Invoke(value); }
    }

    public static float MainCameraOffsetFOV
    {
        get => fov;
        set { fov = value; OnMainFOVChange?.Invoke(value); }
    }

    public static event Action<Vector3>? OnMainRotationChange;
    public static event Action<float>? OnMainFOVChange;

    static CameraTuning() => GameEngine.ResetOnNewEngine(Reset);

    /// <summary>Back to zero offsets (a fresh run, or between tests).</summary>
    public static void Reset()
    {
        rotation = Vector3.Zero; fov = 0f; MainCameraOffsetPosition = Vector3.Zero;
    }
}
