using Slingway.Engine.UI;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// A settings button for the graphics quality: a click switches to the other level, and <see cref="title"/> shows the
/// level in force ("LOW" or "ULTRA") from the button's start on.
/// </summary>
public sealed class QualityButton : ButtonClickComponent
{
    public Text? title;

    private bool subscribed;

    protected override void Start()
    {
        base.Start();
        QualitySettingsController.OnQualityLevelTypeChanged += Show;
        subscribed = true;
        Show(QualitySettingsController.Instance.QualityLevelType);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed) QualitySettingsController.OnQualityLevelTypeChanged -= Show;
        subscribed = false;
    }

    public override void OnClick() => SwitchQuality();

    public void SwitchQuality() => QualitySettingsController.Instance.SwitchQualityLevel();

    public void SetQuality(int q) => QualitySettingsController.Instance.SetQualityLevel(q);

    public void SetNextQuality() => QualitySettingsController.Instance.SetNextQualityLevel();

    public void SetPrevQuality() => QualitySettingsController.Instance.SetPrevQualityLevel();

    /// <summary>Kept for content that calls it; it does nothing.</summary>
    public void SendEvent() { }

    private void Show(QualityType type)
    {
        if (title is not null) title.Value = type.ToString();
    }
}
