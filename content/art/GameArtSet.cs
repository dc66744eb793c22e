using Gyrex.Platform.Log;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// Every picture of the game, painted once per process: pictures are read-only, so scenes built
/// again (tests, a reload) share them. A recipe that fails gives the engine's placeholder picture
/// with an error line, never a crash.
/// </summary>
public sealed class GameArtSet
{
    private static readonly Lock s_making = new();
    private static GameArtSet? s_shared;
    private readonly Dictionary<string, Sprite> _icons = [];
    private readonly List<PixelImage> _images = [];
    private readonly List<(PixelImage Image, Func<Sprite> Recipe)> _recipes = [];

    private GameArtSet(Tunables t, GameLog? log)
    {
        Sprite Safe(string name, Func<Sprite> recipe, float placeholderPixelsPerUnit)
        {
            var sprite = SafeSprite(name, recipe, placeholderPixelsPerUnit, log, out var isMade);
            HasFailures |= !isMade;
            if (isMade)
            {
                _recipes.Add((sprite.Image, recipe));
            }
            if (!_images.Contains(sprite.Image))
            {
                _images.Add(sprite.Image);
            }
            return sprite;
        }

        Sky = Safe("sky", FieldArt.Sky, 1f);
        Dust = Safe("dust", () => FieldArt.Dust(), 48f);
        FieldGlow = Safe("field-glow", () => FieldArt.SoftLight("field-glow", 128, 128f / 7f), 1f);
        CircleRing = Safe("ring-circle", () => FieldArt.CircleRing(t), FieldArt.SharpPixelsPerUnit);
        HexagonRing = Safe("ring-hexagon", () => FieldArt.HexagonRing(t), FieldArt.SharpPixelsPerUnit);
        Spike = Safe("spike", () => FieldArt.Spike(t), 100f);
        SunkSpike = Safe("spike-sunk", () => FieldArt.Spike(t, isDeadly: false), 100f);
        Ripple = Safe("ripple", () => FieldArt.Ripple(), 96f);
        Balls = PickupArt.BallStyles.Select(style => Safe("ball-" + style, () => PickupArt.Ball(style, t.Ball.Radius), 100f)).ToArray();
        ShieldBubble = Safe("shield-bubble", () => PickupArt.ShieldBubble(t.Ball.Radius * 1.7f), 100f);
        Gem = Safe("gem", () => PickupArt.Gem(t.Pickups.Radius), 100f);
        GemIcon = Safe("gem-icon", () => PickupArt.Gem(0.5f, 96), 100f);
        ShieldBadge = Safe("shield-badge", () => PickupArt.ShieldBadge(t.Pickups.Radius * 1.4f), 100f);
        Particles = PickupArt.ParticleStyles.Select(style => Safe("particle-" + style, () => PickupArt.Particle(style), 200f)).ToArray();
        Button = Safe("button", () => UiArt.RoundedPanel("button", 44), 100f);
        Panel = Safe("panel", () => UiArt.RoundedPanel("panel", 56, 0.18f), 100f);
        FocusOutline = Safe("focus-outline", () => UiArt.RoundedOutline("focus-outline", 48, 14f), 100f);
        Disc = Safe("disc", () => UiArt.Disc("disc", 128), 100f);
        Halo = Safe("halo", () => UiArt.Halo("halo"), 100f);
        Wordmark = Safe("wordmark", Art.Wordmark.Paint, 100f);
        foreach (var name in new[] { "pause", "play", "replay", "home", "exit", "circle", "hexagon", "help", "close", "crown", "hand", "ranking" }.Concat(ShellIcons.Names))
        {
            _icons[name] = Safe("icon-" + name, () => UiArt.Icon(name), 100f);
        }
    }

    /// <summary>
    /// The pictures for a field of these tunables. Without <paramref name="isPainted"/> the pictures
    /// have their sizes but no pixels (a game without a window); a painted set serves both.
    /// </summary>
    /// <remarks>
    /// With a <paramref name="cacheFolder"/> (the data folder) the shipped field's pictures are
    /// loaded from the copy an earlier start kept there (see <see cref="ArtCache"/>); pictures
    /// painted afresh are kept there for the next start by a background task.
    /// </remarks>
    public static GameArtSet For(Tunables tunables, bool isPainted = true, GameLog? log = null, string? cacheFolder = null)
    {
        // A start-up worker may be making the set (see Prepare): the scene waits for it here.
        lock (s_making)
        {
            // Pictures depend on the field's sizes; a scene with other tunables paints its own set.
            if (s_shared is null || !ReferenceEquals(s_shared.Tunables, tunables) || (isPainted && !s_shared.IsPainted))
            {
                s_shared = !isPainted ? SizesOnly(tunables, log)
                    : cacheFolder is not null && ReferenceEquals(tunables, Tunables.Default) ? Cached(tunables, log, BakedPath, cacheFolder, out _).Repaintable()
                    : new GameArtSet(tunables, log) { Tunables = tunables, IsPainted = true }.Repaintable();
            }
            return s_shared;
        }
    }

    /// <summary>
    /// Starts making the shipped field's painted set on a worker, so that it is ready, or nearly,
    /// when the scene asks for it with the same arguments. Pictures are read-only data and touch
    /// no game state; a failure here is left for the scene's own call to meet and report.
    /// </summary>
    public static void Prepare(GameLog log, string cacheFolder) => _ = Task.Run(() =>
    {
        try
        {
            For(Tunables.Default, isPainted: true, log, cacheFolder);
        }
        catch (InvalidDataException)
        {
            // A damaged tunables file: the check before the window says so and the game ends.
        }
    });

    private static GameArtSet SizesOnly(Tunables tunables, GameLog? log, bool isPainted = false)
    {
        using (ArtCanvas.SizesOnly())
        {
            return new GameArtSet(tunables, log) { Tunables = tunables, IsPainted = isPainted };
        }
    }

    /// <summary>
    /// The pictures from the file the build baked at <paramref name="baked"/>, else from the copy
    /// an earlier start kept in <paramref name="folder"/>, else painted, with the task that keeps
    /// them in <paramref name="folder"/> for the next start (null when nothing is written).
    /// </summary>
    internal static GameArtSet Cached(Tunables tunables, GameLog? log, string baked, string folder, out Task? keeping)
    {
        keeping = null;
        var kept = SizesOnly(tunables, log, isPainted: true);
        var key = ArtCache.Key(kept._images);
        if (!kept.HasFailures && (ArtCache.TryLoadFile(baked, key, kept._images) || ArtCache.TryLoad(folder, key, kept._images)))
        {
            return kept;
        }
        var painted = new GameArtSet(tunables, log) { Tunables = tunables, IsPainted = true };
        Parallel.ForEach(painted._images, static image => image.MipLevels = MipChain.Levels(image));
        // A placeholder kept would hide the recipe's error line at every later start.
        if (!painted.HasFailures)
        {
            // The save reads the pixels as they are now: a window may let them go meanwhile.
            var pixels = painted._images.Select(static i => new PixelImage(i.Name, i.Width, i.Height, i.Rgba) { MipLevels = i.MipLevels }).ToList();
            keeping = Task.Run(() => ArtCache.Save(folder, key, pixels));
        }
        return painted;
    }

    // Each picture can be painted again from its recipe, so a window that holds it in a texture
    // lets its pixels go (a later window, in the same process, has them painted again).
    private GameArtSet Repaintable()
    {
        foreach (var (image, recipe) in _recipes)
        {
            image.Remake ??= () => recipe().Image;
        }
        return this;
    }

    /// <summary>The file in the data folder that keeps the pictures between starts.</summary>
    public const string CacheFileName = ArtCache.FileName;

    /// <summary>Where the build bakes the shipped field's pictures: beside the program.</summary>
    public static string BakedPath => Path.Combine(AppContext.BaseDirectory, ArtCache.BakedFileName);

    /// <summary>
    /// Paints the shipped field's pictures and writes them to <paramref name="path"/>, as a start
    /// reads them from <see cref="BakedPath"/>: the build's step that spares every start, a fresh
    /// data folder's included, the painting. Null when written; otherwise why not (a recipe that
    /// failed is not baked, so every start still paints it and says so).
    /// </summary>
    public static string? Bake(string path)
    {
        var log = new GameLog();
        var problems = new CaptureLogSink();
        log.AddSink(problems);
        var painted = new GameArtSet(Tunables.Default, log) { Tunables = Tunables.Default, IsPainted = true };
        if (painted.HasFailures)
        {
            return string.Join("; ", problems.Entries.Select(static e => e.Message));
        }
        Parallel.ForEach(painted._images, static image => image.MipLevels = MipChain.Levels(image));
        ArtCache.SaveFile(path, ArtCache.Key(painted._images), painted._images);
        return null;
    }

    /// <summary>Every picture of the set, each once.</summary>
    internal IReadOnlyList<PixelImage> Images => _images;

    /// <summary>Whether a recipe failed and its picture is the placeholder.</summary>
    public bool HasFailures { get; private set; }

    public Tunables Tunables { get; private init; } = null!;

    public bool IsPainted { get; private init; }

    public Sprite Sky { get; }

    /// <summary>The frame round the control that the keyboard or the pad has in focus.</summary>
    public Sprite FocusOutline { get; }

    public Sprite Dust { get; }

    public Sprite FieldGlow { get; }

    public Sprite CircleRing { get; }

    public Sprite HexagonRing { get; }

    /// <summary>A raised or rising spike: deadly.</summary>
    public Sprite Spike { get; }

    /// <summary>A sinking or lowered spike: harmless.</summary>
    public Sprite SunkSpike { get; }

    /// <summary>A white ring, one world unit across, for ripples and marks.</summary>
    public Sprite Ripple { get; }

    /// <summary>Ball pictures, one per skin style (<see cref="PickupArt.BallStyles"/>).</summary>
    public IReadOnlyList<Sprite> Balls { get; }

    public Sprite ShieldBubble { get; }

    public Sprite Gem { get; }

    public Sprite GemIcon { get; }

    public Sprite ShieldBadge { get; }

    /// <summary>Particle pictures, one per style of <see cref="PickupArt.ParticleStyles"/>.</summary>
    public IReadOnlyList<Sprite> Particles { get; }

    public Sprite Button { get; }

    public Sprite Panel { get; }

    public Sprite Disc { get; }

    public Sprite Halo { get; }

    /// <summary>The game's name as a drawn mark, for the home screen.</summary>
    public Sprite Wordmark { get; }

    public Sprite Icon(string name) => _icons[name];

    private static Sprite SafeSprite(string name, Func<Sprite> recipe, float placeholderPixelsPerUnit, GameLog? log, out bool isMade)
    {
        Sprite? made = null;
        var image = ProceduralArt.Make(name, () => (made = recipe()).Image, log);
        isMade = made is not null && ReferenceEquals(made.Image, image);
        return isMade ? made! : new Sprite(name, image, placeholderPixelsPerUnit);
    }
}
