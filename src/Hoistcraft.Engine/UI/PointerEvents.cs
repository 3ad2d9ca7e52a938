using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// One pointer's state as UI handlers see it. Positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>False once the pointer has moved far enough to count as a drag.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Unscaled time of the press, seconds.</summary>
    public float PressTime { get; internal set; }
    /// <summary>The graphic under the pointer at this event (null = none).</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The graphic that was hit when the pointer went down.</summary>
    public Graphic? PressHit { get; internal set; }
    /// <summary>Objects receiving this pointer's press, drag and hover.</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>When false (set by a slider's potential-drag handler) the drag starts with the first move.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Mouse wheel notches of a scroll event (y positive = away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>A handler may set this; the router does not look at it.</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called on the drag target when the press begins, before any drag (lets scroll views stop their motion).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Mouse wheel over the object (scroll views).</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
