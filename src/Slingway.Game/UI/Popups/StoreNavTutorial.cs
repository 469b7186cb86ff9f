using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Popups;

/// <summary>Where the shop navigation tutorial reads the shop's tier scroll from; the shop page registers one.</summary>
public interface IShopTierScroll
{
    /// <summary>The tier in view.</summary>
    int CurrentPage { get; }

    /// <summary>Raised with the new tier's index whenever the tier in view changes.</summary>
    event Action<int>? PageChanged;
}

/// <summary>
/// Teaches the car shop's tier navigation once: first a hand taps the arrow (<see cref="clickNav"/>), then it slides
/// between tiers (<see cref="slideNav"/>); the third change of tier ends it for good.
/// </summary>
public sealed class StoreNavTutorial : Component
{
    public const string CompletedKey = "shopNavTutorial";

    public enum State
    {
        Init = 0,
        Click = 1,
        Nav = 2,
        Done = 3,
    }

    public GameObject? clickNav;
    public GameObject? slideNav;
    public ScrollSnapRect? mainScroll;
    public IShopTierScroll? shopUpDownScorll;

    private readonly UserDataBool wasTutorialCompeted = new(CompletedKey, false);
    private Action<int>? menuPageChanged;
    private Action<int>? shopPageChanged;
    private IShopTierScroll? listenedShop;

    public State currentState { get; private set; }

    /// <summary>The clip playing, if any.</summary>
    public GameObject? animation { get; private set; }

    protected override void Start()
    {
        if (wasTutorialCompeted.Value)
        {
            currentState = State.Done;
            GameObject.SetActive(false);
            return;
        }
        currentState = State.Init;
        menuPageChanged = MenuPageChanged;
        mainScroll?.CurrentPageChanged.AddListener(menuPageChanged);
        shopUpDownScorll ??= Registry.Get<IShopTierScroll>();
        if (shopUpDownScorll is not { } shop)
        {
            // No tiers to move between yet: nothing to point at.
            Play(null);
            return;
        }
        shopPageChanged = ShopPageChanged;
        shop.PageChanged += shopPageChanged;
        listenedShop = shop;
        Play(clickNav);
    }

    protected override void OnDestroy()
    {
        if (menuPageChanged is not null) mainScroll?.CurrentPageChanged.RemoveListener(menuPageChanged);
        if (listenedShop is not null && shopPageChanged is not null) listenedShop.PageChanged -= shopPageChanged;
        listenedShop = null;
    }

    private void MenuPageChanged(int page)
    {
        if (page == 0) Redraw();
    }

    public void ShopPageChanged(int page)
    {
        switch (currentState)
        {
            case State.Nav:
                wasTutorialCompeted.Value = true;
                currentState = State.Done;
                Play(null);
                GameObject.SetActive(false);
                return;
            case State.Init:
                currentState = State.Click;
                break;
            case State.Click:
                currentState = State.Nav;
                break;
        }
        Redraw();
    }

    private void Redraw()
    {
        int page = shopUpDownScorll?.CurrentPage ?? -1;
        if (currentState == State.Click && page == 2) Play(clickNav);
        else if (currentState == State.Nav && page == 1) Play(slideNav);
    }

    private void Play(GameObject? clip)
    {
        if (clickNav is not null) clickNav.SetActive(ReferenceEquals(clip, clickNav));
        if (slideNav is not null) slideNav.SetActive(ReferenceEquals(clip, slideNav));
        animation = clip;
    }
}
