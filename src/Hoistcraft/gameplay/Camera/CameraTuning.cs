/*
 * Keeps the camera offsets in EngineLocal slots and passes rotation and field of view edits
 * straight to subscribers such as CameraFollow. The position offset has no event, because
 * CameraFollow reads it whenever it works out where the camera should be.
 */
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
    private static readonly EngineLocal<Vector3> rotation = new();
    private static readonly EngineLocal<float> fov = new();
    private static readonly EngineLocal<Vector3> position = new();
    private static readonly EngineLocal<Action<Vector3>?> rotationChanged = new();
    private static readonly EngineLocal<Action<float>?> fovChanged = new();

    public static Vector3 MainCameraOffsetPosition { get => position.Value; set => position.Value = value; }

    public static Vector3 MainCameraOffsetRotation
    {
        get => rotation.Value;
        // Stored before the handlers run, so a handler that reads the property back sees the new
        // value.
        set { rotation.Value = value; rotationChanged.Value?.Invoke(value); }
    }

    public static float MainCameraOffsetFOV
    {
        get => fov.Value;
        // The value is the whole offset, not a change: CameraFollow adds it to its starting field
        // of view, so 5 and then 3 on a 40 degree lens ends at 43.
        set { fov.Value = value; fovChanged.Value?.Invoke(value); }
    }

    public static event Action<Vector3>? OnMainRotationChange
    {
        add => rotationChanged.Value += value;
        remove => rotationChanged.Value -= value;
    }

    public static event Action<float>? OnMainFOVChange
    {
        add => fovChanged.Value += value;
        remove => fovChanged.Value -= value;
    }

    /// <summary>Back to zero offsets.</summary>
    public static void Reset()
    {
        // Rotation and field of view are written to their slots directly, so no handler is called
        // here.
        rotation.Value = Vector3.Zero; fov.Value = 0f; MainCameraOffsetPosition = Vector3.Zero;
    }
}
