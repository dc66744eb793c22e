using Gyrex.Platform.Audio;
using Gyrex.Platform.Render;

namespace Gyrex.Demo;

/// <summary>Pictures and sounds of the demonstration, all made here by code.</summary>
public static class DemoArt
{
    /// <summary>World units: the ring's outer radius, its stroke and the ball.</summary>
    public const float RingRadius = 2.5f;
    public const float RingStroke = 0.09f;
    public const float BallRadius = 0.17f;

    public static readonly Color RingColor = new(0.62f, 0.95f, 1f);
    public static readonly Color ThornColor = new(1f, 0.36f, 0.52f);
    public static readonly Color BallColor = new(1f, 0.93f, 0.7f);
    public static readonly Color TrailColor = new(0.35f, 0.85f, 1f);

    private const int RingPixels = 1024;

    public static Sprite Background() =>
        ProceduralArt.Make("background", () => ProceduralArt.VerticalGradient("background", 4, 256, Color.FromHex("1B1546"), Color.FromHex("04050D")))
            .ToSprite(25.6f);

    public static Sprite BackGlow() =>
        ProceduralArt.Make("back glow", () => ProceduralArt.Glow("back glow", 256, new Color(0.35f, 0.25f, 0.85f, 0.55f), 2.2f)).ToSprite(256f / 9f);

    public static Sprite Ring() =>
        ProceduralArt.Make("ring", () => ProceduralArt.Ring("ring", RingPixels, RingStroke * RingPixels / (2f * RingRadius), RingColor))
            .ToSprite(RingPixels / (2f * RingRadius));

    /// <summary>Wider than the ring's picture, so the halo fades out inside its own edges instead of being cut off.</summary>
    public static Sprite RingHalo()
    {
        const int spread = 70;
        const int size = RingPixels + 2 * spread + 8;
        var radius = RingPixels * 0.5f - 1f - RingStroke * 0.5f * RingPixels / (2f * RingRadius);
        return ProceduralArt.Make("ring halo", () => ProceduralArt.RingGlow("ring halo", size, radius, spread, new Color(0.3f, 0.75f, 1f, 0.55f)))
            .ToSprite(RingPixels / (2f * RingRadius));
    }

    /// <summary>A spike 0.34 units wide and 0.42 tall, tip up.</summary>
    public static Sprite Thorn() =>
        ProceduralArt.Make("thorn", () => ProceduralArt.Triangle("thorn", 68, 84, Color.White)).ToSprite(200f);

    public static Sprite Ball() =>
        ProceduralArt.Make("ball", () => ProceduralArt.Disc("ball", 96, Color.White)).ToSprite(96f / (2f * BallRadius));

    public static Sprite Glow() =>
        ProceduralArt.Make("glow", () => ProceduralArt.Glow("glow", 128, Color.White, 2f)).ToSprite(128f);

    public static Sprite Spark() =>
        ProceduralArt.Make("spark", () => ProceduralArt.Polygon("spark", 32, 4, Color.White, 90f)).ToSprite(32f);

    public static Sprite Hexagon() =>
        ProceduralArt.Make("hexagon", () => ProceduralArt.PolygonRing("hexagon", 128, 6, 10f, Color.White, 90f)).ToSprite(128f / 0.6f);

    // Peaks handed to Render are below the loudness heard: its soft limiter lifts what it scales
    // (0.58 comes out near 0.7).

    /// <summary>Three pitches of one bounce, so a rally is a little tune rather than one repeated click.</summary>
    public static AudioClip[] Bounces() =>
    [
        .. new[] { 84, 88, 91 }.Select(note => Synth.Make($"bounce {note}", () => new Synth(0.16f)
            .Note(0f, 0.07f, Synth.NoteHz(note), Synth.NoteHz(note) * 0.75f, Waveform.Sine, new Envelope(0.002f, 0.05f, 0.35f, 0.09f), 1f)
            .Note(0f, 0.012f, 1f, 1f, Waveform.Noise, new Envelope(0.001f, 0.01f, 0.2f, 0.008f), 0.4f, 0.5f)
            .Render(0.58f))),
    ];

    public static AudioClip Zap() => Synth.Make("zap", () => new Synth(0.22f)
        .Note(0f, 0.12f, 900f, 140f, Waveform.Square, new Envelope(0.002f, 0.06f, 0.5f, 0.1f), 1f)
        .Render(0.34f));

    /// <summary>Four bars at 104 bpm: bass, a plucked arpeggio and soft hats; loops without a seam.</summary>
    public static AudioClip Music() => Synth.Make("demo music", () =>
    {
        const float beat = 60f / 104f;
        var s = new Synth(4 * 4 * beat, isLoop: true, seed: 11);
        var pluck = new Envelope(0.004f, 0.08f, 0.3f, 0.12f);
        int[] roots = [45, 41, 48, 43];
        int[] chord = [0, 7, 12, 16, 19, 16, 12, 7];
        for (var bar = 0; bar < 4; bar++)
        {
            var root = roots[bar];
            var bass = Synth.NoteHz(root - 12);
            s.Note(bar * 4 * beat, (3.8f * beat) - 0.4f, bass, bass, Waveform.Triangle, new Envelope(0.01f, 0.4f, 0.6f, 0.4f), 0.5f);
            for (var step = 0; step < 8; step++)
            {
                var at = (bar * 4 + step * 0.5f) * beat;
                var hz = Synth.NoteHz(root + 12 + chord[step]);
                s.Note(at, (0.6f * beat) - pluck.Release, hz, hz, Waveform.Sine, pluck, 0.22f);
                s.Note(at + (0.25f * beat), (0.12f * beat) - 0.05f, 1f, 1f, Waveform.Noise, new Envelope(0.001f, 0.03f, 0.1f, 0.05f), 0.05f, 0.6f);
            }
        }
        return s.Render(0.39f);
    });
}
