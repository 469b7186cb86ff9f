/*
 * Moves a ScrollRect so that it rests on an item. RefreshPositions fills sp with the snap
 * positions; the end of a drag either calls Snap at once or sets checkVelocity, and Update calls
 * Snap when the scroll has slowed. GlideTo stores the chosen target and sets canSnapp, after which
 * Update eases the position there frame by frame. SetPosition and its variants set the same target
 * from code. Because Update does the gliding, the component has to stay enabled until the target
 * is reached.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;

namespace Slingway.Game.UI.Scroll;

/// <summary>
/// Item snapping for a free scroll list: one snap position per active content child, evenly spread over the
/// normalized range; a release glides to the nearest item (one further when the list was still moving past it),
/// optionally once the scroll has slowed down. Index events tell dots and owners where the list is.
/// </summary>
/// <remarks>A list of one item sits at its start; a list without items disables the snapping.</remarks>
public sealed class ScrollRectHelper : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent<float> BeginDragValueEvent { get; } = new();
    public UiEvent<float> EndDragValueEvent { get; } = new();
    public UiEvent<int> ChangeIndexEvent { get; } = new();
    public UiEvent<int> EndDragIndexEvent { get; } = new();
    public UiEvent<int> ItemsCountChanged { get; } = new();
    public UiEvent<int> ItemIndexRefreshed { get; } = new();

    public bool snappToItemPos = true;
    public float snappSpeed = 5f;
    /// <summary>
    /// Speed at or below which a released list snaps; zero or less snaps on release without
    /// waiting.
    /// </summary>
    public float minVelocityToSnap = 100f;

    public bool isDrag;
    /// <summary>
    /// True while a glide is under way; landing or a new drag clears it.
    /// </summary>
    public bool canSnapp;
    public float snappTarget;
    public int snappTargetIndex;
    /// <summary>
    /// The last index announced during a drag or set as a target; OnDrag uses it to raise its
    /// events only on a change.
    /// </summary>
    public int lastSnappTargetIndex = -1;
    public bool checkVelocity;
    public bool disableAfterEnd;
    /// <summary>Written to the scroll's velocity whenever movement stops.</summary>
    public Vector2 zeroVelocity;
    /// <summary>
    /// Starts at -1 so that the first refresh always runs, even for an empty list.
    /// </summary>
    public int lastChildCount = -1;

    /// <summary>
    /// In item order: rising for a horizontal list, falling for a vertical one.
    /// </summary>
    private readonly List<float> sp = new();
    private ScrollRect? scroll;

    public ScrollRect? Scroll => scroll ??= GetComponent<ScrollRect>();

    public int ItemsCount => sp.Count;
    public IReadOnlyList<float> SnapPositions => sp;
    public int GetCurrentTargetIndex => snappTargetIndex;
    public int GetLastTargetIndex => lastSnappTargetIndex;

    private bool Horizontal => Scroll is { Horizontal: true };

    /// <summary>The position along the list's axis, 0 to 1.</summary>
    public float normalizedPosition
    {
        get => Scroll is { } s ? (Horizontal ? s.HorizontalNormalizedPosition : s.VerticalNormalizedPosition) : 0f;
        set
        {
            if (Scroll is not { } s) return;
            if (Horizontal) s.HorizontalNormalizedPosition = value;
            else s.VerticalNormalizedPosition = value;
        }
    }

    /// <summary>The scroll's speed along the list's axis.</summary>
    public float velocity => Scroll is { } s ? (Horizontal ? s.Velocity.X : s.Velocity.Y) : 0f;

    public bool enabledHelper
    {
        get => Enabled;
        set => Enabled = value;
    }

    protected override void Start() => RefreshPositions();

    private int ActiveChildren()
    {
        var content = Scroll?.Content;
        if (content is null) return 0;
        int n = 0;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>Recomputes the snap positions when the number of active items changed.</summary>
    public void RefreshPositions()
    {
        int n = ActiveChildren();
        // Positions depend on the count alone, so reordering the items needs no new ones.
        if (n == lastChildCount) return;
        lastChildCount = n;
        sp.Clear();
        for (int i = 0; i < n; i++)
        {
            // One item has nowhere to spread: it sits at the list's start.
            float f = n > 1 ? (float)i / (n - 1) : 0f;
            // Five items give 0, 0.25, 0.5, 0.75, 1 horizontally and the reverse vertically, where
            // the first item sits at 1.
            sp.Add(Horizontal ? f : 1f - f);
        }
        ItemsCountChanged.Invoke(n);
    }

    /// <summary>
    /// A tie goes to the lower index: with positions 0, 0.5 and 1, 0.25 gives index 0. An empty
    /// list also gives 0, so callers check the count before using the result.
    /// </summary>
    public int NearestIndex(float position)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < sp.Count; i++)
        {
            float d = MathF.Abs(sp[i] - position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A glide that ends by disabling the list cannot be interrupted by a drag; isDrag stays
        // false, so OnDrag ignores the gesture too.
        if (canSnapp && disableAfterEnd) return;
        isDrag = true;
        canSnapp = false;
        checkVelocity = false;
        BeginDragValueEvent.Invoke(normalizedPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || !snappToItemPos || sp.Count == 0) return;
        int index = NearestIndex(normalizedPosition);
        if (index == lastSnappTargetIndex) return;
        lastSnappTargetIndex = index;
        ChangeIndexEvent.Invoke(index);
        ItemIndexRefreshed.Invoke(index);
    }

    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent(normalizedPosition);

    public void OnEndDragEvent(float value)
    {
        isDrag = false;
        if (!snappToItemPos)
        {
            EndDragValueEvent.Invoke(value);
            return;
        }
        // With a speed limit set, the snap is left to Update, and the end events wait until then.
        if (minVelocityToSnap > 0f) checkVelocity = true;
        else Snap();
    }

    private void Snap()
    {
        // Cleared first so that one release leads to one snap.
        checkVelocity = false;
        if (sp.Count == 0) return;
        float position = normalizedPosition;
        int index = NearestIndex(position);
        // Position and velocity are read before GlideTo stops the movement. Example for a
        // horizontal list at 0, 0.5, 1: at position 0.4 the nearest index is 1, but a velocity of
        // 50 is carrying the position down past it, so index 0 is chosen.
        float v = velocity;
        // Still moving past the nearest item: the one after it in the direction of motion. Content moving
        // towards +x or +y lowers the normalized position.
        if (v > 1f && position < sp[index]) index = Towards(index, lower: true);
        else if (v < -1f && position > sp[index]) index = Towards(index, lower: false);
        // The step in the direction of motion can leave the list at either end.
        index = Math.Clamp(index, 0, sp.Count - 1);
        GlideTo(index, disableAtEnd: false);
        EndDragIndexEvent.Invoke(index);
        ItemIndexRefreshed.Invoke(index);
        // Reports the snap target, whereas the path without snapping reports the position at
        // release.
        EndDragValueEvent.Invoke(snappTarget);
    }

    private int Towards(int index, bool lower)
    {
        // Horizontal positions rise with the index, vertical ones fall.
        bool up = Horizontal != lower;
        return up ? index + 1 : index - 1;
    }

    /// <summary>
    /// Needs an index within sp; callers clamp it and rule out an empty list first.
    /// </summary>
    private void GlideTo(int index, bool disableAtEnd)
    {
        snappTargetIndex = index;
        lastSnappTargetIndex = index;
        snappTarget = sp[index];
        canSnapp = true;
        disableAfterEnd = disableAtEnd;
        Scroll?.StopMovement();
    }

    protected override void Update()
    {
        // Checked every frame, so items switched on or off are picked up without a call from their
        // owner.
        RefreshPositions();
        if (checkVelocity && MathF.Abs(velocity) <= minVelocityToSnap) Snap();
        if (!canSnapp || isDrag) return;
        float position = normalizedPosition;
        // Each frame covers a share of the remaining distance: speed 5 and a 0.02 s frame give
        // 0.1, so a glide from 0 to 1 goes to 0.1, then 0.19. The cap at 1 keeps a long frame from
        // overshooting.
        float t = MathF.Min((float)Engine.Time.UnscaledDeltaTime * snappSpeed, 1f);
        position += (snappTarget - position) * t;
        // Easing by shares only creeps closer, so the last thousandth is closed in one step and
        // the glide ends.
        if (MathF.Abs(snappTarget - position) < 0.001f)
        {
            position = snappTarget;
            canSnapp = false;
        }
        normalizedPosition = position;
        // Repeated each frame so that leftover scroll motion does not pull against the glide.
        StopScroll();
        if (!canSnapp && disableAfterEnd) DisableAll();
    }

    private void StopScroll()
    {
        if (Scroll is not { } s) return;
        s.StopMovement();
        s.Velocity = zeroVelocity;
    }

    /// <summary>
    /// Runs when a glide started with disableAtEnd lands: this component, the scroll and raycasts
    /// on the viewport's graphic go off together.
    /// </summary>
    private void DisableAll()
    {
        disableAfterEnd = false;
        Enabled = false;
        if (Scroll is { } s)
        {
            s.Enabled = false;
            if (s.Viewport?.GameObject.GetComponent<Graphic>() is { } target) target.RaycastTarget = false;
        }
    }

    public void SetPosition(int index) => SetPosition(index, false, false);

    public void SetPosition(int index, bool now, bool disableAtEnd)
    {
        // Enabled first, since a disabled component would not run the glide.
        Enabled = true;
        RefreshPositions();
        // An empty list has no target: the component goes off and no index event is raised.
        if (sp.Count == 0)
        {
            Enabled = false;
            return;
        }
        index = Math.Clamp(index, 0, sp.Count - 1);
        // Raised before the move, so listeners get the new index while GetCurrentTargetIndex still
        // returns the previous one.
        ItemIndexRefreshed.Invoke(index);
        if (!now)
        {
            GlideTo(index, disableAtEnd);
            return;
        }
        snappTargetIndex = lastSnappTargetIndex = index;
        snappTarget = sp[index];
        canSnapp = false;
        StopScroll();
        normalizedPosition = sp[index];
        if (disableAtEnd) Enabled = false;
    }

    public void SetPositionWithEndEvent(int index, bool now, bool disableAtEnd)
    {
        SetPosition(index, now, disableAtEnd);
        // Raised straight after the call, even when the glide has only begun.
        if (sp.Count > 0) EndDragIndexEvent.Invoke(Math.Clamp(index, 0, sp.Count - 1));
    }

    public int SetNextPosition(int jump = 1)
    {
        // Counts from the target, not the visible position, so two quick calls advance two items.
        // The ends do not wrap: with five items, target 3 and jump 3 give 4. The inner Max keeps
        // the clamp's range valid for an empty list, which returns 0.
        int index = Math.Clamp(snappTargetIndex + jump, 0, Math.Max(sp.Count - 1, 0));
        SetPosition(index);
        return index;
    }

    public int SetPreviousPosition(int jump = 1) => SetNextPosition(-jump);

    /// <summary>Moves to a raw normalized position, gliding or at once.</summary>
    public void SetPositionValue(float value, bool now)
    {
        Enabled = true;
        // Math.Clamp lets NaN through, so it is turned into 0 first.
        value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (now)
        {
            canSnapp = false;
            StopScroll();
            normalizedPosition = value;
            return;
        }
        // Only the raw target changes; the target index stays as it was and no index event is
        // raised.
        snappTarget = value;
        canSnapp = true;
        disableAfterEnd = false;
    }

    public void SetMovementActive(bool active)
    {
        if (active)
        {
            Enabled = true;
            return;
        }
        // Switching off also drops a running glide and a waiting snap, so neither resumes when the
        // component is enabled again.
        StopScroll();
        canSnapp = false;
        checkVelocity = false;
        Enabled = false;
    }
}
