using Slingway.Engine;
using Slingway.Game.Gameplay;

namespace Slingway.Game.Audio.Quality;

/// <summary>A content event for one quality level, found by the level's index.</summary>
public sealed class QualityEvent
{
    public string name = "";
    public ContentEvent QualitySet = new();
}

/// <summary>
/// Fires the content event of the quality level in force: at start for the stored level, then on every change.
/// A level past the end of <see cref="qualityEvent"/> fires <see cref="defaultSettings"/>.
/// </summary>
public sealed class QualityEventTrigger : QualityLevelListener
{
    public QualityEvent[] qualityEvent = [new() { name = "LOW" }, new() { name = "ULTRA" }];
    public QualityEvent defaultSettings = new();

    protected override void Start() => Listen();

    protected override void ApplyLevel(int level)
    {
        var chosen = level >= 0 && level < qualityEvent.Length ? qualityEvent[level] : defaultSettings;
        chosen?.QualitySet?.Invoke(this);
    }
}
