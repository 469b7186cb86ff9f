/*
 * Ties an indicator icon to its ScrollSnapRect, which calls Init once and then Focus and Unfocus
 * as the shown page moves. A click goes the other way, asking the scroll to glide, and Update
 * eases blendValue towards 1 or 0 for the animator.
 */
using Slingway.Engine.Animation;

namespace Slingway.Game.UI.Scroll;

/// <summary>A page indicator that is also a button: a click glides to its page; focus blends its look towards "selected".</summary>
public sealed class ScrollSnapButton : UIButton
{
    public const string BlendParameter = "Blend";

    public Animator? animator;

    /// <summary>Blend units per second.</summary>
    public float blendSpeed = 1f;

    public ScrollSnapRect? scrollSnapRect;
    public bool isFocused;
    public float blendValue;

    public void Init(ScrollSnapRect scroll) => scrollSnapRect = scroll;

    public void Focus()
    {
        isFocused = true;
        ButtonClickedEvent(buttonSound);
    }

    public void Unfocus() => isFocused = false;

    public override void ButtonClicked()
    {
        // The sibling index is the page number, so icons must stand in page order.
        scrollSnapRect?.LerpToPage(Transform.GetSiblingIndex());
        base.ButtonClicked();
    }

    protected override void Update()
    {
        float dt = (float)Engine.Time.UnscaledDeltaTime;
        float target = isFocused ? 1f : 0f;
        // Exact comparison works because the clamp below lands on 0 or 1 exactly.
        if (blendValue == target) return;
        blendValue = Math.Clamp(blendValue + MathF.Sign(target - blendValue) * blendSpeed * dt, 0f, 1f);
        if (isFocused ? blendValue > target : blendValue < target) blendValue = target;
        animator?.SetFloat(BlendParameter, blendValue);
    }
}
