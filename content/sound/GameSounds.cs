using Gyrex.Platform.Audio;

namespace Gyrex.Content.Sound;

/// <summary>Every sound of the game, synthesized here at start-up: seven effects and a music loop.</summary>
public sealed class GameSounds
{
    /// <summary>
    /// A rate is used twice for each clip, by the Synth that renders it and by the AudioClip that
    /// plays it. The two must match, or the clip changes pitch and length.
    /// </summary>
    private const int EffectRate = 44100;
    /// <summary>
    /// Lower than the effects' rate because the loop is long: twenty seconds take 640,000 samples
    /// per channel here, against 882,000 at 44100.
    /// </summary>
    private const int MusicRate = 32000;

    private static GameSounds? s_shared;
    private static readonly Lock s_making = new();

    // Twenty seconds at 96 beats a minute: eight bars of four.
    private const float MusicBeat = 60f / 96f;
    private const int MusicBars = 8;

    private GameSounds(bool isAudible)
    {
        IsAudible = isAudible;
        Touch = Clip("touch", 0.2f, EffectRate, MakeTouch);
        Collect = Clip("collect", 0.5f, EffectRate, MakeCollect);
        Wrong = Clip("wrong", 0.6f, EffectRate, MakeWrong);
        Victory = Clip("victory", 1.6f, EffectRate, MakeVictory);
        Click = Clip("click", 0.06f, EffectRate, MakeClick);
        ShieldCollect = Clip("shield-collect", 0.6f, EffectRate, MakeShieldCollect);
        ShieldHit = Clip("shield-hit", 0.8f, EffectRate, MakeShieldHit);
        Music = Clip("music", MusicBars * 4 * MusicBeat, MusicRate, MakeMusic);
    }

    /// <summary>Clips are read-only samples, so one set serves every scene of the process.</summary>
    public static GameSounds Shared => For(isAudible: true);

    /// <summary>
    /// The clips, each synthesized only when something first plays it; without
    /// <paramref name="isAudible"/> they last as long but hold silence (no audio device to hear
    /// them). An audible set serves both.
    /// </summary>
    public static GameSounds For(bool isAudible)
    {
        // A replay builds its silent scene on a thread of its own beside the game: without the
        // lock its set could land last and be handed to the game, which would play silence all session.
        lock (s_making)
        {
            var shared = s_shared;
            if (shared is null || (isAudible && !shared.IsAudible))
            {
                s_shared = shared = new GameSounds(isAudible);
            }
            return shared;
        }
    }

    /// <summary>
    /// Starts synthesizing the music on a worker, for a session that will play it: the first
    /// frame starts the music, and its twenty seconds took that frame 58 ms to make on the main
    /// thread. Clips are read-only samples; the first play waits only for what is left.
    /// </summary>
    public static void PrepareMusic() => _ = Task.Run(static () => Shared.Music.Samples);

    private AudioClip Clip(string name, float seconds, int rate, Func<float, float[]> make)
    {
        var count = Synth.SampleCount(seconds, rate);
        return IsAudible ? new AudioClip(name, count, () => make(seconds), rate) : new AudioClip(name, count, () => new float[count], rate);
    }

    public bool IsAudible { get; }

    public AudioClip Touch { get; }

    public AudioClip Collect { get; }

    public AudioClip Wrong { get; }

    public AudioClip Victory { get; }

    public AudioClip Click { get; }

    public AudioClip ShieldCollect { get; }

    public AudioClip ShieldHit { get; }

    public AudioClip Music { get; }

    private static float[] MakeTouch(float seconds)
    {
        // A glassy tick whose pitch drops a little, bright but short enough for a bounce a second.
        var s = new Synth(seconds, EffectRate);
        s.Note(0f, 0.01f, 1320f, 1180f, Waveform.Sine, new Envelope(0.001f, 0.12f, 0f, 0.05f), 0.6f);
        s.Note(0f, 0.01f, 660f, 620f, Waveform.Triangle, new Envelope(0.001f, 0.08f, 0f, 0.04f), 0.35f);
        s.Note(0f, 0.004f, 3000f, 3000f, Waveform.Noise, new Envelope(0.0005f, 0.012f, 0f, 0.005f), 0.12f, 0.3f);
        return s.Render(0.8f);
    }

    private static float[] MakeCollect(float seconds)
    {
        var s = new Synth(seconds, EffectRate);
        s.Note(0f, 0.05f, Synth.NoteHz(88), Synth.NoteHz(88), Waveform.Triangle, Envelope.Pluck with { Decay = 0.22f }, 0.5f);
        s.Note(0.07f, 0.05f, Synth.NoteHz(95), Synth.NoteHz(95), Waveform.Triangle, Envelope.Pluck with { Decay = 0.3f }, 0.5f);
        s.Note(0.07f, 0.05f, Synth.NoteHz(107), Synth.NoteHz(107), Waveform.Sine, Envelope.Pluck with { Decay = 0.2f }, 0.12f);
        return s.Render(0.8f);
    }

    private static float[] MakeWrong(float seconds)
    {
        var s = new Synth(seconds, EffectRate, seed: 3);
        s.Note(0f, 0.32f, 330f, 98f, Waveform.Saw, new Envelope(0.005f, 0.1f, 0.7f, 0.2f), 0.5f, 0.25f);
        s.Note(0f, 0.32f, 336f, 100f, Waveform.Square, new Envelope(0.005f, 0.1f, 0.6f, 0.2f), 0.25f, 0.15f);
        s.Note(0f, 0.08f, 1f, 1f, Waveform.Noise, new Envelope(0.001f, 0.08f, 0f, 0.05f), 0.35f, 0.2f);
        return s.Render(0.85f);
    }

    private static float[] MakeVictory(float seconds)
    {
        var s = new Synth(seconds, EffectRate);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.11f;
            s.Note(at, 0.08f, Synth.NoteHz(notes[i]), Synth.NoteHz(notes[i]), Waveform.Triangle, Envelope.Pluck with { Decay = 0.5f, Release = 0.3f }, 0.42f);
            s.Note(at, 0.08f, Synth.NoteHz(notes[i] + 12), Synth.NoteHz(notes[i] + 12), Waveform.Sine, Envelope.Pluck with { Decay = 0.3f }, 0.12f);
        }
        s.Note(0.44f, 0.5f, Synth.NoteHz(84), Synth.NoteHz(84), Waveform.Square, new Envelope(0.01f, 0.3f, 0.35f, 0.5f), 0.16f, 0.12f);
        s.Note(0.44f, 0.5f, Synth.NoteHz(79), Synth.NoteHz(79), Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.4f, 0.5f), 0.2f);
        s.Echo(0.13f, 0.35f, 0.4f);
        return s.Render(0.8f);
    }

    private static float[] MakeClick(float seconds)
    {
        var s = new Synth(seconds, EffectRate, seed: 5);
        s.Note(0f, 0.005f, 1800f, 1500f, Waveform.Sine, new Envelope(0.0005f, 0.03f, 0f, 0.01f), 0.45f);
        s.Note(0f, 0.002f, 1f, 1f, Waveform.Noise, new Envelope(0.0003f, 0.006f, 0f, 0.003f), 0.15f, 0.5f);
        return s.Render(0.6f);
    }

    private static float[] MakeShieldCollect(float seconds)
    {
        var s = new Synth(seconds, EffectRate);
        s.Note(0f, 0.3f, 380f, 1250f, Waveform.Sine, new Envelope(0.01f, 0.1f, 0.8f, 0.2f), 0.45f);
        s.Note(0f, 0.3f, 570f, 1875f, Waveform.Triangle, new Envelope(0.02f, 0.1f, 0.6f, 0.2f), 0.2f);
        s.Echo(0.09f, 0.3f, 0.35f);
        return s.Render(0.8f);
    }

    private static float[] MakeShieldHit(float seconds)
    {
        var s = new Synth(seconds, EffectRate, seed: 9);
        s.Bell(0f, 520f, 0.8f, 0.45f, (1f, 1f, 6f), (2.76f, 0.6f, 9f), (5.4f, 0.35f, 14f), (8.93f, 0.2f, 20f));
        s.Note(0f, 0.02f, 1f, 1f, Waveform.Noise, new Envelope(0.0005f, 0.03f, 0f, 0.02f), 0.3f, 0.6f);
        return s.Render(0.85f);
    }

    /// <summary>
    /// Twenty seconds in A minor at 96 beats a minute, looped: a soft pad, a pulsing bass, a plucked
    /// arpeggio with echoes, and a light kick and hat. Tails and echoes wrap round the loop point.
    /// </summary>
    private static float[] MakeMusic(float seconds)
    {
        const float beat = MusicBeat;
        const int bars = MusicBars;
        var s = new Synth(seconds, MusicRate, isLoop: true, seed: 11);
        // Am, F, C, G, each for one bar, twice; chord tones as MIDI notes.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] arpOrder = [0, 1, 2, 1, 2, 0, 2, 1];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * 4 * beat;
            foreach (var n in chord)
            {
                s.Note(t0, (4 * beat) - 0.2f, Synth.NoteHz(n), Synth.NoteHz(n), Waveform.Saw, Envelope.Pad, 0.05f, 0.05f);
            }
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = t0 + (eighth * beat / 2f);
                var root = Synth.NoteHz(chord[0] - 12);
                s.Note(at, beat * 0.3f, root, root, Waveform.Triangle, new Envelope(0.005f, 0.12f, 0.4f, 0.08f), eighth % 2 == 0 ? 0.22f : 0.14f);
            }
            for (var sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                var at = t0 + (sixteenth * beat / 4f);
                var octave = bar % 2 == 1 && sixteenth >= 8 ? 24 : 12;
                var hz = Synth.NoteHz(chord[arpOrder[sixteenth % 8]] + octave);
                s.Note(at, 0.03f, hz, hz, Waveform.Square, Envelope.Pluck with { Decay = 0.14f }, 0.06f, 0.18f);
            }
            for (var b = 0; b < 4; b++)
            {
                var at = t0 + (b * beat);
                if (b % 2 == 0)
                {
                    s.Note(at, 0.12f, 130f, 42f, Waveform.Sine, new Envelope(0.002f, 0.14f, 0f, 0.04f), 0.35f);
                }
                s.Note(at + (beat / 2f), 0.01f, 1f, 1f, Waveform.Noise, new Envelope(0.001f, 0.035f, 0f, 0.02f), 0.05f, 0.9f);
            }
        }
        s.Echo(beat * 0.75f, 0.3f, 0.25f);
        return s.Render(0.7f);
    }
}
