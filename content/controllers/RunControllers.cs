/*
 * Builds the scene objects that carry a run's components and returns those components together
 * with the skin catalogues. Build goes in dependency order: the pickups come before the run
 * controller that refers to them, and the field must already exist because its thorns, ripples,
 * shapes and ring body are handed on here. Each call creates another full set of objects.
 */
using Gyrex.Content.Widgets;
using Gyrex.Content.World;
using Gyrex.Game.Ads;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Controllers;

/// <summary>
/// The run's controllers on one object at the ring's centre (where each run's ball appears):
/// pickups, the run, the game's flow, the continue offer and the wallet; then the ad manager with
/// the house units and the store.
/// </summary>
internal sealed class RunControllers(Scene scene, Tunables tunables, PieceTemplates templates, SkinCatalogues catalogues)
{
    public RunControllerParts Build(FieldParts field, CameraShake shake)
    {
        var t = tunables;
        var manager = scene.CreateObject("GameManager");
        manager.Transform.LocalPosition = field.Field.Transform.LocalPosition;

        var items = manager.AddComponent<ItemSpawnController>();
        items.CircleMainTransform = field.PickupParent;
        items.posLeft = t.Pickups.PosLeft;
        items.posRight = t.Pickups.PosRight;
        items.posDown = t.Pickups.PosDown;
        items.posTop = t.Pickups.PosTop;
        items.coinTemplate = templates.Coin();
        items.shieldTemplate = templates.Shield();

        // The same two catalogue instances go to the run and into the returned parts; calling
        // Balls or Trails again would give separate ones.
        var balls = catalogues.Balls(field.Ripples);
        var trails = catalogues.Trails();
        var run = manager.AddComponent<GyrexController>();
        run.spawnThornController = field.Thorns;
        run.itemSpawnController = items;
        run.skinData = balls;
        run.particleData = trails;
        run.destroyEffectTemplates = templates.Burst(field.Thorns, shake);
        // The spread fills a new collection with the same shapes, so adding to or removing from
        // one leaves the other unchanged.
        run.listShapeOfAllMode = [.. field.Shapes];
        run.ringBody = field.RingBody;

        var game = manager.AddComponent<GameController>();
        game.circleSceneobject = field.Field;
        var continueOffer = manager.AddComponent<ContinueManager>();
        var wallet = manager.AddComponent<GemController>();

        // Without an ads service on the engine, the unit IDs come from a default AdsSettings, so
        // the manager is still created.
        var settings = AdsSdk.Of(scene.Engine)?.Settings ?? new AdsSettings();
        var ads = scene.CreateObject("AdManager").AddComponent<AdManager>();
        ads.AppID_Android = settings.AppId;
        ads.BannerID_Android = settings.BannerUnit;
        ads.InterstitialID_Android = settings.InterstitialUnit;
        ads.RewardVideoID_Android = settings.RewardedUnit;
        var store = scene.CreateObject("StoreController").AddComponent<StoreComtroller>();
        return new RunControllerParts(items, run, game, continueOffer, wallet, balls, trails, ads, store);
    }
}
