/*
 * Checks the game's clips as raw samples from GameSounds and then, in a bot-played session, the
 * calls that reach the audio backend. The sample tests need no engine: one sets bounds on loudness
 * and clip ends, the other pins lengths and chosen samples. The session test reads the call list
 * that SilentAudioBackend keeps, so nothing has to be heard.
 */
using Gyrex.Content.Sound;
using Gyrex.Platform.Audio;

namespace Gyrex.Content.Tests;

public class SoundTests
{
    [Fact]
    public void Every_clip_is_audible_unclipped_and_ends_cleanly_and_the_music_loops_without_a_click()
    {
        var sounds = GameSounds.For(isAudible: true);
        AudioClip[] effects = [sounds.Touch, sounds.Collect, sounds.Wrong, sounds.Victory, sounds.Click, sounds.ShieldCollect, sounds.ShieldHit];
        foreach (var clip in effects.Append(sounds.Music))
        {
            // The largest swing either way from zero; the 0.99 limit keeps it just under full
            // scale, 1.
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.99f);
        }
        foreach (var clip in effects)
        {
            // Faded out: an effect cut off mid-wave would click when it ends.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends at {clip.Samples[^1]}");
        }
        var music = sounds.Music.Samples;
        Assert.True(sounds.Music.Duration >= 10, "the music loop is long enough not to tire");
        // On a loop the first sample follows the last, so a large jump between them would be heard
        // as a click.
        Assert.True(MathF.Abs(music[^1] - music[0]) < 0.02f, "the loop point joins the end to the start");
    }

    public static TheoryData<string, int, float, float> PinnedSamples => new()
    {
        // Lengths and two samples (at a seventh and a third of the clip) as the game has always made them.
        { "touch", 8820, 0.33620593f, 0f },
        { "collect", 22050, 0.12494458f, 0.037974846f },
        { "wrong", 26460, -0.54709965f, -0.038360752f },
        { "victory", 70560, -0.03316466f, 0.053592965f },
        { "click", 2646, -0.21853115f, 0f },
        { "shield-collect", 26460, -0.4398264f, 0.25951183f },
        { "shield-hit", 35280, 0.106129386f, -0.1287331f },
        { "music", 640000, 0.093137965f, 0.05940362f },
    };

    [Theory]
    [MemberData(nameof(PinnedSamples))]
    public void Every_clip_keeps_its_sound(string name, int length, float atSeventh, float atThird)
    {
        var s = GameSounds.For(isAudible: true);
        // Single throws unless exactly one clip bears the name.
        var clip = new[] { s.Touch, s.Collect, s.Wrong, s.Victory, s.Click, s.ShieldCollect, s.ShieldHit, s.Music }.Single(c => c.Name == name);
        Assert.Equal(length, clip.Samples.Length);
        // Integer division picks the sample: for touch, 8820 / 7 = 1260 and 8820 / 3 = 2940.
        Assert.Equal(atSeventh, clip.Samples[length / 7], 1e-4f);
        Assert.Equal(atThird, clip.Samples[length / 3], 1e-4f);
    }

    [Fact]
    public void A_session_of_the_bot_sounds_every_event_of_a_run_and_loops_the_music()
    {
        using var f = new GameFixture(seed: 21);
        var audio = (SilentAudioBackend)f.Game.Engine.Service<AudioSystem>().Backend;
        var bot = f.StartBot(seed: 21);
        // Stops as soon as four runs are recorded; the cap is 60 * 60 * 10 = 36000 frames.
        f.Game.StepUntil(() => bot.Runs.Count >= 4, maxFrames: 60 * 60 * 10);
        var played = audio.Calls.Where(c => c.Operation.StartsWith("Play", StringComparison.Ordinal)).ToList();
        Assert.Contains(played, c => c.ClipName == "music" && c.IsLooping);
        foreach (var clip in new[] { "click", "touch", "collect", "wrong", "victory" })
        {
            Assert.Contains(played, c => c.ClipName == clip);
        }
    }
}
