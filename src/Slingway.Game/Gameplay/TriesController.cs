using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>Tries per level: a failed run with tries left is a retry; the spare cars stand in the slots.</summary>
public sealed class TriesController : SceneSingleton<TriesController>, ILevelElement
{
    public const string AttemptsKey = "TriesControllerAttempts";

    /// <summary>Stored attempts per level (3 unless the store says otherwise; nothing writes it).</summary>
    public static int Attempts => new UserDataInt(AttemptsKey, 3).Value;

    public List<Transform> slots = new();
    /// <summary>Shows the count; any component with a writable string Text property.</summary>
    public Slingway.Engine.UI.Text? attemtsText;

    private int attemptsLeft;
    private readonly List<GameObject> slotCars = new();

    public int AttemptsLeft => attemptsLeft;

    public event Action<int>? onAttemptsChanged;

    protected override void Start()
    {
        var model = PlayerBallLoader.Instance?.PlayerBall?.MainObject;
        if (model is null) return;
        foreach (var slot in slots)
        {
            if (slot is null) continue;
            var copy = Engine.Instantiate(model, slot);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            slotCars.Add(copy);
        }
        Redraw();
    }

    public void InitElement(LevelBase level) { }

    public void ResetElement()
    {
        attemptsLeft = Attempts;
        onAttemptsChanged?.Invoke(attemptsLeft);
        Redraw();
    }

    public void StartElement()
    {
        attemptsLeft--;
        if (attemtsText is not null) attemtsText.Value = attemptsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        onAttemptsChanged?.Invoke(attemptsLeft);
    }

    public void StopElement() => Redraw();
    public void UpdateTime(float time) { }

    private void Redraw()
    {
        if (attemtsText is not null) attemtsText.Value = attemptsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < slots.Count; i++) slots[i]?.GameObject.SetActive(i < attemptsLeft - 1);
    }
}
