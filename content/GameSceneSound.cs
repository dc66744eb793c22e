using Gyrex.Game.Shell;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildSound(BuildContext c)
    {
        var s = c.Sounds;
        var holder = c.Create("SoundManager");
        var manager = holder.AddComponent<SoundManager>();
        manager.BGM = Source(c, holder, "BGM", s.Music, 0.42f, isLooping: true);
        manager.TouchSound = Source(c, holder, "Touch", s.Touch, 0.7f);
        manager.CollectSound = Source(c, holder, "Collect", s.Collect, 0.75f);
        manager.WrongSound = Source(c, holder, "Wrong", s.Wrong, 0.8f);
        manager.VictorySound = Source(c, holder, "Victory", s.Victory, 0.7f);
        manager.ButtonClickSound = Source(c, holder, "Click", s.Click, 0.6f);
        manager.mainAudioSource = Source(c, holder, "OneShots", null, 0.75f);
        manager.shieldCollectAudioclip = s.ShieldCollect;
        manager.shieldHitAudioclip = s.ShieldHit;
        // The music and effects switches are the settings popup's toggles, given when it is built.
        c.Refs.Sound = manager;
    }

    private static SoundSource Source(BuildContext c, GameObject parent, string name, AudioClip? clip, float volume, bool isLooping = false)
    {
        var source = c.Create(name, parent).AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = isLooping;
        return source;
    }
}
