using Gyrex.Content;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>
/// The home screen in a real window, with a person's input sent through the display: at rest it
/// shows a third of its frames, and a key, a pointer move and a click each bring every frame back
/// from the frame the game first sees them. Frames run on a fixed 1/60 s, and the rest rate counts
/// that time, so which frames are drawn is the same on a busy machine as on an idle one.
/// </summary>
public sealed class HomeRestRateWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // At rest a frame is shown when a twentieth of a second has passed since the last one: every
    // third frame at 1/60 s. A window left unshown for half a second of the clock is shown again
    // whatever the rate, so a machine drawing slower than four frames a second would show more.
    private const int RestFrames = 60;

    // Input holds the full rate for half a second (30 frames); the first ten are enough to tell.
    private const int FramesAfterInput = 10;

    private const ulong LeftShiftKeysym = 0xffe1;

    [WindowFact(NeedsInputInjection = true)]
    public void Home_at_rest_drops_to_its_rest_rate_and_a_key_a_pointer_move_or_a_click_brings_every_frame_back_at_once()
    {
        using var display = XvfbDisplay.Start();
        using var x = XTestInput.Open();
        using var game = new TestGame(seed: 5);
        game.Prefs.SetString("DefaultLocalizedLanguage", "English");
        GameSystems.Install(game.Engine, Tunables.Default);
        game.Build(scene => GameScene.Build(scene));
        var hand = new Hand(game.Engine, x);
        game.Engine.AddSystem(FramePhase.BeginFrame, hand);
        game.Engine.AddSystem(FramePhase.AfterUpdate, hand);
        game.Engine.AddSystem(FramePhase.EndFrame, hand);

        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Width = Width,
            Height = Height,
            Frames = 3000,
            IsMuted = true,
            TargetFps = 60,
            FixedFrameTime = 1.0 / 60.0,
            AfterFrame = hand.Drawn,
        });

        Assert.Equal(0, code);
        Assert.True(hand.IsDone, $"the hand stopped at '{hand.Stage}' after {game.Engine.Time.FrameCount} frames");
        Assert.Equal(["start", "key", "pointer move", "click"], hand.RestDrawn.Select(r => r.After));
        foreach (var (after, atRest, drawn) in hand.RestDrawn)
        {
            // Nothing but the preview moved all along, or the count says nothing of the rest rate.
            Assert.True(atRest == RestFrames, $"after the {after}, only {atRest} of {RestFrames} frames were at rest");
            Assert.True(drawn is >= RestFrames / 3 and <= RestFrames / 2, $"after the {after}, {drawn} of {RestFrames} frames at rest were drawn");
        }
        Assert.Equal(["key", "pointer move", "click"], hand.AfterInput.Select(r => r.Input));
        foreach (var (input, frames) in hand.AfterInput)
        {
            Assert.True(frames.All(f => f.IsDrawn), $"after the {input} was seen, frames {string.Join(", ", frames.Where(f => !f.IsDrawn).Select(f => f.Frame))} were left out");
        }
        game.AssertNoErrors();
    }

    /// <summary>Acts at the start of a frame, sees what the game read after its update, and is told after the frame whether it was drawn.</summary>
    private sealed class Hand(Engine engine, XTestInput x) : IFrameSystem
    {
        // By the engine's frame count, whether the frame ended at rest and whether it was drawn.
        private readonly Dictionary<long, (bool IsAtRest, bool IsDrawn)> _frames = [];
        private IEnumerator<bool>? _steps;
        private string? _watched;
        private long _seenAt;
        private int _restInARow;

        public string Stage { get; private set; } = "start";

        public bool IsDone { get; private set; }

        public List<(string After, int AtRest, int Drawn)> RestDrawn { get; } = [];

        public List<(string Input, List<(long Frame, bool IsDrawn)> Frames)> AfterInput { get; } = [];

        public void Drawn(long frame, bool isDrawn)
        {
            var now = engine.Time.FrameCount;
            _frames[now] = (_frames.GetValueOrDefault(now).IsAtRest, isDrawn);
        }

        public void RunPhase(FramePhase phase)
        {
            var input = engine.Service<InputSystem>();
            switch (phase)
            {
                case FramePhase.BeginFrame when !IsDone:
                    _steps ??= Script().GetEnumerator();
                    if (!_steps.MoveNext())
                    {
                        IsDone = true;
                        engine.RequestQuit();
                    }
                    break;
                case FramePhase.AfterUpdate when _watched is not null && _seenAt == 0:
                    var isSeen = _watched switch
                    {
                        "key" => input.IsKeyDown(Key.LeftShift),
                        "pointer move" => input.PointerDelta != default,
                        _ => input.IsPrimaryDown,
                    };
                    _seenAt = isSeen ? engine.Time.FrameCount : 0;
                    break;
                case FramePhase.EndFrame:
                    var isAtRest = engine.Screen.IsOnlyIdleMotion;
                    _restInARow = isAtRest ? _restInARow + 1 : 0;
                    _frames[engine.Time.FrameCount] = (isAtRest, false);
                    break;
            }
        }

        // One step a frame, taken at its start, when every frame before it is known.
        private IEnumerable<bool> Script()
        {
            // Settled, and past the half second for which the pointer's first reading holds the full rate.
            while (_restInARow < 40 || x.FindWindow(Width, Height) is null)
            {
                yield return true;
            }
            var window = x.FindWindow(Width, Height)!.Value;
            foreach (var step in Rest("start"))
            {
                yield return step;
            }
            foreach (var step in Input("key", () => x.Key(LeftShiftKeysym, isDown: true), () => x.Key(LeftShiftKeysym, isDown: false)))
            {
                yield return step;
            }
            // The empty sky left of the tagline, away from every control.
            foreach (var step in Input("pointer move", () => x.MovePointer(window.X + 30, window.Y + 300), static () => { }))
            {
                yield return step;
            }
            foreach (var step in Input("click", () => x.Button(1, isDown: true), () => x.Button(1, isDown: false)))
            {
                yield return step;
            }
        }

        private IEnumerable<bool> Input(string name, Action press, Action release)
        {
            Stage = name;
            (_watched, _seenAt) = (name, 0);
            press();
            // A person's key or button is down for a few frames.
            for (var i = 0; i < 4; i++)
            {
                yield return true;
            }
            release();
            while (_seenAt == 0)
            {
                yield return true;
            }
            _watched = null;
            var last = _seenAt + FramesAfterInput;
            while (engine.Time.FrameCount <= last)
            {
                yield return true;
            }
            AfterInput.Add((name, [.. Enumerable.Range(0, FramesAfterInput + 1).Select(i => (_seenAt + i, _frames[_seenAt + i].IsDrawn))]));
            // Past the input's hold of the full rate again.
            _restInARow = 0;
            while (_restInARow < 40)
            {
                yield return true;
            }
            foreach (var step in Rest(name))
            {
                yield return step;
            }
        }

        private IEnumerable<bool> Rest(string after)
        {
            Stage = $"rest after the {after}";
            var first = engine.Time.FrameCount;
            while (engine.Time.FrameCount < first + RestFrames)
            {
                yield return true;
            }
            var frames = Enumerable.Range(0, RestFrames).Select(i => _frames[first + i]).ToList();
            RestDrawn.Add((after, frames.Count(f => f.IsAtRest), frames.Count(f => f.IsDrawn)));
        }
    }
}
