using Slingway.Engine;

namespace Slingway.Game.Audio.Quality;

/// <summary>Whether an object is shown at one quality level; <see cref="enableStatus"/> is kept for content but not read.</summary>
public sealed class ObjectSettings
{
    public string name = "";
    public bool enableStatus = true;
    public bool enableStatusOnAndroid = true;
}

/// <summary>
/// Shows or hides its object by the quality level: at start for the stored level, then on every change. A level past
/// the end of <see cref="objectSettings"/> restores the active state the object had at start.
/// </summary>
public sealed class QualityObjectActivator : QualityLevelListener
{
    public ObjectSettings[] objectSettings = [new() { name = "LOW" }, new() { name = "ULTRA" }];

    /// <summary>Recorded at start from the object's active state.</summary>
    public ObjectSettings defaultSettings = new();

    protected override void Start()
    {
        bool active = GameObject.ActiveSelf;
        defaultSettings = new ObjectSettings { name = "Default", enableStatus = active, enableStatusOnAndroid = active };
        Listen();
    }

    protected override void ApplyLevel(int level)
    {
        var settings = level >= 0 && level < objectSettings.Length ? objectSettings[level] : defaultSettings;
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(settings?.enableStatusOnAndroid ?? defaultSettings.enableStatusOnAndroid);
    }
}
