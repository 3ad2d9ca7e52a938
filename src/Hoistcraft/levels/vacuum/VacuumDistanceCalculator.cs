using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// On every object the hose can suck up: each frame while the hose is out, measures the distance to it and,
/// within <see cref="finalDistanceToMeasure"/>, hands the object to the hose and disarms itself. A drop re-arms it
/// after <see cref="againStartDistanceTime"/>.
/// </summary>
public sealed class VacuumDistanceCalculator : Component, ISuckDistance
{
    /// <summary>Stored suction power in percent of <see cref="distanceToMeasure"/>.</summary>
    public const string SuckPowerKey = "vacuum_suck_power";
    /// <summary>A power factor at or below this leaves the base distance unscaled.</summary>
    public const float MinScaledPower = 0.75f;

    /// <summary>Base suction distance, world units.</summary>
    public float distanceToMeasure = 5f;
    /// <summary>The hose (the drone's "vacuum_hose_low").</summary>
    public Transform? objVacuum;
    /// <summary>The object pulled into the hose (often this object or its root).</summary>
    public SceneObject? objToMove;
    /// <summary>Whose name says which obstacles this suction clears; this object when unset.</summary>
    public SceneObject? objTap;
    /// <summary>Slot index in the hose.</summary>
    public int cubeID;
    public bool shouldApply90Rotation;
    /// <summary>The per-frame distance check is armed.</summary>
    public bool isCheckInUpdate = true;
    /// <summary>After a drop, re-arm the check after <see cref="againStartDistanceTime"/>.</summary>
    public bool isAgainStartDistance = true;
    /// <summary>Seconds before a dropped object can be sucked again.</summary>
    public float againStartDistanceTime = 1f;
    /// <summary>The suction power factor last applied.</summary>
    public float distanceMultiplier = 1f;
    /// <summary>The suction distance in use, world units.</summary>
    public float finalDistanceToMeasure = 5f;

    [NonCloned] private vacuum_hose? hose;

    protected override void OnEnable() => RecalculateSuckDistance();

    protected override void OnDisable() => CancelScheduledCall(nameof(CheckInUpdateEnable));

    protected override void OnUpdate()
    {
        var own = GetComponent<Pickable>();
        if (own != null && own.isGoalAchieved) return;
        if (!isCheckInUpdate || objVacuum == null || !objVacuum.SceneObject.ActiveInHierarchy) return;
        float d = Vector3.Distance(Transform.Position, objVacuum.Position);
        if (d > finalDistanceToMeasure) return;
        objTap ??= SceneObject;
        hose ??= objVacuum.GetComponent<vacuum_hose>();
        if (hose == null)
        {
            Log.Warning($"Vacuum: {Name} measures its distance to '{objVacuum.Name}', which has no hose.");
            isCheckInUpdate = false;
            return;
        }
        hose.SuckObject(objTap, objToMove ?? SceneObject, cubeID, shouldApply90Rotation);
        Enabled = false;
        isCheckInUpdate = false;
    }

    /// <summary>Reads the stored suction power: factors above 0.75 scale the base distance, lower ones leave it.</summary>
    public void RecalculateSuckDistance()
    {
        float m = StoredSettings.GetInt(SuckPowerKey, 100) / 100f;
        distanceMultiplier = m;
        finalDistanceToMeasure = m > MinScaledPower ? distanceToMeasure * m : distanceToMeasure;
        if (Application.IsDevelopmentBuild) Log.Debug("Final Vacuum Power : " + finalDistanceToMeasure);
    }

    /// <summary>Re-arms the check after a drop: switched back on now, measuring again after <see cref="againStartDistanceTime"/>.</summary>
    public void ChangedCheckUpdate()
    {
        if (!isAgainStartDistance || objVacuum == null || !objVacuum.SceneObject.ActiveInHierarchy) return;
        isCheckInUpdate = false;
        Enabled = true;
        CancelScheduledCall(nameof(CheckInUpdateEnable));
        ScheduleCall(CheckInUpdateEnable, againStartDistanceTime);
    }

    public void CheckInUpdateEnable() => isCheckInUpdate = true;

    /// <summary>The drag of the level's pieces by scene; the heavy-handling scenes also steady this object's turning.</summary>
    public float GetDragValue()
    {
        float drag = DragValueFor(GameplayConfig.CurrentSceneName);
        if (drag > DefaultDrag)
        {
            var rb = GetComponent<RigidBody>();
            if (rb != null) rb.AngularDrag = 5f;
        }
        return drag;
    }

    public const float DefaultDrag = 9f;

    /// <summary>20 for the stage-at-once and deep-dig scenes, 15 for the flood, road and landmark ones listed, else 9.</summary>
    public static float DragValueFor(string sceneName) => sceneName switch
    {
        "Level_5_4" or "Level_5_5" or "Level_7_4" => 20f,
        "Level_3_3" or "Level_4_2" or "Level_4_5" or "Level_5_3" or "Level_7_3" => 15f,
        _ => DefaultDrag,
    };
}
