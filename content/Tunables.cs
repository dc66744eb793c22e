namespace Gyrex.Content;

/// <summary>
/// The numbers a designer tunes: field geometry, physics feel, thorn timing, pickup bounds and the
/// bot's skill. Read from content/data/tunables.json (embedded in the assembly); an unknown key or
/// an impossible value is refused with a message naming it, so a typo never plays silently.
/// </summary>
public sealed class Tunables
{
    public CameraTunables Camera { get; set; } = new();

    public RingTunables Ring { get; set; } = new();

    public ThornTunables Thorns { get; set; } = new();

    public BallTunables Ball { get; set; } = new();

    public PhysicsTunables Physics { get; set; } = new();

    public PickupTunables Pickups { get; set; } = new();

    public GestureTunables Gestures { get; set; } = new();

    public float KeyboardTurnDegreesPerSecond { get; set; } = 240f;

    public BotTunables Bot { get; set; } = new();

    /// <summary>
    /// A new player's hands: later to react, slower to turn, rougher in aim. The opening of a run is
    /// tuned against this profile, not the skilled one.
    /// </summary>
    public BotTunables HumanBot { get; set; } = new() { ReactionSeconds = 0.3f, MaxTurnDegreesPerSecond = 260f, AimNoiseDegrees = 5f };

    public const string FileName = "tunables.json";

    private static Tunables? s_default;

    /// <summary>
    /// The tunables shipped with the game, parsed once: every caller gets the same object, also
    /// when a start-up worker asks first (pictures are kept for exactly these tunables).
    /// </summary>
    public static Tunables Default => LazyInitializer.EnsureInitialized(ref s_default, static () => Parse(ReadEmbedded(FileName), FileName));

    public static Tunables Parse(string json, string sourceName)
    {
        var parsed = DataJson.Read(json, sourceName, DataJson.Default.Tunables);
        parsed.Validate(sourceName);
        return parsed;
    }

    internal static string ReadEmbedded(string fileName)
    {
        var assembly = typeof(Tunables).Assembly;
        var resource = $"Gyrex.Content.data.{fileName}";
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"The content data file {fileName} is not embedded in {assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private void Validate(string sourceName)
    {
        var errors = new List<string>();
        void Require(bool ok, string what)
        {
            if (!ok)
            {
                errors.Add(what);
            }
        }

        Require(Camera.OrthographicSize > 0f, "camera.orthographicSize must be above 0");
        Require(Ring.Radius > 0f, "ring.radius must be above 0");
        Require(Ring.BandWidth > 0f, "ring.bandWidth must be above 0");
        // Upper bounds too: each segment and place is a collider and a picture, made at start.
        Require(Ring.CircleWallSegments is >= 12 and <= 720, "ring.circleWallSegments must lie in 12..720");
        Require(Thorns.Places is >= 6 and <= 360 && Thorns.Places % 6 == 0, "thorns.places must be a multiple of 6 (each hexagon edge gets the same share) in 6..360");
        Require(Thorns.TweenSeconds >= 0f, "thorns.tweenSeconds must not be negative");
        Require(Thorns.HighPos > Thorns.LowPos, "thorns.highPos must lie above thorns.lowPos");
        Require(Thorns.SpikeHeight > 0f && Thorns.SpikeWidth > 0f, "thorns.spikeHeight and thorns.spikeWidth must be above 0");
        Require(Thorns.LowPos + Thorns.SpikeHeight <= 0.001f && -Thorns.LowPos <= Ring.BandWidth + 0.001f, "a lowered spike (thorns.lowPos .. lowPos + spikeHeight) must hide under the ring band");
        Require(Ball.Radius > 0f && Ball.Radius < Ring.Radius / 2f, "ball.radius must be above 0 and well inside the ring");
        Require(Ball.Mass > 0f, "ball.mass must be above 0");
        Require(Ball.Restitution is >= 0f and <= 1.5f, "ball.restitution must lie in 0..1.5");
        Require(Ball.OpeningSpeedFraction is > 0f and <= 1f, "ball.openingSpeedFraction must lie in (0, 1]");
        Require(Ball.BouncesToFullSpeed >= 0, "ball.bouncesToFullSpeed must not be negative");
        Require(Pickups.PosLeft <= Pickups.PosRight, "pickups.posLeft must not exceed pickups.posRight");
        Require(Pickups.PosDown <= Pickups.PosTop, "pickups.posDown must not exceed pickups.posTop");
        var reach = MathF.Max(MathF.Max(MathF.Abs(Pickups.PosLeft), MathF.Abs(Pickups.PosRight)), MathF.Max(MathF.Abs(Pickups.PosDown), MathF.Abs(Pickups.PosTop))) / 10f;
        Require(reach * MathF.Sqrt(2f) + Pickups.Radius < Ring.Radius * MathF.Cos(MathF.PI / 6f) - Thorns.SpikeHeight, "pickup bounds must keep every spot inside both ring shapes, clear of raised spikes");
        Require(Gestures.MinSwipeFraction is > 0f and < 0.2f, "gestures.minSwipeFraction must lie in (0, 0.2)");
        Require(KeyboardTurnDegreesPerSecond > 0f, "keyboardTurnDegreesPerSecond must be above 0");
        foreach (var (name, bot) in new[] { ("bot", Bot), ("humanBot", HumanBot) })
        {
            Require(bot.MaxTurnDegreesPerSecond > 0f, $"{name}.maxTurnDegreesPerSecond must be above 0");
            // The bot weighs every step of the circle each frame: a tiny step would stall the frame.
            Require(bot.CandidateStepDegrees >= 0.1f, $"{name}.candidateStepDegrees must be 0.1 or more");
            Require(bot.PointerRadiusPixels > 10f, $"{name}.pointerRadiusPixels must be above 10");
            Require(bot.AdLookFrames >= 1, $"{name}.adLookFrames must be 1 or more");
        }
        if (errors.Count > 0)
        {
            throw new InvalidDataException($"{sourceName}: {string.Join("; ", errors)}.");
        }
    }
}

public sealed class CameraTunables
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>World height of the ring's centre; the score sits above it, the banner row below.</summary>
    public float RingCentreY { get; set; } = 0.1f;
}

public sealed class RingTunables
{
    public float Radius { get; set; } = 2.2f;

    public float BandWidth { get; set; } = 0.36f;

    public int CircleWallSegments { get; set; } = 40;

    public float WallFriction { get; set; }

    public float WallRestitution { get; set; } = 1f;
}

public sealed class ThornTunables
{
    public int Places { get; set; } = 36;

    public float TweenSeconds { get; set; } = 0.12f;

    public float HighPos { get; set; } = 0.02f;

    public float LowPos { get; set; } = -0.34f;

    public float SpikeHeight { get; set; } = 0.3f;

    public float SpikeWidth { get; set; } = 0.3f;
}

public sealed class BallTunables
{
    public float Radius { get; set; } = 0.16f;

    public float Mass { get; set; } = 8.5f;

    public float Restitution { get; set; } = 1f;

    public float Friction { get; set; }

    public float GravityScale { get; set; }

    public float StartPower { get; set; } = 30f;

    /// <summary>Share of the full speed the ball opens a run with, before its first bounce.</summary>
    public float OpeningSpeedFraction { get; set; } = 1f;

    /// <summary>Bounces over which the ball gains from its opening speed to its full speed.</summary>
    public int BouncesToFullSpeed { get; set; }
}

public sealed class PhysicsTunables
{
    public float GravityY { get; set; }
}

public sealed class PickupTunables
{
    public float PosLeft { get; set; } = -10f;

    public float PosRight { get; set; } = 10f;

    public float PosDown { get; set; } = -10f;

    public float PosTop { get; set; } = 10f;

    public float Radius { get; set; } = 0.17f;
}

public sealed class GestureTunables
{
    public float MinSwipeFraction { get; set; } = 0.006f;
}

public sealed class BotTunables
{
    /// <summary>How long after a new wave rises the bot starts turning, as a person would.</summary>
    public float ReactionSeconds { get; set; } = 0.15f;

    public float MaxTurnDegreesPerSecond { get; set; } = 420f;

    /// <summary>Spread of the bot's aim, so that it misses now and then like a person.</summary>
    public float AimNoiseDegrees { get; set; } = 2.5f;

    public float PointerRadiusPixels { get; set; } = 170f;

    public float CandidateStepDegrees { get; set; } = 2f;

    public float SafetyMarginDegrees { get; set; } = 1f;

    /// <summary>Frames the bot looks at a full-screen ad before it presses its close control.</summary>
    public int AdLookFrames { get; set; } = 45;
}
