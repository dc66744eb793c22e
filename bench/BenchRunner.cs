using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Gyrex.Bench;

/// <summary>One named benchmark; it reports its figures through <see cref="BenchReport"/>.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(BenchReport report);
}

/// <summary>
/// Collects figures. Each figure is printed beside the baseline it was measured against in the
/// same run, so the ratio means something on any machine.
/// </summary>
public sealed class BenchReport
{
    private readonly TextWriter _out;

    public BenchReport(TextWriter output, IReadOnlyDictionary<string, string>? options = null)
    {
        _out = output;
        Options = options ?? new Dictionary<string, string>();
    }

    /// <summary>The "--name value" options of the command line, by name without the dashes.</summary>
    public IReadOnlyDictionary<string, string> Options { get; }

    /// <summary>The option <paramref name="name"/> as a positive whole number, else <paramref name="fallback"/>.</summary>
    public int IntOption(string name, int fallback) =>
        Options.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    public int FigureCount { get; private set; }

    /// <summary>A figure with its baseline and target; the ratio figure/baseline is printed too.</summary>
    public void Figure(string name, double value, string unit, double baseline, string baselineName, double? target = null)
    {
        FigureCount++;
        var ratio = baseline > 0 ? value / baseline : double.NaN;
        var verdict = target is { } t ? (value <= t ? $"  target <= {Fmt(t)} {unit}: met" : $"  target <= {Fmt(t)} {unit}: MISSED") : "";
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-44} {Fmt(value),12} {unit,-8} baseline {baselineName}: {Fmt(baseline)} {unit} (x{Fmt(ratio)}){verdict}"));
    }

    public void Note(string text) => _out.WriteLine("  " + text);

    private static string Fmt(double v) => double.IsNaN(v) ? "n/a" : v.ToString(v != 0 && Math.Abs(v) < 0.01 ? "0.#####" : "0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// The benchmarks of the engine and the game. bench/ may say <c>using Raylib_cs</c> for its bare
/// baselines (they measure raylib itself); everything else it measures goes through the engine.
/// </summary>
public static class BenchRunner
{
    /// <summary>
    /// Runs every benchmark, or those whose names are given; "--list" (or "--help") prints the names. Any other
    /// "--name value" pair is an option the chosen benchmarks may read.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args is [KillTrials.WriterChild.Command, .. var childArgs])
        {
            return KillTrials.WriterChild.Run(childArgs);
        }
        if (args is [BareWindowChild.Command, .. var bareArgs])
        {
            return BareWindowChild.Run(bareArgs);
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                names.Add("--list");
            }
            else if (args[i] == "--list" || !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                names.Add(args[i]);
            }
            else if (i + 1 < args.Length)
            {
                options[args[i][2..]] = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"Option {args[i]} needs a value.");
                return 2;
            }
        }
        args = [.. names];
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list"))
        {
            Console.WriteLine("usage: Gyrex.Bench [NAME...] [--OPTION VALUE...]   (no name runs every benchmark)");
            Console.WriteLine();
            foreach (var b in all)
            {
                Console.WriteLine($"{b.Name,-24} {b.Description}");
            }
            Console.WriteLine();
            Console.WriteLine("options: --pairs N (interleaved pairs of the window benchmarks), --seconds N (memory),");
            Console.WriteLine("         --minutes N (soak), --game PATH and --compare PATH (the game's gyrex.dll, for start)");
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Use --list.");
            return 2;
        }
        if (Debugger.IsAttached || typeof(BenchRunner).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
        {
            Console.WriteLine("warning: not an optimised build; run with -c Release for meaningful figures");
        }
        // The figures are the game's only if the runtime is set up as the game's process is.
        Console.WriteLine($"runtime: CallCountingDelayMs={AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs") ?? "default"}");
        // Held for the whole run: a display server that starts over when its last client leaves
        // (xvfb-run's does) would otherwise do so between two windows, and the next would open on nothing.
        Gyrex.Platform.Raylib.DisplayConnection? display = null;
        if (Gyrex.Platform.Raylib.RaylibWindow.HasDisplay())
        {
            Gyrex.Platform.Raylib.DisplayConnection.TryOpen(out display);
        }
        using var _ = display;
        var report = new BenchReport(Console.Out, options);
        foreach (var b in chosen)
        {
            Console.WriteLine($"{b.Name}: {b.Description}");
            b.Run(report);
        }
        return 0;
    }
}
