/*
 * Drives the car shop page through a headless engine and checks focus, pricing, random buying,
 * selecting, dragging, camera masks and per-frame allocation. Most tests start with Open, which
 * sets the wallet, builds the page, enters the store state and hands back the page's parts; saved
 * ownership is written to Store before that call. Input arrives either as pointer samples from
 * Drag and Release or as direct calls on a part. Time only moves when the Host runs frames, so
 * each check depends on how long was run before it. The wallet, the shop items and the
 * controller's state are shared between the page and the assertions.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Shop;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.UI.Shop;

namespace Slingway.Game.Tests.UI.Shop;

/// <summary>The shop page over the shipped catalogue (tier 1: Pebble owned and equipped, Biscuit, Sprout; 400 + 200 per car owned).</summary>
public sealed class CarShopPageTests : UiTestBase
{
    /// <summary>
    /// One pointer id for press, moves and release, so the samples of a drag belong to the same
    /// finger.
    /// </summary>
    private const int Finger = 5;

    /// <summary>
    /// Adds a physics world only if the engine has none, since the stands spin as physics bodies.
    /// The coins are set before the page is built, and the three frames let it initialise and react
    /// to the store state before a test reads it.
    /// </summary>
    private CarShopPage.Parts Open(int coins = 0)
    {
        if (Engine.GetSystem<PhysicsWorld>() is null) Engine.AddSystem(new PhysicsWorld());
        Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount = coins;
        var parts = CarShopPage.Build(Engine, Canvas.Transform);
        Controller.SetGameState(GameState.MAIN_MENU_CARS_STORE);
        Host.RunFrames(3);
        return parts;
    }

    private static ShopItems Cars => ShopItems.GetShop(ShopItemsType.Cars);
    /// <summary>
    /// Read from the currency on each use, so the same expression gives the balance before and
    /// after a purchase.
    /// </summary>
    private static int Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount;

    /// <summary>
    /// The car standing nearest the front by its actual rotation. It is worked out apart from
    /// FocusedItem, so comparing the two shows that the stand really turned to the car it reports.
    /// </summary>
    private static ShopItem3D Front(ShopTierCollection3D stand) => stand.Items.OrderBy(c => FrontAngle(c)).First();

    /// <summary>How far a car is turned away from the camera's side of its stand, in degrees.</summary>
    private static float FrontAngle(ShopItem3D car)
    {
        // Turns the car's +Z axis by its world rotation and takes the heading of the result on the
        // ground plane. Atan2 gives -180 to 180 and Abs drops the side: a car turned by 51 degrees
        // gives 51, and one turned by 306 gives 54.
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        return MathF.Abs(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
    }

    [Fact]
    public void Opening_FocusesEachTiersEquippedCarOrItsFirst_AndOffersTheTiersPrice()
    {
        // Ownership is stored as 1 under the asset name followed by "bought" or "equipped". Comet
        // is only bought, while Hornet is also equipped, so Hornet has to win the focus of the
        // second stand.
        Store.SetInt("Comet" + "bought", 1);
        Store.SetInt("Hornet" + "bought", 1);
        Store.SetInt("Hornet" + "equipped", 1);   // stored equipped in tier 2 (a later EquipOnly would clear Pebble's)
        var parts = Open(coins: 5000);

        Assert.Equal("Pebble", parts.Stands[0].FocusedItem!.Item!.AssetName);
        Assert.Equal("Hornet", parts.Stands[1].FocusedItem!.Item!.AssetName);
        // Nothing is stored for the third tier, so its focus falls back to the first car.
        Assert.Equal("Boulder", parts.Stands[2].FocusedItem!.Item!.AssetName);
        Host.RunSeconds(0.2);
        Assert.Same(parts.Stands[1].FocusedItem, Front(parts.Stands[1]));
        Assert.True(FrontAngle(Front(parts.Stands[1])) < 1f);
        // 400 + 200 × 1 for Pebble. Comet and Hornet are owned too but do not raise it, because
        // the price counts the owned cars of its own tier.
        Assert.Equal(600, parts.Price.Price);
        Assert.Equal("600", parts.Price.priceText!.Value);
        Assert.True(parts.BuyButton.Interactable);
        // A settled column draws the stand in sight only.
        Assert.Equal([true, false, false], parts.Pages.Select(p => p.preview!.isRendering));
        // The 1.5 seconds let the scroll come to rest; only then is rendering expected to have
        // passed from the first preview to the second.
        parts.Scroll.LerpToPage(1);
        Host.RunSeconds(1.5);
        Assert.Equal([false, true, false], parts.Pages.Select(p => p.preview!.isRendering));
    }

    /// <summary>
    /// 360 / 7 is about 51.4, but the step is the whole number 51. The seventh car therefore stands
    /// at 6 × 51 = 306, which leaves a gap of 54 degrees back to the first instead of an even
    /// spread.
    /// </summary>
    [Fact]
    public void SevenCars_StandFiftyOneDegreesApart_TheSeventhAt306()
    {
        Engine.AddSystem(new PhysicsWorld());
        var tier = new TierCollection(Enumerable.Range(0, 7).Select(i => new ShopItemBase { AssetName = "S" + i, GamePlayPrefabPath = "P" }), 0, 0);
        tier.Init();
        var stand = Engine.CreateObject("Stand").AddComponent<ShopTierCollection3D>();
        stand.Init(tier, (item, parent) =>
        {
            var car = Engine.CreateObject(item.AssetName, parent).AddComponent<ShopItem3D>();
            car.Init(item, new CarSkinMaterials());
            return car;
        });
        // W of a rotation quaternion is the cosine of half the angle, so 2 × acos(W) gives the
        // angle back, even above 180: for 306 degrees W is cos 153, about -0.89, and the result is
        // 306 again. The clamp keeps a W that rounding pushed just past 1 from turning Acos into
        // NaN.
        var angles = stand.Items.Select(c => MathF.Round(2f * MathF.Acos(Math.Clamp(c.Transform.LocalRotation.W, -1f, 1f)) * 180f / MathF.PI)).ToArray();
        Assert.Equal(new float[] { 0, 51, 102, 153, 204, 255, 306 }, angles);
    }

    [Fact]
    public void RandomBuy_ChargesOnce_SpinsOntoTheCar_AndHoldsTheMenuOnlyWhileItsAnimationPlays()
    {
        var parts = Open(coins: 1000);
        var container = parts.Container;
        // Replaces the random draw with a constant 0, which lands on Biscuit because Pebble is
        // already owned. Without it the car bought would differ from run to run.
        container.Draw = _ => 0;
        var states = new List<GameState>();
        // Subscribed after Open, so the list starts with the buy's own changes and not with the
        // entry into the store.
        Controller.OnGameStateChangedEvent += (s, _) => states.Add(s);

        parts.Price.Clicked();

        // 1000 - 600. The charge and the ownership are in place as soon as the click returns,
        // before a frame has run; what follows is only the show, and the wallet is checked again
        // after it to catch a second charge.
        Assert.Equal(400, Wallet);
        Assert.True(Car("Biscuit").IsBought);
        Assert.Equal(GameState.MAIN_MENU_BLOCK, Controller.CurrentGameState);
        var biscuit = parts.Stands[0].Items.Single(c => c.Item!.AssetName == "Biscuit");
        Assert.False(biscuit.Package!.ShowsOwned);   // not given away before the stand stops
        Host.RunSeconds(4.5);
        Assert.True(parts.Stands[0].IsTurning);
        // The stand is still turning after 4.5 seconds, so the spin must end and the animation
        // start within the next 2.
        Host.RunUntil(() => Controller.CurrentGameState == GameState.SHOP_BUY_ITEM, 2, "the buy animation to start");
        Assert.False(Controller.GameStateChangeEnabled);
        Controller.SetGameState(GameState.MAIN_MENU);   // nothing may leave the animation
        Assert.Equal(GameState.SHOP_BUY_ITEM, Controller.CurrentGameState);
        Assert.True(biscuit.Package.ShowsOwned);
        Host.RunUntil(() => !container.IsBuying, 3, "the buy to end");

        Assert.True(Controller.GameStateChangeEnabled);
        Assert.Equal(GameState.MAIN_MENU_CARS_STORE, Controller.CurrentGameState);
        // The refused change to MAIN_MENU is absent here: a blocked request raises no event.
        Assert.Equal([GameState.MAIN_MENU_BLOCK, GameState.SHOP_BUY_ITEM, GameState.MAIN_MENU_CARS_STORE], states);
        Assert.Equal(400, Wallet);
        Assert.Same(biscuit, parts.Stands[0].FocusedItem);
        Assert.Same(biscuit, Front(parts.Stands[0]));
        // One more car owned in the tier: the price shown for the next grew by the step.
        stand0Next(parts);
        Assert.Equal(800, parts.Price.Price);
    }

    /// <summary>
    /// Focuses Sprout, the car of the first tier still not owned, and runs 0.3 seconds so that the
    /// price shown can follow the new focus.
    /// </summary>
    private void stand0Next(CarShopPage.Parts parts)
    {
        var sprout = parts.Stands[0].Items.Single(c => c.Item!.AssetName == "Sprout");
        parts.Stands[0].FocusOn(sprout, 0f, 0);
        Host.RunSeconds(0.3);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without a case would run
    /// an undisturbed buy and could pass without testing an interruption.
    /// </summary>
    public static TheoryData<string> Interruptions() => ["drag", "arrow", "car disabled", "page destroyed", "animation never ends"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void RandomBuy_CutShort_StillFinishesAndGivesTheMenuBack(string interruption)
    {
        var parts = Open(coins: 1000);
        var container = parts.Container;
        var stand = parts.Stands[0];
        container.Draw = _ => 0;
        Assert.True(container.BuyRandom());
        var car = stand.Items.Single(c => c.Item!.AssetName == "Biscuit");
        // One second in, the stand is still turning, so "drag" and "arrow" strike during the spin.
        // The other cases first wait for SHOP_BUY_ITEM and strike while the state is locked, where
        // an unfinished buy would leave the menu stuck.
        Host.RunSeconds(1);

        switch (interruption)
        {
            case "drag":
                Drag(new Vector2(0f, 0f), new Vector2(200f, 0f));
                break;
            case "arrow":
                parts.Left.OnPointerClick(new PointerEventData(Finger));
                stand.IsDragging = true;   // even a drag reaching the stand itself ends the turn at the car
                stand.IsDragging = false;
                break;
            case "car disabled":
                Host.RunUntil(() => Controller.CurrentGameState == GameState.SHOP_BUY_ITEM, 6, "the animation");
                car.GameObject.SetActive(false);
                break;
            case "page destroyed":
                Host.RunUntil(() => Controller.CurrentGameState == GameState.SHOP_BUY_ITEM, 6, "the animation");
                Engine.Destroy(container.GameObject);
                break;
            case "animation never ends":
                Host.RunUntil(() => Controller.CurrentGameState == GameState.SHOP_BUY_ITEM, 6, "the animation");
                // A paused animator never reaches its end, so only the time limit can finish the
                // buy; the log line checked further down shows that this was the way out.
                car.animator!.Paused = true;
                break;
        }
        // Waits for the state lock, the car and the container together. IsDestroyed is tested
        // first so that IsBuying is not read from a destroyed container, and the extra second
        // leaves room for the timeout itself to fire.
        Host.RunUntil(() => Controller.GameStateChangeEnabled && !car.IsBuying && (container.IsDestroyed || !container.IsBuying),
            ShopCollectionContainer3D.BuyTimeout + 1, "the menu to come back");

        Assert.True(Controller.GameStateChangeEnabled);
        Assert.True(car.Item!.IsBought);
        Assert.Equal(400, Wallet);
        // With the page destroyed, the state it leaves behind is not pinned down; only that the
        // menu can be changed again.
        if (!container.IsDestroyed) Assert.Equal(GameState.MAIN_MENU_CARS_STORE, Controller.CurrentGameState);
        if (interruption == "animation never ends") Assert.Contains(Logged, l => l.Contains("did not end within"));
        // A real change proves that the lock is gone, beyond the flag saying so.
        Controller.SetGameState(GameState.MAIN_MENU);
        Assert.Equal(GameState.MAIN_MENU, Controller.CurrentGameState);
    }

    /// <summary>
    /// The price is 600, so 599 is the nearest amount that must fail and 0 is the empty wallet.
    /// </summary>
    [Theory]
    [InlineData(599)]
    [InlineData(0)]
    public void RandomBuy_Unaffordable_FailsAndSpendsNothing(int coins)
    {
        var parts = Open(coins);
        int fails = 0;
        parts.Price.OnFail.AddListener(() => fails++);
        Assert.Equal("600", parts.Price.priceText!.Value);
        Assert.False(parts.BuyButton.Interactable);
        Assert.Equal(CarShopPage.NotAffordable, parts.Price.priceText.Color);

        // Called directly although the button is not interactable, so the price has to refuse by
        // itself and raise OnFail once.
        parts.Price.Clicked();

        Assert.Equal(1, fails);
        Assert.Equal(coins, Wallet);
        Assert.Equal(["Pebble"], Cars.Unlocked.Select(c => c.AssetName));
        Assert.False(parts.Container.IsBuying);
    }

    [Fact]
    public void Select_EquipsTheFocusedOwnedCarAlone_AndHides()
    {
        // Biscuit is owned but not equipped, the one combination in which selecting has something
        // to do; Pebble starts as the equipped car and must lose the mark.
        Store.SetInt("Biscuit" + "bought", 1);
        var parts = Open();
        var stand = parts.Stands[0];
        var biscuit = stand.Items.Single(c => c.Item!.AssetName == "Biscuit");
        stand.FocusOn(biscuit, 0f, 0);
        Host.RunSeconds(0.5);
        Assert.True(parts.SelectButton.GetComponent<Slingway.Game.UI.UiAnimation>()!.IsShowed);
        Assert.False(parts.BuyButton.GetComponent<Slingway.Game.UI.UiAnimation>()!.IsShowed);

        parts.SelectButton.OnPointerClick(new PointerEventData(Finger));
        Host.RunSeconds(0.5);

        Assert.Same(biscuit.Item, Cars.Equipped);
        // Looks through the whole shop and not just this stand, as a second equipped car in
        // another tier would break the rule of a single choice.
        Assert.Equal(["Biscuit"], Cars.AllItems.Where(i => i.IsEquipped).Select(i => i.AssetName));
        Assert.False(parts.SelectButton.GetComponent<Slingway.Game.UI.UiAnimation>()!.IsShowed);
        Assert.True(biscuit.equipped!.ActiveSelf);
        Assert.False(stand.Items.Single(c => c.Item!.AssetName == "Pebble").equipped!.ActiveSelf);
    }

    [Fact]
    public void Dragging_SpinsTheStandsBody_AndReleaseSettlesOnTheNearestCar()
    {
        var parts = Open();
        var stand = parts.Stands[0];
        // Five moves of 52 pixels with the finger left down, so the spin can be read before the
        // release starts the settling.
        Drag(new Vector2(0f, 0f), new Vector2(260f, 0f), release: false);
        Assert.True(stand.IsDragging);
        Host.RunFrames(2);
        Assert.True(stand.body!.AngularVelocity.Y > 0f, $"spin {stand.body.AngularVelocity}");
        Release(new Vector2(260f, 0f));
        Assert.False(stand.IsDragging);
        Host.RunSeconds(1);

        Assert.Same(stand.Items[0], stand.FocusedItem);   // the cars are in order of nearness to the front now
        Assert.True(FrontAngle(stand.FocusedItem!) < 1f);
        // Exactly zero: the stand must come to a full stop on the car, with no slow drift left
        // over.
        Assert.Equal(Vector3.Zero, stand.body.AngularVelocity);
    }

    [Fact]
    public void ArrowsAndSideDrags_AreIgnoredWhileABuyIsShown()
    {
        var parts = Open(coins: 1000);
        parts.Container.Draw = _ => 0;
        parts.Container.BuyRandom();
        Host.RunSeconds(0.5);
        var focused = parts.Stands[0].FocusedItem;
        // The same request comes in by two routes, a direct call and a pointer drag. Both must
        // leave the focus and the turn alone, or the stand could stop at a car other than the one
        // bought.
        parts.Container.ShowNextItem();
        Drag(new Vector2(0f, 0f), new Vector2(200f, 0f));
        Assert.Same(focused, parts.Stands[0].FocusedItem);
        Assert.True(parts.Stands[0].IsTurning);
        Host.RunSeconds(0.5);
        Assert.False(parts.Navigation.left!.Interactable);
    }

    [Fact]
    public void TheSceneUnderTheFullyShownPage_IsNotDrawn_AndComesBackAsThePageLeaves()
    {
        var sceneCamera = Engine.CreateObject("Main Camera").AddComponent<Slingway.Engine.Rendering.Camera>();
        var parts = Open();
        Host.RunSeconds(1);
        // A culling mask of 0 selects no layer, so the camera draws nothing; -1 has every bit set
        // and selects them all.
        Assert.Equal(0, sceneCamera.CullingMask);
        // The preview camera sees just two layers, one bit each: the stand's layer and the layer
        // used to show a buy.
        Assert.Equal(parts.Pages[0].preview!.previewCamera!.CullingMask, (1 << Engine.Layers.NameToLayer(CarShopPage.StandLayerName)) | (1 << ShopItem3D.BuyLayer));

        Controller.SetGameState(GameState.MAIN_MENU);
        Host.Step();
        Assert.Equal(-1, sceneCamera.CullingMask);   // back as soon as the page starts to fade
        Host.RunSeconds(1);
        Assert.Equal(-1, sceneCamera.CullingMask);
        Controller.SetGameState(GameState.MAIN_MENU_CARS_STORE);
        Host.RunSeconds(1);
        Assert.Equal(0, sceneCamera.CullingMask);

        // A host sliding the page aside (a paged menu) uncovers the scene at once.
        parts.Container.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200f, 0f);
        Host.Step();
        Assert.Equal(-1, sceneCamera.CullingMask);
    }

    /// <summary>
    /// Each phase runs for a while before it is measured, so one-time allocations from starting it
    /// are not counted. The order matters: idle, then dragging, then the buy's turns, then its
    /// animation, each starting from the state the previous one left.
    /// </summary>
    [Fact]
    public void IdleSpinningAndShowingABuy_AllocateNothingPerFrame()
    {
        var parts = Open(coins: 100_000);
        var stand = parts.Stands[0];
        Host.RunSeconds(1);
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => Host.Step()));

        stand.IsDragging = true;
        // Feeds the stand directly, without pointer events, so the measurement covers the spin and
        // not the making of input samples.
        void Spin() { stand.DragDelta = new Vector3(6f, 0f, 0f); Host.Step(); }
        for (int i = 0; i < 10; i++) Spin();
        Assert.Equal(0, SteadyState.AllocatedBytes(30, Spin));
        stand.IsDragging = false;
        Host.RunSeconds(1);

        parts.Container.Draw = _ => 0;
        Assert.True(parts.Container.BuyRandom());
        Host.RunFrames(5);
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => Host.Step()));   // the five turns
        Host.RunUntil(() => Controller.CurrentGameState == GameState.SHOP_BUY_ITEM, 6, "the animation");
        Host.RunFrames(3);
        Assert.Equal(0, SteadyState.AllocatedBytes(20, () => Host.Step()));   // the car's hop
    }

    /// <summary>
    /// Single throws if the name is missing or occurs twice, so a changed catalogue fails here and
    /// not in a later assertion.
    /// </summary>
    private static ShopItemBase Car(string name) => Cars.AllItems.Single(i => i.AssetName == name);

    /// <summary>
    /// Presses at one canvas point and moves to the other in five equal steps, a frame for each:
    /// from 0 to 200 the finger passes 40, 80, 120, 160 and 200. The last move already reaches the
    /// target, so the release adds no movement. With release false the caller has to call Release
    /// to lift the finger.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, bool release = true)
    {
        var events = Engine.EventSystem;
        events.Submit(new PointerSample(Finger, Window(from), true));
        Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            events.Submit(new PointerSample(Finger, Window(Vector2.Lerp(from, to, i / 5f)), true));
            Host.Step();
        }
        if (release) Release(to);
    }

    private void Release(Vector2 at)
    {
        Engine.EventSystem.Submit(new PointerSample(Finger, Window(at), false));
        Host.Step();
    }
}
