using Gyrex.Game.Shell;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildSound(BuildContext c)
    {
        var s = c.Sounds;
        var manager = SoundManagerWiring.Wire(c.Create("SoundManager"), new SoundSet(
            Music: new(s.Music, 0.42f),
            Touch: new(s.Touch, 0.7f),
            Collect: new(s.Collect, 0.75f),
            Wrong: new(s.Wrong, 0.8f),
            Victory: new(s.Victory, 0.7f),
            Click: new(s.Click, 0.6f),
            OneShots: new(null, 0.75f),
            ShieldCollect: s.ShieldCollect,
            ShieldHit: s.ShieldHit));
        // The music and effects switches are the settings popup's toggles, given when it is built.
        c.Refs.Sound = manager;
    }
}
