/*
 * Checks which car the loader puts into a run, going by purchase and equip flags in Store, and
 * which bonuses then apply. LoadCar() sets up physics and the shop before it asks the loader for
 * the car. The last test skips the shop and registers its own source with a bad template path, to
 * reach the fallback.
 */
using Slingway.Engine.Physics;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Shop;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Gameplay.Shop;

/// <summary>The car that flies is the equipped one of the shipped catalogue, with its own model and its bonuses.</summary>
public sealed class EquippedCarTests : EngineTestBase
{
    private PlayerBall? LoadCar()
    {
        // Physics and the shop's registrations come before the loader, because reading PlayerBall
        // builds the car from them.
        Engine.AddSystem(new PhysicsWorld());
        ShopItems.Install();
        var loader = Engine.CreateObject("Loader").AddComponent<PlayerBallLoader>();
        return loader.PlayerBall;
    }

    [Theory]
    [InlineData(null, "#e8402f")]         // a new player flies the default car
    [InlineData("Comet", "#2f7be8")]
    [InlineData("Crown", "#1c1d22")]
    public void TheRunLoadsTheEquippedCarsModel(string? equipped, string bodyColor)
    {
        if (equipped is not null)
        {
            // Flags are stored under the item's name plus a suffix. Pebble's equipped flag is
            // cleared below so that the row's car is the only one marked here.
            Store.SetInt(equipped + "bought", 1);
            Store.SetInt(equipped + "equipped", 1);
            Store.SetInt("Pebbleequipped", 0);
        }
        var car = LoadCar();

        Assert.NotNull(car);
        var model = car.MainObject!.GetComponent<LowPolyCarModel>();
        Assert.NotNull(model);
        Assert.Equal(bodyColor, model.bodyColor);
        Assert.True(car.MainObject.GetComponent<Slingway.Engine.Rendering.MeshFilter>()!.Mesh!.TriangleCount > 100);
    }

    [Fact]
    public void TheEquippedCarsBonuses_RaiseTheRunsStats()
    {
        // Comet is marked bought but not equipped, and its bonuses still count. The totals take
        // slingshot first, then engine, then cash: (4, 6, 3).
        Store.SetInt("Cometbought", 1);   // engine 6, slingshot 4, cash 3
        LoadCar();
        Assert.Equal(new CarBonusTotals(4, 6, 3), ICarBonusSource.Current);
    }

    [Fact]
    public void ABrokenEquippedCar_FallsBackToTheDefaultCar()
    {
        var car = Engine.CreateObject("Loader").AddComponent<PlayerBallLoader>();
        // Set after the loader was added and still used, since the template is looked up only when
        // PlayerBall is read.
        Slingway.Engine.Registry.Set<IEquippedCarSource>(new Missing());
        Engine.AddSystem(new PhysicsWorld());
        Assert.NotNull(car.PlayerBall);
        Assert.Contains(Logged, l => l.Contains("Prefabs/Cars/Nowhere"));
    }

    /// <summary>
    /// Names a template that cannot be loaded, which forces the loader to log the path and use the
    /// default car.
    /// </summary>
    private sealed class Missing : IEquippedCarSource
    {
        public string GameplayTemplate => "Prefabs/Cars/Nowhere";
    }
}
