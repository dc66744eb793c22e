using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Device;

/// <summary>
/// The device and the application: data folder, device identifier, system language, network
/// reachability, opening an address, quitting. Main thread, except <see cref="IsNetworkReachable"/>
/// which any thread may read.
/// </summary>
public sealed class DeviceServices
{
    public const string DeviceIdFileName = "device-id";

    // The interface list is read at most this often; the answer in between is the cached one.
    private static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(2);

    private readonly Engine _engine;
    private readonly object _reachabilityGate = new();
    private string? _deviceId;
    private bool _isReachable;
    private long _reachabilityCheckedAt = long.MinValue;
    private bool _isRefreshing;

    internal DeviceServices(Engine engine, string dataFolder)
    {
        _engine = engine;
        DataFolder = Path.GetFullPath(dataFolder);
        AddressLauncher = LaunchBrowser;
    }

    /// <summary>The persistent data folder of the game (preferences, log, device identifier, local files).</summary>
    public string DataFolder { get; }

    private GameLog Log => _engine.Log;

    /// <summary>
    /// A random identifier made on first use and kept in the data folder, so it names this
    /// installation and nothing about the hardware. When the folder cannot be written the
    /// identifier lasts for this session only.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(DataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormedId(stored))
                {
                    return stored;
                }
                Log.Warning($"Device identifier in {path} is malformed; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device identifier cannot be read from {path} ({e.Message}); a new one is made.");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(DataFolder);
            // Written beside and renamed, so a crash never leaves half an identifier.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A warning: an unwritable data folder has already been reported as the error it is.
            Log.Warning($"Device identifier cannot be saved to {path} ({e.Message}); it lasts for this session only.");
        }
        return id;
    }

    private static bool IsWellFormedId(string text) => text.Length == 32 && Guid.TryParseExact(text, "N", out _);

    /// <summary>English name of the system's user-interface language ("English", "Japanese", …).</summary>
    public string SystemLanguage => LanguageName(SystemCulture());

    /// <summary>Two-letter code of the system language ("en", "ja", …).</summary>
    public string SystemLanguageCode => SystemCulture() is var culture && culture.Equals(CultureInfo.InvariantCulture) ? "en" : culture.TwoLetterISOLanguageName;

    /// <summary>Replaces the system culture, for tests and for a player who wants another language.</summary>
    public CultureInfo? CultureOverride { get; set; }

    private CultureInfo SystemCulture()
    {
        if (CultureOverride is { } forced)
        {
            return forced;
        }
        var culture = CultureInfo.CurrentUICulture;
        if (!culture.Equals(CultureInfo.InvariantCulture))
        {
            return culture;
        }
        // Invariant globalization or a bare container: fall back to the usual variables.
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (CultureFromLocale(Environment.GetEnvironmentVariable(name)) is { } fromEnvironment)
            {
                return fromEnvironment;
            }
        }
        return English();
    }

    // With invariant globalization no named culture exists at all: the invariant one formats like
    // English, and stands for English wherever a language is asked for.
    private static CultureInfo English()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en");
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>"ja_JP.UTF-8" → ja-JP; "C", "POSIX" and unknown names → null.</summary>
    internal static CultureInfo? CultureFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        if (name is "C" or "POSIX" || name.Length < 2)
        {
            return null;
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            return culture.Equals(CultureInfo.InvariantCulture) ? null : culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    internal static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture))
        {
            return "English";
        }
        while (!culture.IsNeutralCulture && !culture.Parent.Equals(CultureInfo.InvariantCulture))
        {
            culture = culture.Parent;
        }
        var english = culture.EnglishName;
        // "Chinese (Simplified)" and the like keep only the language.
        var cut = english.IndexOf(" (", StringComparison.Ordinal);
        return cut > 0 ? english[..cut] : english;
    }

    /// <summary>Replaces the network check, for tests and for an offline mode.</summary>
    public Func<bool>? ReachabilityProbe { get; set; }

    /// <summary>
    /// Whether a network other than loopback is up. Never blocks the frame: the interface list is
    /// read on a worker thread and the last answer is returned (the first call reads it once).
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (ReachabilityProbe is { } probe)
            {
                return probe();
            }
            lock (_reachabilityGate)
            {
                var now = Stopwatch.GetTimestamp();
                if (_reachabilityCheckedAt == long.MinValue)
                {
                    _isReachable = ProbeInterfaces();
                    _reachabilityCheckedAt = now;
                }
                else if (!_isRefreshing && Stopwatch.GetElapsedTime(_reachabilityCheckedAt, now) > ReachabilityRefresh)
                {
                    _isRefreshing = true;
                    ThreadPool.UnsafeQueueUserWorkItem(static self => self.RefreshReachability(), this, preferLocal: false);
                }
                return _isReachable;
            }
        }
    }

    private void RefreshReachability()
    {
        var answer = ProbeInterfaces();
        lock (_reachabilityGate)
        {
            _isReachable = answer;
            _reachabilityCheckedAt = Stopwatch.GetTimestamp();
            _isRefreshing = false;
        }
    }

    private static bool ProbeInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>Does the actual opening of a checked address; replaced in tests and headless runs.</summary>
    public Func<Uri, bool> AddressLauncher { get; set; }

    /// <summary>
    /// Opens an http or https address in the browser. Anything else (file:, javascript:, a bare
    /// command) is refused with a warning; no shell ever sees the text. Where no browser can be
    /// started the answer is false with a warning; an opener that starts and then fails is
    /// reported with a warning when it ends.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            return AddressLauncher(uri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: no browser could be started ({e.Message}).");
            return false;
        }
    }

    internal static bool TryParseWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>The program that hands an address to the browser outside Windows; replaced in tests.</summary>
    internal string OpenerProgram { get; set; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private bool LaunchBrowser(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // The system's URL handler, not a command interpreter; the address is already checked.
            using var handled = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return handled is not null;
        }
        var opener = OpenerProgram;
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        var process = Process.Start(start);
        if (process is null)
        {
            return false;
        }
        // Drained, so a chatty opener never blocks on a full pipe; its end is watched off the main thread.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.Exited += (_, _) =>
        {
            process.WaitForExit();
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0)
            {
                _engine.MainThread.Post(() => Log.Warning($"Could not open {uri.AbsoluteUri}: {opener} found no browser (it ended with code {code})."));
            }
        };
        process.EnableRaisingEvents = true;
        return true;
    }

    /// <summary>Asks the application to quit at the end of this frame.</summary>
    public void Quit() => _engine.RequestQuit();
}
