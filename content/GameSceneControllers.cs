using Gyrex.Content.Art;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildControllers(BuildContext c)
    {
        var t = c.T;
        // The run controller's own place is where each run's ball appears: the ring's centre.
        var manager = c.Create("GameManager");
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
        run.listShapeOfAllMode = [.. c.Shapes];
        c.Refs.Run = run;

        c.Refs.Game = manager.AddComponent<GameController>();
        c.Refs.Game.circleSceneobject = c.Refs.Field;
        c.Refs.Continue = manager.AddComponent<ContinueManager>();
        c.Refs.Wallet = manager.AddComponent<GemController>();
    }

    /// <summary>The ball skins: one template per picture style, each tinted by its entry's colour.</summary>
    private static SkinCharacterController BallCatalogue(BuildContext c)
    {
        (string Name, Color Color, int Price)[] skins =
        [
            ("Pearl", Color.FromHex("#FFFFFF"), 0),
            ("Lagoon", Color.FromHex("#7FE9FF"), 100),
            ("Ember", Color.FromHex("#FFB36B"), 200),
            ("Violet", Color.FromHex("#D3A4FF"), 300),
        ];
        var catalogue = new SkinCharacterController { engine = c.Scene.Engine };
        for (var i = 0; i < skins.Length; i++)
        {
            var style = i % c.Art.Balls.Count;
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = i,
                skinName = skins[i].Name,
                skinSprite = c.Art.Balls[style],
                skinColor = skins[i].Color,
                skinPrice = skins[i].Price,
                skinKey = "SkinIndex",
                skinTemplate = BallTemplate(c, PickupArt.BallStyles[style]),
            });
        }
        return catalogue;
    }

    /// <summary>The trails: a particle picture and a colour each.</summary>
    private static SkinCharacterController TrailCatalogue(BuildContext c)
    {
        (string Name, int Picture, Color Color, int Price)[] trails =
        [
            ("Comet", 0, Color.FromHex("#8FF3FFC0"), 0),
            ("Sparkle", 1, Color.FromHex("#FFE08AE0"), 100),
            ("Bubbles", 2, Color.FromHex("#B9C8FFC0"), 150),
            ("Prism", 3, Color.FromHex("#FF8FB8D0"), 250),
        ];
        var catalogue = new SkinCharacterController { engine = c.Scene.Engine };
        for (var i = 0; i < trails.Length; i++)
        {
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = i,
                skinName = trails[i].Name,
                skinSprite = c.Art.Particles[trails[i].Picture],
                skinColor = trails[i].Color,
                skinPrice = trails[i].Price,
                skinKey = "ParticleIndex",
            });
        }
        return catalogue;
    }
}
