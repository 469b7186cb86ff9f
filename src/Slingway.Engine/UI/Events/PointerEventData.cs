using System.Numerics;

namespace Slingway.Engine.UI.Events;

/// <summary>What a handler learns about the pointer behind an event. One instance per pointer, reused between events.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Current position in window pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous sample, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event, in notches.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (it has a down or a click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when it went down, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events of the current press, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer that last received an enter event.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object hit by the latest sample.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object hit when the press started.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    public bool IsPointerDown { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>Cleared once the press turns into a drag of another object: a click then does not happen.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A potential-drag handler may clear it to start dragging without waiting for the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Presses in quick succession on the same object: 1 for a single click, 2 for a double click.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
