namespace Slingway.Game.Gameplay.Roads;

/// <summary>A sensor that collects every coin beneath it at once, on the car's first entry of a run.</summary>
public sealed class CollectableHub : BallTrigger
{
    private readonly List<CurrencyCollectable> collectables = new();
    private bool found;

    public bool triggered { get; private set; }
    public IReadOnlyList<CurrencyCollectable> Collectables => collectables;

    public override void StartElement()
    {
        base.StartElement();
        triggered = false;
        if (found) return;
        found = true;
        GameObject.GetComponentsInChildren(collectables, includeInactive: true);
    }

    protected override void OnBallEnter(PlayerBall car)
    {
        if (triggered) return;
        triggered = true;
        foreach (var c in collectables) c.Collect();
    }
}
