/*
 * Creates the objects that run the game: pickups, the run itself, game state, the continue offer,
 * gems, ads and the store. BuildControllers wires them to what BuildField left in the context (the
 * field, thorns, pickup parent and shapes), so it has to run after it. It stores each controller
 * in c.Refs, where later steps find them; BuildContinue, for one, binds its buttons to
 * c.Refs.Continue. The two catalogue methods turn embedded data files into the skin lists the run
 * controller uses.
 */
using Gyrex.Content.Art;
using Gyrex.Content.Wallet;
using Gyrex.Game.Ads;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ads;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildControllers(BuildContext c)
    {
        var t = c.T;
        // The run controller's own place is where each run's ball appears: the ring's centre.
        var manager = c.Create("GameManager");
        // Both objects are created without a parent, so their local positions can be copied
        // directly.
        manager.Transform.LocalPosition = c.Refs.Field.Transform.LocalPosition;

        var items = manager.AddComponent<ItemSpawnController>();
        items.CircleMainTransform = c.PickupParent;
        items.posLeft = t.Pickups.PosLeft;
        items.posRight = t.Pickups.PosRight;
        items.posDown = t.Pickups.PosDown;
        items.posTop = t.Pickups.PosTop;
        items.coinTemplate = CoinTemplate(c);
        items.shieldTemplate = ShieldTemplate(c);
        c.Refs.Pickups = items;

        var run = manager.AddComponent<GyrexController>();
        run.spawnThornController = c.Refs.Thorns;
        run.itemSpawnController = items;
        run.skinData = BallCatalogue(c);
        run.particleData = TrailCatalogue(c);
        run.destroyEffectTemplates = BurstTemplate(c);
        // Copies the shapes into a new collection, circle first and then hexagon; a shape added to
        // the context after this point would not reach the run controller.
        run.listShapeOfAllMode = [.. c.Shapes];
        c.Refs.Run = run;

        c.Refs.Game = manager.AddComponent<GameController>();
        c.Refs.Game.circleSceneobject = c.Refs.Field;
        c.Refs.Continue = manager.AddComponent<ContinueManager>();
        c.Refs.Wallet = manager.AddComponent<GemController>();
        BuildAdsAndStore(c);
    }

    /// <summary>
    /// The name is used twice, to read the embedded file and again as an argument to the parser, so
    /// both catalogue names must match the embedded files.
    /// </summary>
    internal const string BallSkinsFile = "ball-skins.json";

    internal const string TrailsFile = "trails.json";

    /// <summary>The ball skins of the catalogue file: each with its own picture and a template that wears it.</summary>
    private static SkinCharacterController BallCatalogue(BuildContext c)
    {
        var catalogue = new SkinCharacterController { engine = c.Scene.Engine };
        // The allowed styles go to the parser because the picture's index in them selects the
        // sprite below. Art.Balls must keep the order of BallStyles, and a picture missing from
        // the list would give index -1 and throw.
        foreach (var entry in CatalogueFile.Parse(Tunables.ReadEmbedded(BallSkinsFile), BallSkinsFile, PickupArt.BallStyles))
        {
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = entry.Id,
                skinName = entry.Name,
                skinSprite = c.Art.Balls[Array.IndexOf(PickupArt.BallStyles, entry.Picture)],
                skinColor = entry.Color,
                skinPrice = entry.Price,
                skinKey = "SkinIndex",
                skinTemplate = BallTemplate(c, entry.Picture),
            });
        }
        c.Refs.BallSkins = catalogue;
        return catalogue;
    }

    /// <summary>The trails of the catalogue file: a particle picture and a colour each.</summary>
    private static SkinCharacterController TrailCatalogue(BuildContext c)
    {
        var catalogue = new SkinCharacterController { engine = c.Scene.Engine };
        // Works as in BallCatalogue, but no skinTemplate is set, and the different skinKey keeps
        // the two catalogues apart.
        foreach (var entry in CatalogueFile.Parse(Tunables.ReadEmbedded(TrailsFile), TrailsFile, PickupArt.ParticleStyles))
        {
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = entry.Id,
                skinName = entry.Name,
                skinSprite = c.Art.Particles[Array.IndexOf(PickupArt.ParticleStyles, entry.Picture)],
                skinColor = entry.Color,
                skinPrice = entry.Price,
                skinKey = "ParticleIndex",
            });
        }
        c.Refs.Trails = catalogue;
        return catalogue;
    }

    /// <summary>The ad manager with the house units, the store and the watch-video popup's controller.</summary>
    private static void BuildAdsAndStore(BuildContext c)
    {
        // With no ad SDK on the engine, or one without settings, the ids come from a default
        // AdsSettings, so the manager is created either way.
        var settings = AdsSdk.Of(c.Scene.Engine)?.Settings ?? new AdsSettings();
        var ads = c.Create("AdManager").AddComponent<AdManager>();
        ads.AppID_Android = settings.AppId;
        ads.BannerID_Android = settings.BannerUnit;
        ads.InterstitialID_Android = settings.InterstitialUnit;
        ads.RewardVideoID_Android = settings.RewardedUnit;
        c.Refs.Ads = ads;
        c.Refs.Store = c.Create("StoreController").AddComponent<StoreComtroller>();
    }
}
