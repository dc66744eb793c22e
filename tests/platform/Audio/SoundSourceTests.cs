/*
 * Drives a sound source through engine frames and checks what it asks of a silent backend, which
 * records each call and counts the sounds still playing. Most tests take an engine, backend and
 * source from one helper and let time pass in 0.05 s frames with another, so a sound's end shows
 * only after enough frames. Clips are made at 1000 samples a second, which makes a sample count
 * the same as milliseconds. Other tests cover clips whose samples are made on demand and playing
 * without allocating memory.
 */
using Gyrex.Platform.Audio;

namespace Gyrex.Platform.Tests.Audio;

public sealed class SoundSourceTests
{
    /// <summary>
    /// At 1000 samples a second, 0.3 seconds becomes 300 zero samples. Only the length matters, as
    /// nothing here listens to the sound.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The backend is installed before the source exists, so no sound can start on the silent one
    /// the engine would otherwise supply.
    /// </summary>
    private static (Engine Engine, SilentAudioBackend Backend, SoundSource Source) Setup()
    {
        var engine = new Engine();
        var backend = new SilentAudioBackend();
        engine.Service<AudioSystem>().UseBackend(backend);
        var source = engine.Scene.CreateObject("speaker").AddComponent<SoundSource>();
        return (engine, backend, source);
    }

    private static void Run(Engine engine, double seconds)
    {
        // The small allowance keeps rounding in the repeated sum from adding a frame. For 0.2
        // seconds the frames start at 0, 0.05, 0.1 and 0.15, which makes four; a sum landing a
        // hair under 0.2 must not make a fifth.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            engine.Frame(0.05);
        }
    }

    /// <summary>
    /// NaN has a row of its own because an ordinary clamp such as Math.Clamp hands NaN back; here
    /// it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_zero_and_one(float set, float expected)
    {
        var (_, _, source) = Setup();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void A_clip_made_when_first_needed_plays_its_length_silently_unmade_and_is_made_once_with_that_length()
    {
        var (engine, backend, source) = Setup();
        var made = 0;
        // The recipe renders one sample short: the promised length wins.
        var clip = new AudioClip("music", 300, () =>
        {
            // The samples are asked for from several threads below, so a plain increment could
            // lose a count and hide a second making.
            Interlocked.Increment(ref made);
            return Enumerable.Repeat(0.5f, 299).ToArray();
        }, 1000);
        source.Clip = clip;
        source.Play();
        source.PlayOneShot(clip);
        // The clip lasts 300 samples, or 0.3 seconds. After 0.2 it must still play and after 0.35
        // it must be over, known from the promised length alone because no samples exist yet.
        Run(engine, 0.2);
        Assert.True(source.IsPlaying);
        Run(engine, 0.15);
        Assert.False(source.IsPlaying);
        // Two starts are expected, one from Play and one from PlayOneShot.
        Assert.Equal(2, backend.Calls.Count(c => c.Operation.StartsWith("Play", StringComparison.Ordinal)));
        Assert.False(clip.IsSynthesized);
        Assert.Equal(0, made);

        // A backend that sounds it asks for the samples, perhaps from several threads at once.
        Parallel.For(0, 8, _ => Assert.Equal(300, clip.Samples.Length));
        Assert.Equal(1, made);
        // The recipe gave indexes 0 to 298, so index 299 is the one filled with silence to reach
        // the promised 300.
        Assert.Equal(0f, clip.Samples[299]);
        Assert.Equal(0.3, clip.Duration, 6);
    }

    [Fact]
    public void Samples_let_go_by_a_backend_are_synthesized_again_and_given_samples_are_kept()
    {
        var made = 0;
        // The first sample carries the number of earlier makings: 0 the first time and 1 after the
        // samples were let go, so the content itself shows that the recipe ran again.
        var synthesized = new AudioClip("made", 4, () => [made++, 1f, 2f, 3f], 1000);
        var given = new AudioClip("given", [1f, 2f], 1000);
        Assert.Equal(0f, synthesized.Samples[0]);
        var kept = given.Samples;

        synthesized.LetSamplesGo();
        given.LetSamplesGo();

        Assert.False(synthesized.IsSynthesized);
        // Another device uploads it again: the same sound, made once more.
        Assert.Equal([1f, 1f, 2f, 3f], synthesized.Samples);
        // Samples handed in have no recipe to make them again, so letting go must leave the very
        // same object in place.
        Assert.Same(kept, given.Samples);
    }

    [Fact]
    public void A_one_shot_played_after_another_has_ended_plays_its_own_whole_length()
    {
        var (engine, backend, source) = Setup();
        var tick = Clip("tick", 0.3);
        source.PlayOneShot(tick);
        Run(engine, 0.35);
        Assert.Equal(0, backend.PlayingCount);
        // Straight after the first ended, before the backend has let go of it.
        source.PlayOneShot(Clip("tock", 0.3));
        // The second shot is 0.2 seconds old, though 0.55 have passed since the first began. An
        // end time carried over from the first would have silenced it already.
        Run(engine, 0.2);
        Assert.Equal(1, backend.PlayingCount);
        // Setting the volume makes the source call the backend for each sound it still holds, and
        // the last call's clip name shows that it holds the new one and not the old.
        source.Volume = 0.5f;
        Assert.Equal(("Volume", "tock"), (backend.Calls[^1].Operation, backend.Calls[^1].ClipName));
        Run(engine, 0.15);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void Play_restarts_the_own_clip_and_it_ends_after_its_length()
    {
        var (engine, backend, source) = Setup();
        source.Clip = Clip("touch", 0.3);
        source.Volume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        Run(engine, 0.1);
        source.Play();
        // The running sound is stopped before the new one starts. Without the Stop in between, the
        // backend would have two copies sounding.
        Assert.Equal(["Play", "Stop", "Play"], backend.Calls.Select(c => c.Operation));
        Assert.All(backend.Calls.Where(c => c.Operation == "Play"), c => Assert.Equal(0.5f, c.Volume));
        // This is 0.3 seconds after the first Play but only 0.2 after the second, so a sound still
        // playing proves that its length was counted afresh.
        Run(engine, 0.2);
        Assert.True(source.IsPlaying);
        Run(engine, 0.15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_own_clip_and_each_other_and_do_not_count_as_playing()
    {
        var (engine, backend, source) = Setup();
        source.Clip = Clip("music", 2);
        source.Loop = true;
        source.Play();
        var shield = Clip("shield", 0.5);
        source.PlayOneShot(shield);
        source.PlayOneShot(shield, 0.5f);
        Assert.Equal(3, backend.PlayingCount);
        // The factor of a shot is multiplied by the source's volume, which is untouched here, so
        // 0.5 comes through unchanged.
        Assert.Equal(0.5f, backend.Calls[^1].Volume);

        // Three seconds outlast both the 0.5 second shots and the 2 second music, so only looping
        // can keep the music going.
        Run(engine, 3);
        // The loop goes on; the shots are over, and never stopped the music.
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.PlayingCount);
        Assert.DoesNotContain(backend.Calls, c => c.Operation == "Stop");
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
    }

    [Fact]
    public void Volume_changes_reach_playing_sounds_and_stop_or_disable_silences_everything()
    {
        var (_, backend, source) = Setup();
        source.Clip = Clip("music", 2);
        source.Play();
        source.PlayOneShot(Clip("hit", 1), 0.5f);
        source.Volume = 0.4f;
        Assert.Contains(new AudioCall("Volume", "music", 0.4f), backend.Calls);
        // The shot keeps its own factor when the source's volume changes: 0.4 times 0.5 is 0.2.
        // Halving a float is exact, so the comparison needs no tolerance.
        Assert.Contains(new AudioCall("Volume", "hit", 0.2f), backend.Calls);

        source.Stop();
        Assert.Equal(0, backend.PlayingCount);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.Equal(0, backend.PlayingCount);
        // Play on a disabled source must start nothing, not wait for the source to be enabled.
        source.Play();
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_is_paused()
    {
        var (engine, _, source) = Setup();
        source.Clip = Clip("click", 0.2);
        // A time scale of 0 stops game time, so a sound timed by it would never end. The frames
        // still pass 0.3 seconds of real time, beyond the clip's 0.2.
        engine.Time.TimeScale = 0f;
        source.Play();
        Run(engine, 0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_an_installed_backend_a_silent_one_is_used()
    {
        var engine = new Engine();
        var source = engine.Scene.CreateObject("s").AddComponent<SoundSource>();
        source.Clip = Clip("x", 1);
        source.Play();
        Assert.IsType<SilentAudioBackend>(engine.Service<AudioSystem>().Backend);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Voices_kept_ahead_and_after_a_stop_let_the_source_play_again_without_making_any()
    {
        var engine = new Engine();
        // Recording calls would grow a list during the measured stretch and be counted as memory
        // made by the source.
        var backend = new SilentAudioBackend { MaximumRecordedCalls = 0 };
        engine.Service<AudioSystem>().UseBackend(backend);
        var shot = Clip("shield", 0.5);
        // Another source sounds as many at once first, so the backend's own list has its size.
        var other = engine.Scene.CreateObject("other").AddComponent<SoundSource>();
        other.Clip = Clip("music", 2);
        PlayAll(other, shot);
        other.Stop();
        var source = engine.Scene.CreateObject("speaker").AddComponent<SoundSource>();
        source.Clip = Clip("music", 2);
        // Room for three shots is made ahead, before measuring starts, to match the three that
        // PlayAll fires beside the source's own clip.
        source.ReserveOneShots(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The first round uses the voices reserved ahead and the second those given back by Stop.
        // Either one making a new voice would show up in the byte count.
        PlayAll(source, shot);
        source.Stop();
        PlayAll(source, shot);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // The source's own clip and its three shots, while the other source was stopped before and
        // adds nothing.
        Assert.Equal(4, backend.PlayingCount);
        Assert.True(source.IsPlaying);
    }

    private static void PlayAll(SoundSource source, AudioClip shot)
    {
        source.Play();
        for (var i = 0; i < 3; i++)
        {
            source.PlayOneShot(shot);
        }
    }
}
