using Slingway.Engine;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// A component that follows the graphics quality level: once it listens, it applies the level in force and every
/// change after it, until it is destroyed.
/// </summary>
public abstract class QualityLevelListener : Component
{
    private bool listening;

    /// <summary>Applies the level in force now, then every change.</summary>
    protected void Listen()
    {
        if (!listening)
        {
            QualitySettingsController.OnQualityLevelChanged += ApplyLevel;
            listening = true;
        }
        ApplyLevel(QualitySettingsController.Instance.QualityLevel);
    }

    protected override void OnDestroy()
    {
        if (listening) QualitySettingsController.OnQualityLevelChanged -= ApplyLevel;
        listening = false;
    }

    /// <summary>Puts the settings of <paramref name="level"/> in force.</summary>
    protected abstract void ApplyLevel(int level);
}
