using System.Collections;
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Hud;

/// <summary>
/// The level's chunks as a bar: one marker per chunk, the indicator at the chunk being played, the fill up to it.
/// After a won run the indicator moves on one step and the won chunk's marker lights up; after a lost run on the
/// results its marker flashes red.
/// </summary>
/// <remarks>Redrawn a couple of frames after it is enabled and whenever the level waits for a shot or shows its
/// results, so the bar always follows the chunk on screen.</remarks>
public sealed class LevelProgressBar : Component
{
    public const string LevelTextFormat = "{0}-{1}";
    public const float WinTiltDegrees = 24f;

    public RectTransform? start;
    public RectTransform? end;
    public RectTransform? indicator;
    public Image? progressFill;
    public Text? levelText;
    public float animationDuration = 2f;

    private readonly List<ProgressChunk> chunks = new();
    private bool chunksFound;
    private Sequence animation;
    private ProgressChunk? targetChunk;
    private Routine? pending;
    private GameController? controller;
    private GameStateChangedHandler? stateChanged;
    private bool warnedMarkers;
    private bool animatingWin;
    private bool redrawAfterAnimation;
    private Action? animationCompleted;

    public IReadOnlyList<ProgressChunk> Markers { get { FindMarkers(); return chunks; } }

    /// <summary>The marker of the chunk just played, after a redraw.</summary>
    public ProgressChunk? TargetChunk => targetChunk;

    public bool IsAnimating => animation.IsActive() && ((Tween)animation).IsPlaying();

    protected override void OnEnable()
    {
        controller = GameController.Instance;
        if (controller is not null)
        {
            stateChanged ??= OnStateChanged;
            controller.OnGameStateChangedEvent += stateChanged;
        }
        ScheduleRedraw();
    }

    protected override void OnDisable()
    {
        if (controller is not null && stateChanged is not null && !GameController.GameWasDestroyed)
            controller.OnGameStateChangedEvent -= stateChanged;
        controller = null;
        ((Tween)animation).Kill();
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (state is not (GameState.GAME_OVER or GameState.TAP_TO_PLAY or GameState.SLING_SHOT)) return;
        // A win's animation ends where the next chunk's layout starts: it plays out over the restart, then the bar
        // is laid out again.
        if (state != GameState.GAME_OVER && IsAnimating) redrawAfterAnimation = true;
        else ScheduleRedraw();
    }

    private void ScheduleRedraw()
    {
        StopRoutine(pending);
        pending = StartRoutine(RedrawSoon());
    }

    // Twice the frame time: the chunk and the car have settled by then.
    private IEnumerator RedrawSoon()
    {
        yield return null;
        yield return null;
        pending = null;
        Redraw();
    }

    private void FindMarkers()
    {
        if (chunksFound) return;
        chunksFound = true;
        GameObject.GetComponentsInChildren(chunks, includeInactive: true);
    }

    /// <summary>Lays the bar out for the chunk being played; after a won run it also animates one step on.</summary>
    public void Redraw()
    {
        FindMarkers();
        ((Tween)animation).Kill();
        redrawAfterAnimation = false;
        var level = LevelChunksController.Instance;
        var played = LevelChunk.CurrentChunk;
        int n = level?.Chunks.Count ?? 0;
        int playedIndex = -1;
        for (int j = 0; j < n; j++)
            if (ReferenceEquals(level!.Chunks[j], played)) { playedIndex = j; break; }
        if (levelText is not null)
        {
            string name = WorldsConfigs.Instance.CurrentLevel?.DisplayName ?? "";
            int shownIndex = playedIndex >= 0 ? playedIndex : Math.Max(0, level?.CurrentChunkIndex ?? 0);
            levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, name, shownIndex);
        }
        foreach (var c in chunks) c.GameObject.SetActive(false);
        if (n == 0 || start is null || end is null) return;
        if (chunks.Count < n && !warnedMarkers)
        {
            warnedMarkers = true;
            EngineLog.Warning($"{GameObject.Name}: {n} chunks but only {chunks.Count} markers; the rest are not shown");
        }

        var from = start.Transform.Position;
        var step = (end.Transform.Position - from) / n;
        if (indicator is not null) indicator.Transform.Position = from;
        if (progressFill is not null) progressFill.FillAmount = 0f;
        targetChunk = null;
        for (int j = 0; j < n; j++)
        {
            if (j == playedIndex)
            {
                if (indicator is not null) indicator.Transform.Position = from + step * j;
                if (progressFill is not null) progressFill.FillAmount = (float)j / n;
                if (j < chunks.Count) targetChunk = chunks[j];
            }
            if (j >= chunks.Count) continue;
            var marker = chunks[j];
            marker.GameObject.SetActive(true);
            marker.Transform.Position = from + step * (j + 1);
            marker.Show(reached: j < playedIndex);
        }
        if (indicator is not null) indicator.Transform.LocalRotation = Quaternion.Identity;
        if (playedIndex < 0) return;

        var car = PlayerBall.Current;
        bool results = GameController.Instance?.CurrentGameState == GameState.GAME_OVER;
        if (car is { haveWon: true })
            PlayWin(from, step, playedIndex, n);
        else if (results && car is not null)
            targetChunk?.PlayLose();
    }

    private void PlayWin(Vector3 from, Vector3 step, int j, int n)
    {
        animatingWin = true;
        var s = Engine.Tweens.Sequence().SetUpdate(true).SetLink(GameObject);
        var to = from + step * (j + 1);
        // Never past the end of the bar.
        if (Vector3.Dot(to - from, end!.Transform.Position - from) > (end.Transform.Position - from).LengthSquared()) to = end.Transform.Position;
        bool any = false;
        if (indicator is not null)
        {
            // In the indicator's parent's space: the bar may still be sliding in, and the step must move with it.
            var localTo = indicator.Transform.Parent is { } space ? space.InverseTransformPoint(to) : to;
            var move = indicator.Transform.TweenLocalPosition(localTo, animationDuration).SetEase(Ease.OutQuad).OnComplete(MoveCompleted);
            s.Append(move);
            s.Join(indicator.Transform.TweenLocalRotation(new Vector3(0f, 0f, WinTiltDegrees), animationDuration).SetEase(Ease.OutCirc));
            any = true;
        }
        if (progressFill is not null)
        {
            var fill = progressFill;
            var grow = Engine.Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, (float)(j + 1) / n, animationDuration);
            if (any) s.Join(grow);
            else s.Append(grow.OnComplete(MoveCompleted));
        }
        if (indicator is not null)
            s.Append(indicator.Transform.TweenLocalRotation(Vector3.Zero, 1f).SetEase(Ease.OutBack));
        animationCompleted ??= () =>
        {
            if (!redrawAfterAnimation) return;
            redrawAfterAnimation = false;
            if (IsActiveAndEnabled) ScheduleRedraw();
        };
        redrawAfterAnimation = false;
        s.OnComplete(animationCompleted);
        animation = s;
    }

    private void MoveCompleted()
    {
        if (!IsActiveAndEnabled || targetChunk is null) return;
        if (animatingWin) targetChunk.PlayWin();
        else targetChunk.PlayLose();
    }
}
