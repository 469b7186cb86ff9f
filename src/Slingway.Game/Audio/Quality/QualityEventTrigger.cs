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
public sealed class QualityEventTrigger : Component
{
    public QualityEvent[] qualityEvent = [new() { name = "LOW" }, new() { name = "ULTRA" }];
    public QualityEvent defaultSettings = new();

    private bool subscribed;

    protected override void Start()
    {
        QualitySettingsController.OnQualityLevelChanged += Handle;
        subscribed = true;
        Handle(QualitySettingsController.Instance.QualityLevel);
    }

    protected override void OnDestroy()
    {
        if (subscribed) QualitySettingsController.OnQualityLevelChanged -= Handle;
        subscribed = false;
    }

    private void Handle(int level)
    {
        var chosen = level >= 0 && level < qualityEvent.Length ? qualityEvent[level] : defaultSettings;
        chosen?.QualitySet?.Invoke(this);
    }
}
