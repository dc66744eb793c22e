using System.Diagnostics;
using System.Numerics;
using Gyrex.Content;
using Gyrex.Game.Gameplay;
using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.App.Tests.Online;

/// <summary>
/// Two games on one PostgreSQL server: the game executable plays a real run on its own and posts
/// its new best; a second game, in a real window, opens its leaderboard from the home screen and
/// shows that entry. The second game's picture is saved (its path is printed) and checked.
/// The board is opened as a player opens it: a click through the display on the Ranking control.
/// </summary>
public sealed class SharedLeaderboardTests
{
    // The longest name the server takes, in wide letters: the row cuts what does not fit its column.
    private const string PlayerName = "Aliceゆき😀ＷＷＷ";

    private const int Width = 540;
    private const int Height = 960;

    [ServerAndWindowFact]
    public void A_best_posted_by_one_game_shows_on_the_leaderboard_of_another()
    {
        using var server = PostgresServer.Start();
        var address = server.Address(server.CreateDatabase());
        var playerFolder = TempFolder.Create("player");
        var folder = TempFolder.Create("shared-board");
        try
        {
            NamePlayer(playerFolder);
            using var player = StartPlayer(playerFolder, address);
            // The best reaches the shared board once an operator's verifier has played its replay.
            using var verifier = GameProcess.Start(["--verify-scores", "--workers", "1", "--database", address, "--data-dir", folder]);
            using var game = new TestGame(seed: 3);
            var backends = new CloudBackends();
            backends.Register(CloudAddress.PostgresScheme, static (a, log) => new PostgresCloudBackend(a, log));
            using var cloud = CloudServices.Install(game.Engine, CloudAddress.Parse(address, game.DataFolder), backends);
            using var display = XvfbDisplay.Start();
            using var x = XTestInput.Open();
            GameSystems.Install(game.Engine, Tunables.Default);
            GameSceneRefs refs = null!;
            game.Build(scene => refs = GameScene.Build(scene));
            var shot = Path.Combine(folder, "leaderboard.png");
            var viewer = new Viewer(game.Engine, refs, shot, x);
            game.Engine.AddSystem(FramePhase.BeginFrame, viewer);
            var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions { Width = Width, Height = Height, Frames = 60 * 120, IsMuted = true, TargetFps = 60, ScreenshotNow = viewer.TakeShot });
            Assert.Equal(0, code);
            Assert.True(viewer.IsDone, $"the viewer stopped at '{viewer.Stage}'; the player's output:\n{player.Output}\nthe verifier's:\n{verifier.OutputSoFar}");
            Console.WriteLine($"Leaderboard of the second game: {shot}");

            var entry = refs.Leaderboard.EntriesOf(GameMode.Circle).Single();
            Assert.Equal(PlayerName, entry.name);
            Assert.Contains($"Attempting to add score {PlayerName} {entry.score}", player.Output, StringComparison.Ordinal);
            var row = refs.Leaderboard.listLeaderboardItems[0].GetComponent<Game.Online.LeaderBoardItem>()!;
            Assert.Equal(("1.", PlayerName, Game.Online.LeaderboardText.Score(entry.score)), (row.orderText.Text, row.nameText.Text, row.scoreText.Text));

            // The first row's plate and its bright name, and the dark, empty second row (canvas units
            // from the centre: the card's top is 890 up, the rows start 385 below it, 98 apart).
            var picture = PngFiles.Read(shot);
            const float firstRowY = 890f - 385f - 46f;
            var firstRow = CanvasPixel(-420f, firstRowY);
            var secondRow = CanvasPixel(-420f, firstRowY - 98f);
            Assert.True(Brightness(picture, firstRow) > Brightness(picture, secondRow) + 20, $"row plate {Brightness(picture, firstRow)} vs empty {Brightness(picture, secondRow)}");
            Assert.True(BrightestIn(picture, CanvasPixel(-270f, firstRowY), CanvasPixel(-150f, firstRowY)) > 180, "the name is drawn on the first row");
            // Between the name's column and the score's nothing is drawn: the long name stops at its edge.
            Assert.True(BrightestIn(picture, CanvasPixel(52f, firstRowY), CanvasPixel(56f, firstRowY)) < 120, "the name is cut at its column");
            game.AssertNoErrors();
        }
        finally
        {
            // The picture stays for a person to look at; the player's data folder goes.
            TempFolder.Delete(playerFolder);
        }
    }

    private static void NamePlayer(string dataFolder)
    {
        var prefs = PreferenceStores.Open(dataFolder, new Platform.Log.GameLog());
        prefs.SetString("PlayerName", PlayerName);
        (prefs as IDisposable)?.Dispose();
    }

    /// <summary>The game executable, playing by itself with no window until it is stopped.</summary>
    private static PlayerProcess StartPlayer(string dataFolder, string address)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "gyrex.dll"), "--headless", "--autoplay", "--seed", "2", "--frames", "100000", "--data-dir", dataFolder])
        {
            info.ArgumentList.Add(argument);
        }
        // The address carries the password: given through the environment, never on a command line.
        info.Environment["GYREX_DATABASE_URL"] = address;
        return new PlayerProcess(Process.Start(info)!);
    }

    private sealed class PlayerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();

        public PlayerProcess(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Append(e.Data);
            process.ErrorDataReceived += (_, e) => Append(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        private void Append(string? line)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
            _process.Dispose();
        }
    }

    /// <summary>
    /// The second player: waits on the home screen until the other's best has arrived, clicks the
    /// Ranking control with the display's pointer, takes the board's picture.
    /// </summary>
    private sealed class Viewer(Engine engine, GameSceneRefs refs, string shot, XTestInput x) : IFrameSystem
    {
        private string? _pending;
        private int _stageFrames;

        public string Stage { get; private set; } = "waiting for the post";

        public bool IsDone { get; private set; }

        public string? TakeShot()
        {
            var path = _pending;
            _pending = null;
            return path;
        }

        public void RunPhase(FramePhase phase)
        {
            _stageFrames++;
            switch (Stage)
            {
                case "waiting for the post" when refs.Leaderboard.EntriesOf(GameMode.Circle).Count > 0
                    && refs.HomePanel.Enable && !refs.HomePanel.OnTransition && x.FindWindow(Width, Height) is { } window:
                    // Engine screen pixels have their origin bottom-left; the display's, top-left.
                    var target = refs.Buttons["homeLeaderboard"].RectTransform.ScreenRect.Center;
                    x.MovePointer(window.X + (int)target.X, window.Y + (Height - (int)target.Y));
                    Next("pressing");
                    break;
                case "pressing" when _stageFrames > 2:
                    x.Button(1, isDown: true);
                    Next("releasing");
                    break;
                case "releasing" when _stageFrames > 2:
                    x.Button(1, isDown: false);
                    Next("settling");
                    break;
                case "settling" when refs.RankingPopup.Enable && !refs.RankingPopup.OnTransition && _stageFrames > 10:
                    _pending = shot;
                    Next("picture");
                    break;
                case "picture" when _pending is null && File.Exists(shot):
                    IsDone = true;
                    engine.RequestQuit();
                    break;
            }
        }

        private void Next(string stage)
        {
            Stage = stage;
            _stageFrames = 0;
        }
    }

    private static Vector2 CanvasPixel(float x, float y) => new(270f + (x * 0.5f), 480f - (y * 0.5f));

    private static int Brightness(Platform.Render.PixelImage image, Vector2 pixel)
    {
        var i = (((int)pixel.Y * image.Width) + (int)pixel.X) * 4;
        return (image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2]) / 3;
    }

    private static int BrightestIn(Platform.Render.PixelImage image, Vector2 from, Vector2 to)
    {
        var best = 0;
        for (var x = (int)from.X; x <= (int)to.X; x++)
        {
            for (var dy = -6; dy <= 6; dy++)
            {
                best = Math.Max(best, Brightness(image, new Vector2(x, from.Y + dy)));
            }
        }
        return best;
    }
}

/// <summary>
/// A test that needs PostgreSQL's programs, a virtual display and the display's test extension for
/// its clicks; skipped, with the reason, where one is missing.
/// </summary>
public sealed class ServerAndWindowFactAttribute : FactAttribute
{
    public ServerAndWindowFactAttribute()
    {
        if (PostgresServer.FindInstallation(out var reason) is null || !XvfbDisplay.IsAvailable(out reason))
        {
            Skip = reason;
        }
        else if (!XTestInput.IsAvailable)
        {
            Skip = "libXtst is not installed (Debian package libxtst6)";
        }
    }
}
