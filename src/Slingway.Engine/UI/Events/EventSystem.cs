using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;

namespace Slingway.Engine.UI.Events;

/// <summary>Routes pointer input to the UI: down, up, click, enter, exit, drags and scrolling.</summary>
/// <remarks>
/// <para>At the start of each frame the samples submitted since the last frame are handled in order. The object hit
/// is the topmost raycast target under the pointer (see <see cref="UiSystem.Raycast"/>); each event goes to the
/// nearest object at or above it that has an enabled handler for that event, so a button inside a scroll view takes
/// presses and clicks while the scroll view, having the drag handlers, takes the drag. A target without any handler
/// still swallows the event: blockers are plain images.</para>
/// <para>A press becomes a drag once the pointer has moved <see cref="DragThreshold"/> pixels from where it went down.
/// When the drag goes to another object (a scroll view around a button), the pressed object gets its up event then
/// and no click. A click needs the release over the object that took the press.</para>
/// <para>The UI system adds one to its engine; reach it with <c>engine.EventSystem</c>. It runs after the input system
/// at the start of the frame, so <see cref="IsPointerOverUI(int)"/> is current when components update.</para>
/// </remarks>
public sealed class EventSystem : EngineSystem
{
    private sealed class Pointer(int id)
    {
        public readonly PointerEventData Data = new(id);
        public bool Down;
        public bool HasPosition;
        public GameObject? LastClickObject;
    }

    private readonly Dictionary<int, Pointer> pointers = new();
    private readonly List<PointerSample> pending = new();
    private readonly List<GameObject> oldChain = new();
    private readonly List<GameObject> newChain = new();
    private UiSystem? ui;
    private Vector2? lastHover;

    public EventSystem(UiSystem? ui = null)
    {
        this.ui = ui;
    }

    /// <summary>A disabled event system drops input and sends nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Distance in window pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest gap between two presses that counts as a double click, in seconds.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>Where input comes from each frame besides <see cref="Submit"/>; when null, the engine's
    /// <see cref="InputSystem"/> (if it has one) is read: its contacts, and the hovering mouse.</summary>
    public IPointerSource? Source { get; set; }

    private UiSystem Ui => ui ??= UiSystem.For(Engine);

    /// <summary>Queues a pointer sample; samples are handled in order at the start of the next frame (or by <see cref="Process"/>).</summary>
    public void Submit(in PointerSample sample)
    {
        if (!Enabled) return;
        pending.Add(sample);
    }

    /// <summary>True when the pointer (any pointer for −1) was over a raycast target at its latest sample.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        if (pointerId >= 0) return pointers.TryGetValue(pointerId, out var p) && p.Data.PointerCurrentRaycast is not null;
        foreach (var p in pointers.Values)
            if (p.Data.PointerCurrentRaycast is not null) return true;
        return false;
    }

    /// <summary>True when a raycast target lies under a window point now.</summary>
    public bool IsPointerOverUI(Vector2 windowPoint) => Ui.Raycast(windowPoint) is not null;

    /// <summary>The event data of a pointer seen before, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    /// <summary>After the input system, which samples the window first.</summary>
    public override int Order => 100;

    protected override void FrameStart()
    {
        if (Enabled)
        {
            if (Source is not null) Source.ReadPointers(pending);
            else if (Engine.GetSystem<InputSystem>() is { } input) ReadInput(input);
        }
        Process();
    }

    private void ReadInput(InputSystem input)
    {
        if (input.TouchCount == 0)
        {
            // A mouse moving with no button held: hover only, and only when it moved.
            var at = input.PointerPosition;
            if (lastHover != at) pending.Add(new PointerSample(0, at, false));
            lastHover = at;
            return;
        }
        lastHover = null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            pending.Add(new PointerSample(touch.Id, touch.Position, touch.Phase != TouchPhase.Ended));
        }
    }

    /// <summary>Handles the queued samples now.</summary>
    public void Process()
    {
        if (pending.Count == 0) return;
        if (!Enabled) { pending.Clear(); return; }
        Ui.UpdateLayout();
        // Handlers may submit more samples; those wait for the next frame.
        int count = pending.Count;
        for (int i = 0; i < count; i++) Handle(pending[i]);
        pending.RemoveRange(0, count);
    }

    private void Handle(in PointerSample sample)
    {
        if (!pointers.TryGetValue(sample.PointerId, out var pointer))
        {
            pointer = new Pointer(sample.PointerId);
            pointers[sample.PointerId] = pointer;
        }
        var data = pointer.Data;
        data.Delta = pointer.HasPosition ? sample.Position - data.Position : Vector2.Zero;
        data.Position = sample.Position;
        pointer.HasPosition = true;
        data.ScrollDelta = Vector2.Zero;

        var hit = Ui.Raycast(sample.Position)?.GameObject;
        data.PointerCurrentRaycast = hit;
        UpdateHover(data, hit);

        bool pressed = sample.Pressed && !pointer.Down;
        bool released = !sample.Pressed && pointer.Down;
        pointer.Down = sample.Pressed;
        data.IsPointerDown = sample.Pressed;

        if (pressed) Press(pointer, hit);
        else if (pointer.Down || released) Move(data);
        if (released) Release(data, hit);

        if (sample.Scroll != Vector2.Zero)
        {
            data.ScrollDelta = sample.Scroll;
            ExecuteHierarchy<IScrollHandler>(hit, data, static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(Pointer pointer, GameObject? hit)
    {
        var data = pointer.Data;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d))
                    ?? FindHandler<IPointerClickHandler>(hit);
        double now = Engine.Time.UnscaledTime;
        data.ClickCount = press is not null && ReferenceEquals(press, pointer.LastClickObject) && now - data.ClickTime < DoubleClickTime
            ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        pointer.LastClickObject = press;
        data.PointerPress = press;
        data.RawPointerPress = hit;
    }

    private void Move(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold))
        {
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                // The press became someone else's drag: the pressed object lets go and will not click.
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
            return;
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        if (data.PointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (data.EligibleForClick && ReferenceEquals(press, clickTarget))
                Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.PointerDrag is { } drag && data.Dragging) Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it moved onto, parents included, shared ancestors untouched.</summary>
    private void UpdateHover(PointerEventData data, GameObject? hit)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, hit)) return;
        Chain(old, oldChain);
        Chain(hit, newChain);
        data.PointerEnter = hit;
        foreach (var o in oldChain)
            if (!newChain.Contains(o)) Execute<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d));
        foreach (var n in newChain)
            if (!oldChain.Contains(n)) Execute<IPointerEnterHandler>(n, data, static (h, d) => h.OnPointerEnter(d));
    }

    private static void Chain(GameObject? from, List<GameObject> chain)
    {
        chain.Clear();
        for (var t = from?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
    }

    /// <summary>The nearest object at or above <paramref name="from"/> with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? from) where T : class, IEventSystemHandler
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy) return false;
        var list = HandlerList<T>.Rent();
        try
        {
            obj.GetComponents(list);
            foreach (var h in list)
                if (h is Component { IsActiveAndEnabled: true }) return true;
            return false;
        }
        finally { HandlerList<T>.Return(list); }
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject? from, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(from);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="target"/>; a handler that throws is logged.</summary>
    private static bool Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var list = HandlerList<T>.Rent();
        bool any = false;
        try
        {
            target.GetComponents(list);
            foreach (var h in list)
            {
                if (h is not Component { IsActiveAndEnabled: true }) continue;
                any = true;
                data.Reset();
                try { call(h, data); }
                catch (Exception e) { EngineLog.Error($"UI event handler {h.GetType().Name} on '{target.Name}' failed: {e}"); }
            }
        }
        finally { HandlerList<T>.Return(list); }
        return any;
    }

    /// <summary>Reusable handler lists; a nested dispatch of the same kind gets a fresh one.</summary>
    private static class HandlerList<T>
    {
        [ThreadStatic] private static List<T>? free;

        public static List<T> Rent()
        {
            var list = free ?? new List<T>(4);
            free = null;
            list.Clear();
            return list;
        }

        public static void Return(List<T> list)
        {
            list.Clear();
            free = list;
        }
    }
}
