/*
 * Checks the services an engine offers about its device: the stored identifier, opening web
 * addresses, the system language, quitting, reachability and the data folder. Most tests use the
 * TestGame's engine, which records opened addresses instead of starting a browser. Others build a
 * second Engine on the same data folder and log, either to act as a later run or to reach the code
 * that starts a real program. Sharing the log lets the TestGame's helpers find that engine's
 * warnings.
 */
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        var id = _game.Engine.Device.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_game.DataFolder, DeviceServices.DeviceIdFileName)));

        // A new engine on the same folder acts as the next start of the game and must read the
        // identifier back from the file.
        var again = new Engine(new EngineOptions { DataFolder = _game.DataFolder, Log = _game.Log });
        Assert.Equal(id, again.Device.DeviceUniqueIdentifier);

        // Content that does not have the expected form is not used: a new identifier is made and a
        // warning is logged.
        File.WriteAllText(Path.Combine(_game.DataFolder, DeviceServices.DeviceIdFileName), "garbage");
        var replaced = new Engine(new EngineOptions { DataFolder = _game.DataFolder, Log = _game.Log }).Device.DeviceUniqueIdentifier;
        Assert.NotEqual(id, replaced);
        Assert.True(_game.HasLog(LogLevel.Warning, "malformed"));
    }

    /// <summary>
    /// Surrounding spaces are tolerated, but the scheme must be written out: "example.org" alone is
    /// refused. Null and empty are refused with a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/more-games", true)]
    [InlineData("http://example.org/rate?id=1&x=2", true)]
    [InlineData("  https://example.org  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? address, bool isOpened)
    {
        Assert.Equal(isOpened, _game.Engine.Device.OpenAddress(address));
        // The test class is built anew for each row, so the record and the log start empty and the
        // counts can only be 0 or 1.
        Assert.Equal(isOpened ? 1 : 0, _game.OpenedAddresses.Count);
        Assert.Equal(isOpened ? 0 : 1, _game.FindLog(LogLevel.Warning, "Refused").Count);
    }

    [Fact]
    public void Without_a_browser_to_start_opening_says_so_with_a_warning_and_answers_false()
    {
        var device = new Engine(new EngineOptions { DataFolder = _game.DataFolder, Log = _game.Log }).Device;
        device.OpenerProgram = "gyrex-no-such-opener";

        Assert.False(device.OpenAddress("https://example.org/rate"));
        Assert.Single(_game.FindLog(LogLevel.Warning, "no browser could be started"));
    }

    [Fact]
    public void An_opener_that_starts_and_fails_is_reported_on_the_main_thread()
    {
        if (!File.Exists("/bin/false"))
        {
            // Systems without this program have nothing to run here, and the test passes without
            // checking anything.
            return;
        }
        var engine = new Engine(new EngineOptions { DataFolder = _game.DataFolder, Log = _game.Log });
        engine.Device.OpenerProgram = "/bin/false";

        // The answer is true because the program did start. That it failed is known only once it
        // has exited, so the failure arrives later as a warning.
        Assert.True(engine.Device.OpenAddress("https://example.org/rate"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The exit is noticed outside the frame loop, so frames must be run for the report to
        // reach the log. The 10 s limit turns a missing report into a failed assertion instead of
        // a hang.
        while (_game.FindLog(LogLevel.Warning, "found no browser").Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            engine.Frame(1 / 60.0);
            Thread.Sleep(5);
        }
        Assert.Single(_game.FindLog(LogLevel.Warning, "/bin/false found no browser (it ended with code 1)"));
    }

    /// <summary>
    /// The region, the encoding after the dot and the modifier after @ do not affect the result:
    /// en_GB.UTF-8 gives English and en. Names are in English whatever the language, so Japanese is
    /// not given in its own script.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "Japanese", "ja")]
    [InlineData("en_GB.UTF-8", "English", "en")]
    [InlineData("fr_FR@euro", "French", "fr")]
    [InlineData("zh_CN.UTF-8", "Chinese", "zh")]
    public void The_system_language_is_named_in_english(string locale, string name, string code)
    {
        var culture = DeviceServices.CultureFromLocale(locale)!;
        _game.Engine.Device.CultureOverride = culture;
        Assert.Equal(name, _game.Engine.Device.SystemLanguage);
        Assert.Equal(code, _game.Engine.Device.SystemLanguageCode);
    }

    /// <summary>
    /// C and POSIX are the neutral locales and name no language; C.UTF-8 adds only an encoding to
    /// one of them. The answer is null, not a default language.
    /// </summary>
    [Theory]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("")]
    [InlineData("C.UTF-8")]
    public void Locales_without_a_language_give_none(string locale) => Assert.Null(DeviceServices.CultureFromLocale(locale));

    [Fact]
    public void Quit_asks_the_engine_to_stop_and_the_driver_ends_the_loop()
    {
        _game.Add<Probe>("exit", p => p.On["Update"] = self => self.Engine.Device.Quit());
        // Quit only sets a request. The frame in which it was made is still finished and counted,
        // so the driver reports 1 of the 100 frames allowed.
        var ran = new HeadlessDriver(_game.Engine).Run(100);
        Assert.Equal(1, ran);
        Assert.True(_game.Engine.IsQuitRequested);
    }

    [Fact]
    public void Reachability_is_answered_without_waiting_on_the_network()
    {
        var device = new Engine(new EngineOptions { DataFolder = _game.DataFolder }).Device;
        var first = device.IsNetworkReachable;
        // Later reads come from the cached answer while a worker refreshes it.
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(first, device.IsNetworkReachable);
        }
        // The TestGame's own flag decides the answer for its engine, so this part does not depend
        // on the machine's network.
        _game.IsNetworkReachable = false;
        Assert.False(_game.Engine.Device.IsNetworkReachable);
    }

    [Fact]
    public void A_bare_engine_in_a_test_process_never_points_at_the_players_folder()
    {
        var folder = new Engine().Device.DataFolder;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The override variable has to be set for the test process before this runs; if it were
        // missing, GetFullPath would throw on null.
        Assert.Equal(Path.GetFullPath(Environment.GetEnvironmentVariable(DataFolders.OverrideVariable)!), folder);
        Assert.DoesNotContain(Path.Combine(home, ".local", "share", DataFolders.AppFolderName), folder);
    }
}
