using Gyrex.Content.Sound;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Controllers;

/// <summary>The sound manager with the game's clips and their volumes; the settings popup's toggles switch it later.</summary>
internal sealed class SoundSetup(Scene scene, GameSounds sounds)
{
    public SoundManager Build()
    {
        var s = sounds;
        return SoundManagerWiring.Wire(scene.CreateObject("SoundManager"), new SoundSet(
            Music: new(s.Music, 0.42f),
            Touch: new(s.Touch, 0.7f),
            Collect: new(s.Collect, 0.75f),
            Wrong: new(s.Wrong, 0.8f),
            Victory: new(s.Victory, 0.7f),
            Click: new(s.Click, 0.6f),
            OneShots: new(null, 0.75f),
            ShieldCollect: s.ShieldCollect,
            ShieldHit: s.ShieldHit));
    }
}
