using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Popups;

/// <summary>
/// Asks for a rating after won runs and car purchases: every <see cref="showInterval"/> attempts (the first launch
/// waits <see cref="firstShowAttempt"/>), when the remote configuration allows it and the player has not rated yet.
/// Until the remote values arrive the popup counts "in review" and never shows. Any of the five ratings opens the
/// store page and ends the prompts for good.
/// </summary>
public sealed class RateMePopUp : UiAnimation
{
    public const string AttemptsKey = "RateMePopUpAttempts";
    public const string UserRatedKey = "RateMePopUpUserRated";

    public string ApplLink = MenuSettings.DefaultStoreLink;
    public int showInterval = 3;
    public int firstShowAttempt = 3;
    public bool canShow;
    public bool isInReview = true;

    private readonly UserDataInt _attemptsCounter = new(AttemptsKey, 0);
    private readonly UserDataBool _userRated = new(UserRatedKey, false);
    private Action? ready;

    public RateMePopUp()
    {
        UseGameStateToShowHide = false;
    }

    public static RateMePopUp? Instance => Registry.Get<RateMePopUp>() is { IsDestroyed: false } popup ? popup : null;

    public int AttemptsCounter => _attemptsCounter.Value;
    public bool UserRated => _userRated.Value;

    protected override void Awake()
    {
        base.Awake();
        Registry.Set(this);
        ApplLink = MenuSettings.Instance.StoreLink;
        if (RemoteConfig.IsReady) Configure();
        else
        {
            ready = Configure;
            RemoteConfig.RemoteConfigReady += ready;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ready is not null) RemoteConfig.RemoteConfigReady -= ready;
        ready = null;
        if (ReferenceEquals(Registry.Get<RateMePopUp>(), this)) Registry.Remove<RateMePopUp>();
    }

    private void Configure()
    {
        if (ready is not null) RemoteConfig.RemoteConfigReady -= ready;
        ready = null;
        showInterval = 3;
        firstShowAttempt = 3;
        canShow = false;
        isInReview = true;
        RemoteConfig.GetRemoteValue("rate_me_popup_first_show", ref firstShowAttempt);
        RemoteConfig.GetRemoteValue("rate_me_popup_active", ref canShow);
        RemoteConfig.GetRemoteValue("rate_me_popup_in_review", ref isInReview);
        RemoteConfig.GetRemoteValue("rate_me_popup_interval", ref showInterval);
        string link = ApplLink;
        RemoteConfig.GetRemoteValue("storeLink", ref link);
        if (global::Slingway.Engine.Platform.WebAddressPolicy.TryAccept(link, out var accepted, out _)) ApplLink = accepted;
    }

    /// <summary>One more won run or car purchase: shows the prompt when the count reaches its threshold.</summary>
    public void Attemp()
    {
        _attemptsCounter.Value = _attemptsCounter.Value + 1;
        bool first = GameController.Existing?.IsFirstLaunch ?? false;
        int threshold = first ? firstShowAttempt : showInterval;
        if (_attemptsCounter.Value >= threshold && canShow && !_userRated.Value)
        {
            _attemptsCounter.Value = 0;
            Show(1f);
        }
    }

    protected override bool CanShow => !isInReview;

    public void UserClickedRate1() => Rate();
    public void UserClickedRate2() => Rate();
    public void UserClickedRate3() => Rate();
    public void UserClickedRate4() => Rate();
    public void UserClickedRate5() => Rate();

    private void Rate()
    {
        _userRated.Value = true;
        MenuSettings.Open(ApplLink, "store page");
        Hide();
    }

    public void BackButtonClicked() => Hide();
}
