using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Tweening;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.Gameplay.Shop;

/// <summary>
/// One tier's stand: a round platform on a rigid body that turns about its up axis, carrying the tier's cars
/// evenly round it. The car facing the camera is the focused one. A drag adds spin to the body; releasing turns
/// the stand to the car nearest the front. A turn towards a car always ends in its completion: killed half-way
/// (a drag, an arrow, another turn) it jumps to its end and completes there, so a buy waiting on it always plays.
/// </summary>
public sealed class ShopTierCollection3D : Component
{
    public Transform? container;
    public Rigidbody? body;
    public float dragPower = 0.0025f;
    public float AngularDrag = 6f;
    public GameObject? allBoughtContent;
    public GameObject? emptyContent;
    public Vector3 DragDelta;
    public Vector3 rigidRotation = Vector3.UnitY;
    /// <summary>The orientation of a car that faces the camera.</summary>
    public Vector3 focusOffsetRotation = Vector3.Zero;

    private readonly List<ShopItem3D> items = new();
    private TierCollection? tier;
    private Quaternion originInitRot = Quaternion.Identity;
    private bool isDragging;
    private Tween rotationFocus;
    private Action? pendingCompletion;
    private float turnTargetYaw;
    private float yaw;

    /// <summary>Raised with the car now in front (none for an empty tier).</summary>
    public event Action<ShopItem3D?>? focusChanged;

    public TierCollection? TierCollection => tier;
    public IReadOnlyList<ShopItem3D> Items => items;
    public int ItemsCount => items.Count;
    public bool AllBought => tier is not null && tier.AllBought;
    public int BuyRandomPrice => tier?.BuyRandomPrice ?? 0;
    public ShopItem3D? FocusedItem { get; private set; }

    /// <summary>True while a turn to a car runs.</summary>
    public bool IsTurning => rotationFocus.IsActive();

    /// <summary>True from a random buy's start until its car's buy animation ended.</summary>
    public bool IsBuying { get; private set; }

    /// <summary>Setting it kills the running turn; a release turns the stand to the car nearest the front.</summary>
    public bool IsDragging
    {
        get => isDragging;
        set
        {
            if (isDragging == value) return;
            isDragging = value;
            KillTurn();
            if (!value && items.Count > 0)
            {
                SortByDistanceToFront();
                FocusOn(items[0], 1f, 0);
            }
            if (value) DragDelta = Vector3.Zero;
        }
    }

    /// <summary>
    /// Places the tier's cars round the stand, (360 / count, whole degrees) apart, each made by
    /// <paramref name="makeCar"/>, and faces the equipped one (the last equipped in order), else the first.
    /// </summary>
    public void Init(TierCollection tierCollection, Func<ShopItemBase, Transform, ShopItem3D> makeCar)
    {
        tier = tierCollection;
        originInitRot = VectorMath.Euler(focusOffsetRotation.X, focusOffsetRotation.Y, focusOffsetRotation.Z);
        var parent = container ?? Transform;
        int n = tier.Items.Count;
        for (int i = 0; i < n; i++)
        {
            var car = makeCar(tier.Items[i], parent);
            car.Transform.LocalPosition = Vector3.Zero;
            car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Mathf.Deg2Rad * (360 / n * i));
            items.Add(car);
            car.Item!.OnBought += OnItemBought;
        }
        ShopItem3D? equipped = null;
        foreach (var car in items) if (car.Item!.IsEquipped && car.Item.IsBought) equipped = car;
        if (equipped is not null) FocusOn(equipped, 0.1f, 0);
        else
        {
            FocusedItem = items.Count > 0 ? items[0] : null;
            focusChanged?.Invoke(FocusedItem);
        }
        Redraw();
    }

    /// <summary>Announces the car in front and redraws (the shop page calls it when the stand's page gains focus).</summary>
    public void Focus()
    {
        focusChanged?.Invoke(FocusedItem);
        Redraw();
    }

    public void ShowNextItem()
    {
        if (items.Count == 0) return;
        int i = FocusedItem is null ? -1 : items.IndexOf(FocusedItem);
        FocusOn(items[(i + 1) % items.Count], 1f, 0);
    }

    public void ShowPrevItem()
    {
        if (items.Count == 0) return;
        int i = FocusedItem is null ? 0 : items.IndexOf(FocusedItem);
        FocusOn(items[(i - 1 + items.Count) % items.Count], 1f, 0);
    }

    /// <summary>
    /// Turns the stand so <paramref name="car"/> faces the front: with no rounds the short way over half of
    /// <paramref name="duration"/>, otherwise <paramref name="rounds"/> whole turns and the rest over all of it.
    /// </summary>
    public void FocusOn(ShopItem3D car, float duration, int rounds, Action? onCompleted = null)
    {
        KillTurn();
        if (body is not null) body.AngularVelocity = Vector3.Zero;
        FocusedItem = car;
        focusChanged?.Invoke(car);

        float current = CurrentYaw();
        float target = -YawOf(car.Transform.LocalRotation);
        float end;
        if (rounds <= 0)
        {
            end = current + DeltaAngle(current, target);
            duration *= 0.5f;
        }
        else end = rounds * 360f + target;
        turnTargetYaw = end;
        pendingCompletion = onCompleted;
        yaw = current;
        if (duration <= 0f)
        {
            CompleteTurn();
            return;
        }
        rotationFocus = Engine.Tweens.To(this, static o => ((ShopTierCollection3D)o).yaw, static (o, v) => ((ShopTierCollection3D)o).ApplyYaw(v), end, duration)
            .SetEase(rounds <= 0 ? Ease.OutSine : Ease.OutQuart)
            .SetUpdate(true)
            .SetLink(GameObject)
            .OnComplete(CompleteTurn);
    }

    /// <summary>
    /// Starts the show of a random buy that the catalogue already made: <paramref name="car"/> keeps looking not
    /// owned, the stand spins five turns onto it, then the car plays its buy; <paramref name="onBought"/> runs at
    /// the end of that, on every path.
    /// </summary>
    public void PlayRandomBuy(ShopItem3D car, Action? onBought)
    {
        IsBuying = true;
        car.Conceal();
        FocusOn(car, 5f, 5, () => car.Buy(() =>
        {
            IsBuying = false;
            onBought?.Invoke();
        }));
    }

    /// <summary>Empty and all-owned markers, and every car's looks.</summary>
    public void Redraw()
    {
        emptyContent?.SetActive(items.Count == 0);
        allBoughtContent?.SetActive(items.Count > 0 && AllBought);
        foreach (var car in items) car.Redraw();
    }

    protected override void FixedUpdate()
    {
        if (!isDragging || body is null) return;
        body.AngularVelocity += rigidRotation * (DragDelta.X * dragPower);
        DragDelta = Vector3.Lerp(DragDelta, Vector3.Zero, Math.Clamp(Engine.Time.FixedDeltaTime * AngularDrag, 0f, 1f));
    }

    protected override void OnDisable() => KillTurn();

    protected override void OnDestroy()
    {
        KillTurn();
        foreach (var car in items) if (car.Item is not null) car.Item.OnBought -= OnItemBought;
    }

    /// <summary>Ends the running turn now, at its end, running the completion it owed.</summary>
    public void CompleteTurnNow() => KillTurn();

    /// <summary>Stops the running turn; a completion it owed runs now, with the stand at the turn's end.</summary>
    private void KillTurn()
    {
        if (rotationFocus.IsActive()) rotationFocus.Kill();
        rotationFocus = default;
        if (pendingCompletion is not null) CompleteTurn();
    }

    private void CompleteTurn()
    {
        rotationFocus = default;
        ApplyYaw(turnTargetYaw);
        var done = pendingCompletion;
        pendingCompletion = null;
        done?.Invoke();
    }

    private void ApplyYaw(float degrees)
    {
        yaw = degrees;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Mathf.Deg2Rad * degrees);
        if (body is not null) body.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    private float CurrentYaw() => YawOf(Transform.Rotation);

    private void SortByDistanceToFront()
    {
        items.Sort((a, b) => AngleToFront(a).CompareTo(AngleToFront(b)));
    }

    private float AngleToFront(ShopItem3D car)
    {
        var q = car.Transform.Rotation;
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), originInitRot)), 0f, 1f);
        return 2f * MathF.Acos(dot);
    }

    private void OnItemBought(ShopItemBase _) => Redraw();

    /// <summary>The turn about the up axis of a rotation that has no other, in degrees.</summary>
    private static float YawOf(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
