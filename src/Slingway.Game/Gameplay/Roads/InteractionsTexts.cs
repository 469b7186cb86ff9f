/*
 * Shows short texts that hold and then fade. InitElement subscribes to the static in-game events;
 * ring and table hits only set flags, and the win event reads both flags to choose a list and
 * colour. Show puts up a random entry and starts the fade, while StartElement and ResetElement
 * clear the flags for the next throw.
 */
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>
/// Praise on a win, picked by what the car touched on the way: the board and the ring, the board, the ring, or
/// neither (a clean throw). A text from <see cref="start"/> greets each level. A miss shows nothing.
/// </summary>
public sealed class InteractionsTexts : Component, ILevelElement
{
    public Text? text;
    public float fadeDuration = 0.5f;
    public float visibleDuration = 1.5f;
    public CanvasGroup? group;
    public List<string> clearWin = new();
    public List<string> tableWin = new();
    public List<string> ringWin = new();
    public List<string> tableRingWin = new();
    public List<string> missed = new();
    public List<string> missedTable = new();
    public List<string> missedRing = new();
    public List<string> start = new();
    public Color clearWinColor = Color.White;
    public Color tableWinColor = Color.White;
    public Color ringWinColor = Color.White;
    public Color tableRingWinColor = Color.White;
    public Color missedColor = Color.White;
    public Color missedTableColor = Color.White;
    public Color missedRingColor = Color.White;
    public Color startColor = Color.White;

    /// <summary>
    /// The fixed seed makes the picks repeat in the same order for each new instance.
    /// </summary>
    private readonly Random random = new(7);
    private Sequence showing;
    private bool subscribed;

    public bool ringHitted { get; private set; }
    public bool tableHitted { get; private set; }
    public bool shownAnyText { get; private set; }
    public string? Shown { get; private set; }

    public void InitElement(LevelBase level)
    {
        // A repeated InitElement must not subscribe twice, or one win would call Show twice.
        if (subscribed) return;
        subscribed = true;
        InGameEvents.OnRingHit += OnRing;
        InGameEvents.OnTableHit += OnTable;
        InGameEvents.OnWon += OnWon;
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep this destroyed object reachable and called if the
        // handlers stayed on.
        if (!subscribed) return;
        InGameEvents.OnRingHit -= OnRing;
        InGameEvents.OnTableHit -= OnTable;
        InGameEvents.OnWon -= OnWon;
    }

    protected override void OnEnable() => Show(start, startColor);

    private void OnRing() => ringHitted = true;
    private void OnTable() => tableHitted = true;

    private void OnWon()
    {
        // Both hits are tested first, since either single test would also match that case.
        if (tableHitted && ringHitted) Show(tableRingWin, tableRingWinColor);
        else if (tableHitted) Show(tableWin, tableWinColor);
        else if (ringHitted) Show(ringWin, ringWinColor);
        else Show(clearWin, clearWinColor);
    }

    private void Show(List<string> texts, Color colour)
    {
        // An empty list leaves the earlier text and its fade untouched.
        if (texts.Count == 0 || text is null) return;
        Shown = texts[random.Next(texts.Count)];
        text.Value = Shown;
        text.Color = colour;
        shownAnyText = true;
        // The earlier fade has to end first, or it would go on lowering the alpha of the new text.
        showing.Kill();
        // Without a group nothing fades, so the text stays up.
        if (group is null) return;
        group.Alpha = 1f;
        // With the defaults the text holds for 1.5 seconds and fades over 0.5, so it is gone after
        // 2.
        showing = Engine.Tweens.Sequence().AppendInterval(visibleDuration).Append(group.TweenAlpha(0f, fadeDuration)).SetLink(GameObject);
    }

    public void ResetElement()
    {
        ringHitted = tableHitted = false;
        showing.Kill();
        if (group is not null) group.Alpha = 0f;
    }

    public void StartElement() => ringHitted = tableHitted = false;
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
