/*
 * Turns each catalogue file's entries into SkinInfo records, in the order the parser yields them.
 * Both methods read embedded text, parse it against a list of picture styles, and use the entry's
 * place in that list to pick its sprite. Nothing is cached: each call reads the file again and
 * returns a new catalogue.
 */
using Gyrex.Content.Art;
using Gyrex.Content.Wallet;
using Gyrex.Content.Widgets;
using Gyrex.Content.World;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Controllers;

/// <summary>The shop's two catalogues, read from their files: the ball skins, each with a template that wears it, and the trails.</summary>
internal sealed class SkinCatalogues(Scene scene, GameArtSet art, PieceTemplates templates)
{
    internal const string BallSkinsFile = "ball-skins.json";

    internal const string TrailsFile = "trails.json";

    public SkinCharacterController Balls(WallRipples ripples)
    {
        var catalogue = new SkinCharacterController { engine = scene.Engine };
        foreach (var entry in CatalogueFile.Parse(Tunables.ReadEmbedded(BallSkinsFile), BallSkinsFile, PickupArt.BallStyles))
        {
            // The sprite array must run parallel to BallStyles: a picture third in the styles has
            // index 2 and takes art.Balls[2]. A name not in the list gives -1, and the lookup
            // throws.
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = entry.Id,
                skinName = entry.Name,
                skinSprite = art.Balls[Array.IndexOf(PickupArt.BallStyles, entry.Picture)],
                skinColor = entry.Color,
                skinPrice = entry.Price,
                skinKey = SkinKeys.Balls.BoughtPrefix,
                skinTemplate = templates.Ball(entry.Picture, ripples),
            });
        }
        return catalogue;
    }

    public SkinCharacterController Trails()
    {
        var catalogue = new SkinCharacterController { engine = scene.Engine };
        foreach (var entry in CatalogueFile.Parse(Tunables.ReadEmbedded(TrailsFile), TrailsFile, PickupArt.ParticleStyles))
        {
            // Particles must likewise follow the order of ParticleStyles. No skinTemplate is set,
            // so a trail's stays at its default.
            catalogue.listSkins.Add(new SkinInfo
            {
                ID = entry.Id,
                skinName = entry.Name,
                skinSprite = art.Particles[Array.IndexOf(PickupArt.ParticleStyles, entry.Picture)],
                skinColor = entry.Color,
                skinPrice = entry.Price,
                skinKey = SkinKeys.Trails.BoughtPrefix,
            });
        }
        return catalogue;
    }
}
