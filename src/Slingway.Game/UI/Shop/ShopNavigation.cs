using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// The shop's four arrows: up and down move the tier column a page, left and right turn the focused stand. An arrow
/// that has nowhere to go fades out and stops taking touches; while a random buy plays, all of them do.
/// </summary>
public sealed class ShopNavigation : Component
{
    public const float FadeDuration = 0.25f;

    public CanvasGroup? up;
    public CanvasGroup? down;
    public CanvasGroup? left;
    public CanvasGroup? right;
    public ScrollSnapRect? verticalScroll;
    public ShopCollectionContainer3D? collectionContainer3D;

    public void Redraw()
    {
        bool free = collectionContainer3D is null || !collectionContainer3D.IsBuying;
        Set(up, free && verticalScroll is not null && verticalScroll.CanGoPrevScreen());
        Set(down, free && verticalScroll is not null && verticalScroll.CanGoNextScreen());
        bool sideways = free && collectionContainer3D is not null && collectionContainer3D.CanMoveRightLeft;
        Set(left, sideways);
        Set(right, sideways);
    }

    public void MoveUp()
    {
        if (collectionContainer3D is { IsBuying: true }) return;
        verticalScroll?.PreviousScreen();
    }

    public void MoveDown()
    {
        if (collectionContainer3D is { IsBuying: true }) return;
        verticalScroll?.NextScreen();
    }

    public void MoveLeft() => collectionContainer3D?.ShowNextItem();

    public void MoveRight() => collectionContainer3D?.ShowPrevItem();

    private static void Set(CanvasGroup? group, bool enabled)
    {
        if (group is null) return;
        group.Interactable = enabled;
        group.BlocksRaycasts = enabled;
        float alpha = enabled ? 1f : 0f;
        // A fade the other way may still run: it is replaced, not left to finish.
        group.Engine.Tweens.Kill(group);
        if (group.Alpha == alpha) return;
        group.TweenAlpha(alpha, FadeDuration).SetUpdate(true);
    }
}
