/*
 * Checks the sample arrays that Synth renders, without playing them. Pitch is measured by counting
 * upward zero crossings, and the Held envelope keeps the level flat so that only the waveform
 * matters. The last test goes through Synth.Make, which turns a recipe into a named clip and logs
 * a recipe that throws.
 */
using Gyrex.Platform.Audio;
using Gyrex.Platform.Tests.Render;

namespace Gyrex.Platform.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// A wave rises through zero once a cycle, so the count divided by the seconds is the pitch. A
    /// sample of exactly zero after a negative one counts, but the step up from it does not, so no
    /// cycle counts twice.
    /// </summary>
    private static int RisingZeroCrossings(float[] s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            n += s[i - 1] < 0f && s[i] >= 0f ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Full level from the first sample to the last, with no fade at either end.
    /// </summary>
    private static readonly Envelope Held = new(0f, 0f, 1f, 0f);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_pitch_and_length(Waveform waveform)
    {
        var tone = new Synth(0.5f).Note(0f, 0.5f, 440f, 440f, waveform, Held, 0.8f).Render(1f);
        Assert.Equal(Synth.Rate / 2, tone.Length);
        // 440 Hz for half a second is 220 cycles; the range allows for crossings lost or gained at
        // the ends.
        Assert.InRange(RisingZeroCrossings(tone), 218, 221);
        // The soft limiter lifts quiet peaks a little but never past full scale.
        Assert.InRange(tone.Max(MathF.Abs), 0.8f, 0.9f);
    }

    [Fact]
    public void Envelopes_start_and_end_silent_and_sweeps_change_pitch()
    {
        var e = new Envelope(0.01f, 0.05f, 0.5f, 0.1f);
        Assert.Equal(0f, e.At(0f, 0.9f));
        Assert.Equal(1f, e.At(0.01f, 0.9f), 3);
        Assert.Equal(0.5f, e.At(0.5f, 0.9f), 3);
        // The note is held for 0.9 s and fades over 0.1 s, so it is silent at 1 s.
        Assert.Equal(0f, e.At(1f, 0.9f), 3);

        var sweep = new Synth(1f).Note(0f, 1f, 200f, 800f, Waveform.Sine, Held, 1f).Render();
        var firstHalf = RisingZeroCrossings(sweep[..(sweep.Length / 2)]);
        var secondHalf = RisingZeroCrossings(sweep[(sweep.Length / 2)..]);
        // A linear sweep would average 350 Hz and then 650 Hz, a ratio of about 1.86, well above
        // the 1.5 asked for.
        Assert.True(secondHalf > firstHalf * 1.5, $"{firstHalf} then {secondHalf}");
    }

    [Fact]
    public void A_note_past_the_end_of_a_loop_rings_on_at_the_start()
    {
        // 120 bpm: a bar of four beats is two seconds; the note starts half a beat before the end.
        var loop = new Synth(2f, isLoop: true).Note(1.75f, 0.5f, 440f, 440f, Waveform.Sine, Held, 1f).Render();
        Assert.Equal(2 * Synth.Rate, loop.Length);
        // The note lasts until 2.25 s, so its last 0.25 s fold back to the start; the eighth of a
        // second read here lies inside that.
        Assert.Contains(loop[..(Synth.Rate / 8)], s => MathF.Abs(s) > 0.5f);
    }

    [Fact]
    public void Make_keeps_samples_in_range_and_a_failing_recipe_is_reported_and_silent()
    {
        var engine = new Engine();
        var lines = new List<string>();
        engine.Log.AddSink(new ListSink(lines));
        var loud = Synth.Make("loud", () => [2f, -3f, float.NaN, 0.25f], engine.Log);
        // Values beyond full scale are cut to 1 and -1, NaN becomes 0, and 0.25 passes unchanged.
        Assert.Equal([1f, -1f, 0f, 0.25f], loud.Samples);

        var broken = Synth.Make("bounce", () => throw new InvalidOperationException("bad recipe"), engine.Log);
        Assert.Equal("bounce", broken.Name);
        Assert.All(broken.Samples, s => Assert.Equal(0f, s));
        Assert.Single(lines, l => l.StartsWith("Error") && l.Contains("'bounce'") && l.Contains("bad recipe"));
    }
}
