/*
 * Holds one pending question at a time: Show stores two callbacks, and a click hands the matching
 * one to Answer, which closes the popup and runs it. A second Show before an answer replaces both
 * callbacks without running them.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Game.UI.Popups;

/// <summary>A yes/no question over the screen. Without a no action only the yes button shows (a plain notice).</summary>
public sealed class QuestionPopUp : UiAnimation
{
    public Text? QuestionText;
    public GameObject? buttonYes;
    public GameObject? buttonNo;

    private Action? _onYes;
    private Action? _onNo;

    public QuestionPopUp()
    {
        UseGameStateToShowHide = false;
    }

    public static QuestionPopUp? Instance => Registry.Get<QuestionPopUp>() is { IsDestroyed: false } popup ? popup : null;

    protected override void Awake()
    {
        base.Awake();
        Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the registered popup clears the entry, so destroying an older one leaves its
        // replacement reachable.
        if (ReferenceEquals(Registry.Get<QuestionPopUp>(), this)) Registry.Remove<QuestionPopUp>();
    }

    public void Show(string question, Action? onYes, Action? onNo, TextAnchor textAnchor = TextAnchor.MiddleCenter)
    {
        // A no button that merely closes needs an empty action, since null hides it.
        buttonNo?.SetActive(onNo is not null);
        if (QuestionText is not null)
        {
            QuestionText.Value = question;
            QuestionText.Alignment = textAnchor;
        }
        _onYes = onYes;
        _onNo = onNo;
        Show(1f);
    }

    public void YesClicked() => Answer(_onYes);

    public void NoClicked() => Answer(_onNo);

    private void Answer(Action? action)
    {
        // Cleared before the action runs, so a repeated click invokes nothing and an action that
        // calls Show keeps its new callbacks.
        _onYes = _onNo = null;
        Hide();
        action?.Invoke();
    }
}
