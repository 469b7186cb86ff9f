/*
 * Writes the current chunk's DistanceToNext on a label: on enabling, again at Start, and at each
 * set-up event until disabled.
 */
using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;

namespace Slingway.Game.UI.Hud;

/// <summary>The distance to the next checkpoint, set on every chunk set-up: "-" when there is none, else "N m".</summary>
public sealed class DistanceView : Component
{
    public Text? value;

    private Action<LevelChunk>? setup;

    protected override void OnEnable()
    {
        setup ??= Show;
        LevelChunk.OnLevelChunkSetup += setup;
        if (LevelChunk.CurrentChunk is { } current) Show(current);
    }

    /// <summary>
    /// HudView gives the label after adding the component, so Show in OnEnable may have returned
    /// without writing.
    /// </summary>
    protected override void Start()
    {
        if (LevelChunk.CurrentChunk is { } current) Show(current);
    }

    protected override void OnDisable()
    {
        if (setup is not null) LevelChunk.OnLevelChunkSetup -= setup;
    }

    public void Show(LevelChunk chunk)
    {
        if (value is null) return;
        value.Value = Text(chunk.DistanceToNext);
    }

    /// <summary>
    /// Zero or less counts as no checkpoint: 0 gives "-", 120 gives "120 m".
    /// </summary>
    public static string Text(int distanceToNext) =>
        distanceToNext <= 0 ? "-" : distanceToNext.ToString(CultureInfo.InvariantCulture) + " m";
}
