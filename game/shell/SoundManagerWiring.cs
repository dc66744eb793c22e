using Gyrex.Platform.Audio;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Shell;

/// <summary>One sound of the manager: its clip and the volume of the source that plays it.</summary>
public readonly record struct SoundSlot(AudioClip? Clip, float Volume = 1f);

/// <summary>
/// Everything a <see cref="SoundManager"/> plays. Each effect has its own source, so playing it again
/// restarts it; the shield clips go through the one-shot source, so they may overlap.
/// </summary>
public sealed record SoundSet(
    SoundSlot Music,
    SoundSlot Touch,
    SoundSlot Collect,
    SoundSlot Wrong,
    SoundSlot Victory,
    SoundSlot Click,
    SoundSlot OneShots,
    AudioClip ShieldCollect,
    AudioClip ShieldHit);

/// <summary>Builds the sound manager the way every scene that has one wants it.</summary>
public static class SoundManagerWiring
{
    /// <summary>Adds the manager to <paramref name="holder"/> and a child object with a source for each sound; the music loops.</summary>
    public static SoundManager Wire(GameObject holder, SoundSet sounds)
    {
        var manager = holder.AddComponent<SoundManager>();
        manager.BGM = Source(holder, "BGM", sounds.Music, isLooping: true);
        manager.TouchSound = Source(holder, "Touch", sounds.Touch);
        manager.CollectSound = Source(holder, "Collect", sounds.Collect);
        manager.WrongSound = Source(holder, "Wrong", sounds.Wrong);
        manager.VictorySound = Source(holder, "Victory", sounds.Victory);
        manager.ButtonClickSound = Source(holder, "Click", sounds.Click);
        manager.mainAudioSource = Source(holder, "OneShots", sounds.OneShots);
        // Shields come one at a time, each collected and struck within a second or so: four
        // voices cover every overlap of their sounds, made now rather than at a pickup.
        manager.mainAudioSource.ReserveOneShots(4);
        manager.shieldCollectAudioclip = sounds.ShieldCollect;
        manager.shieldHitAudioclip = sounds.ShieldHit;
        return manager;
    }

    private static SoundSource Source(GameObject parent, string name, SoundSlot slot, bool isLooping = false)
    {
        var source = parent.Scene.CreateObject(name, parent).AddComponent<SoundSource>();
        source.Clip = slot.Clip;
        source.Volume = slot.Volume;
        source.Loop = isLooping;
        return source;
    }
}
