using Slingway.Engine.UI;

namespace Slingway.Game.UI.Scroll;

/// <summary>Fades an item by its distance from the scroll view: <see cref="startValue"/> far away, <see cref="endValue"/> at the centre.</summary>
public sealed class ScrollFadeItemHelper : ScrollItemEffect
{
    public float startValue;
    public float endValue = 1f;
    public float distanceToEndValue = 1f;

    private CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (scrollRect is null) return;
        if (group is null)
        {
            group = GetComponent<CanvasGroup>();
            if (group is null)
            {
                group = AddComponent<CanvasGroup>();
                group.BlocksRaycasts = true;
                group.Interactable = true;
            }
        }
        float f = Closeness(distanceToEndValue);
        group.Alpha = startValue + (endValue - startValue) * f;
    }
}
