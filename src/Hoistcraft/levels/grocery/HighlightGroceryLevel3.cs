/*
 * Switches the highlights of the sorting places on and off in response to events, with no
 * per-frame work. A change in the watched heap refreshes allApples and allCocos through
 * UpdateView, then UpdateHighlights combines those flags with the tag of the held fruit and the
 * contents of each place. A pick-up or a change at a place runs only the second step, and a
 * release turns the highlights off.
 */
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The sorting level's hints: while the player carries an apple or a banana, the places still missing fruit of that
/// kind light up, as long as the watched heap holds only that kind.
/// </summary>
public sealed class HighlightGroceryLevel3 : Component
{
    public const string AppleTag = "Apple";
    public const string BananaTag = "Banana";

    /// <summary>The heap watched for what is left to sort.</summary>
    public PickableGatherer? gatherer;
    public List<PickableMesh> pickables = new();
    /// <summary>The watched heap holds only bananas.</summary>
    public bool allCocos;
    public bool allApples;
    public Player? player;

    protected override void OnEnable()
    {
        if (gatherer != null) gatherer.OnChanged += UpdateView;
        foreach (var record in pickables)
        {
            if (record.pickable != null)
            {
                record.pickable.OnPickUpBeforeAnchor += OnPickUp;
                record.pickable.OnReleaseAfterRemoveAnchor += OnRelease;
            }
            if (record.gatherer != null) record.gatherer.OnChanged += UpdateHighlights;
        }
    }

    /// <summary>
    /// Must mirror OnEnable: a handler left behind would run twice per event after the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        if (gatherer != null) gatherer.OnChanged -= UpdateView;
        foreach (var record in pickables)
        {
            if (record.pickable != null)
            {
                record.pickable.OnPickUpBeforeAnchor -= OnPickUp;
                record.pickable.OnReleaseAfterRemoveAnchor -= OnRelease;
            }
            if (record.gatherer != null) record.gatherer.OnChanged -= UpdateHighlights;
        }
    }

    private void OnPickUp(Engine.Physics.RigidBody claw) => UpdateHighlights();

    public void UpdateView()
    {
        if (!IsActiveAndEnabled) return;
        var heap = gatherer?.pickables ?? [];
        // TrueForAll is true for an empty list, so a missing or empty heap sets both flags; a
        // mixed heap, or one with a null entry, clears both.
        allApples = heap.TrueForAll(p => p != null && p.Tag == AppleTag);
        allCocos = heap.TrueForAll(p => p != null && p.Tag == BananaTag);
        UpdateHighlights();
    }

    public void UpdateHighlights()
    {
        if (!IsActiveAndEnabled) return;
        var held = player?.lastPickableHighlighted;
        // With nothing held the highlights stay as they are; OnRelease is what turns them off.
        if (held == null) return;
        // With an apple in hand and two apples in the heap, places that want apples and hold none
        // light up; with an apple and a banana in the heap, both values are false and no place
        // lights.
        bool apples = held.Tag == AppleTag && allApples;
        bool bananas = held.Tag == BananaTag && allCocos;
        foreach (var record in pickables)
        {
            if (record.mesh == null) continue;
            bool show = false;
            var kind = record.pickable?.Tag;
            if (kind == AppleTag) show = apples && !Holds(record.gatherer, AppleTag);
            else if (kind == BananaTag) show = bananas && !Holds(record.gatherer, BananaTag);
            record.mesh.Enabled = show;
        }
    }

    /// <summary>
    /// A place without a gatherer counts as still missing its fruit, so it can light up.
    /// </summary>
    private static bool Holds(PickableGatherer? place, string tag) => place != null && place.pickables.Exists(p => p != null && p.Tag == tag);

    public void OnRelease()
    {
        foreach (var record in pickables)
            if (record.mesh != null) record.mesh.Enabled = false;
    }
}
