/*
 * Turns the demonstrations' command line into a DemoOptions record. Parse walks the arguments
 * once, replacing the immutable record with a changed copy for each option, and stops at the first
 * argument it cannot accept. Its result has three forms: options with no error, no options with an
 * error line, or neither when help is asked for. A caller must therefore look at the error before
 * it takes null options to mean help.
 */
using System.Globalization;

namespace Gyrex.Demo;

/// <summary>What the demonstrations' command line can set.</summary>
internal sealed record DemoOptions
{
    /// <summary>field, ui or zolt.</summary>
    public string Name { get; init; } = "field";

    public bool IsHeadless { get; init; }

    /// <summary>
    /// Null means that no frame count was given, which differs from an explicit 0.
    /// </summary>
    public long? Frames { get; init; }

    public int? Seed { get; init; }

    /// <summary>
    /// Kept in the order given, neither sorted by frame nor cleared of duplicates.
    /// </summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool IsMuted { get; init; }
}

internal static class DemoCommandLine
{
    /// <summary>
    /// The names are also spelled out in Usage and in Parse's error text, so a new one has to be
    /// added in all three places.
    /// </summary>
    public static readonly string[] Names = ["field", "ui", "zolt"];

    public const string Usage = """
        Usage: gyrex-demo [NAME] [options]

          NAME                    field (the engine's ring and ball, drag to turn; the
                                  default), ui (every widget of the toolkit) or zolt
                                  (sliding screens, a popup stack, touch effects, touring)
          --window WxH            window size in pixels (default 540x960)
          --frames N              run N frames, then exit
          --screenshot FRAME:PATH save frame FRAME as a PNG picture at PATH (may be repeated)
          --seed N                seed of the random numbers
          --mute                  no sound
          --headless              no window and no audio
          -h, --help              this text

        In every demonstration F3 opens and closes the library tour; in field and ui F2
        shows and hides the widget sample.
        """;

    /// <summary>The options, or the one line that says what is wrong with the arguments; null options for --help.</summary>
    public static (DemoOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DemoOptions();
        var screenshots = new List<(long, string)>();
        var hasName = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop past it, so each case may call this only
            // once. It doesn't check for a leading dash: in "--frames --mute" the second word is
            // taken as the number and fails to parse. At the end of the list it gives null, which
            // the cases turn into their own error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "-h" or "--help":
                    // Returns at once, so arguments after the help flag are not checked, though a
                    // bad one before it has already ended in an error.
                    return (null, null);
                case "--headless":
                    options = options with { IsHeadless = true };
                    break;
                case "--mute":
                    options = options with { IsMuted = true };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused
                    // while 0 passes.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        return (null, "--frames needs a whole number of frames.");
                    }
                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    // A leading sign is allowed here, so "--seed -7" works.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return (null, "--seed needs a 32-bit whole number.");
                    }
                    options = options with { Seed = seed };
                    break;
                case "--window":
                    // Lowering the case lets "540X960" pass as well; a missing value becomes an
                    // empty string, which splits into one part and fails the length test.
                    var size = (Value() ?? "").ToLowerInvariant().Split('x');
                    // The length test must come first, since the tests after it index both parts.
                    if (size.Length != 2
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w is < 64 or > 16384 || h is < 64 or > 16384)
                    {
                        return (null, "--window needs WIDTHxHEIGHT in pixels between 64 and 16384.");
                    }
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--screenshot":
                    var shot = Value() ?? "";
                    // Splitting at the first colon leaves later ones to the path: "120:C:/a.png"
                    // gives frame 120 and "C:/a.png".
                    var colon = shot.IndexOf(':');
                    // Catches a missing colon (-1), an empty frame (0) and an empty path (colon
                    // last) before the slices are taken.
                    if (colon <= 0 || colon == shot.Length - 1
                        || !long.TryParse(shot[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                    {
                        return (null, "--screenshot needs FRAME:PATH with a frame number of 1 or more.");
                    }
                    screenshots.Add((frame, shot[(colon + 1)..]));
                    break;
                default:
                    // Tested before the names, so a mistyped option is reported as an option and
                    // not as an unknown demonstration.
                    if (arg.StartsWith('-'))
                    {
                        return (null, $"Unknown option '{arg}'.");
                    }
                    // One name at most, matched exactly and with case, so "UI" is refused and so
                    // is a second "ui".
                    if (hasName || !Names.Contains(arg))
                    {
                        return (null, hasName ? $"Unexpected argument '{arg}'." : $"There is no demonstration '{arg}': field, ui or zolt.");
                    }
                    hasName = true;
                    options = options with { Name = arg };
                    break;
            }
        }
        // Screenshots gather in a list because the option may repeat, and join the record only
        // here; for the other options that take a value, the last one given wins.
        return (options with { Screenshots = screenshots }, null);
    }
}
