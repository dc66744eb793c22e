using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Input;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Autoplay;

/// <summary>
/// Plays the game as a good player would, through the input a person uses: it reads the ball's
/// path, turns the ring with a finger dragged round the ring's centre so that the next touch of the
/// wall lands on a free stretch, and presses the screens' buttons (pairs of runs in each mode:
/// one from the home screen, one replayed from the score screen). It runs at the start of every
/// frame and writes only into its scripted input source.
/// </summary>
public sealed class AutoplayBot : IFrameSystem
{
    private readonly Engine _engine;
    private readonly GameSceneRefs _refs;
    private readonly ScriptedInputSource _input;
    private readonly SharedHand _hand;
    private readonly BotTunables _skill;
    private readonly Tunables _tunables;
    private readonly Random _random;
    private readonly TurnPlanner _planner;
    private readonly RunLog _log;
    private Vector2[] _thornPlaces = [];
    private Vector2[] _thornUp = [];
    private bool[] _raised = [];
    private bool[] _raisedSeen = [];

    private Phase _phase = Phase.Idle;
    private int _adFrames;
    private int _waitFrames;
    private string _nextMode = "circleMode";
    private bool _isReplayNext;

    // Steering state: the committed target angle and the finger's place round the pivot.
    private bool _hasTarget;
    private float _targetAngle;
    private double _patternChangedAt;
    private float _aimError;
    private int _holdFrames;
    private bool _isDragging;
    private float _fingerAngle;

    /// <summary>A bot playing with <paramref name="skill"/>: the tunables' skilled hands unless another profile (the human-like one) is given.</summary>
    public AutoplayBot(Engine engine, GameSceneRefs refs, ScriptedInputSource input, Tunables tunables, int seed, BotTunables? skill = null)
    {
        _engine = engine;
        _log = RunLog.Install(engine, refs);
        _log.RunFinished += OnRunFinished;
        _refs = refs;
        _input = input;
        _hand = new SharedHand(input);
        _tunables = tunables;
        _skill = skill ?? tunables.Bot;
        _random = new Random(seed);
        _planner = new TurnPlanner
        {
            SpikeHalfWidth = tunables.Thorns.SpikeWidth * 0.25f,
            SpikeHeight = tunables.Thorns.SpikeHeight + tunables.Thorns.HighPos,
            CandidateStepDegrees = _skill.CandidateStepDegrees,
        };
    }

    /// <summary>Receives a line per decision, for tuning the bot; null in normal play.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>False: the hand stays off everything (a finger down is lifted) until it is true again.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>False: the bot only steers runs and leaves the screens' buttons to someone else.</summary>
    public bool IsPressingButtons { get; set; } = true;

    /// <summary>Runs finished so far, in order.</summary>
    public IReadOnlyList<RunRecord> Runs => _log.Runs;

    private enum Phase
    {
        Idle,
        Clicking,
    }

    /// <summary>Registers the bot to run first in every frame; its hand shares the engine's input with the person's device.</summary>
    public static AutoplayBot Install(Engine engine, GameSceneRefs refs, Tunables tunables, int seed, BotTunables? skill = null)
    {
        var input = engine.Service<InputSystem>();
        if (input.Source is not ScriptedInputSource scripted)
        {
            scripted = new ScriptedInputSource();
            input.Source = scripted;
        }
        var bot = new AutoplayBot(engine, refs, scripted, tunables, seed, skill);
        engine.AddSystem(FramePhase.BeginFrame, bot);
        // The screens ask whether a person or the bot is at the wheel.
        engine.SetService(bot);
        return bot;
    }

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        // A windowed backend installs its own source after start-up: the person's device, which the
        // bot's hand takes in under its own fingers rather than shutting out.
        var system = _engine.GetService<InputSystem>();
        if (system is not null && !ReferenceEquals(system.Source, _hand))
        {
            _hand.Person = ReferenceEquals(system.Source, _input) ? null : system.Source;
            system.Source = _hand;
        }
        if (_phase == Phase.Clicking)
        {
            FinishClick();
            return;
        }
        if (IsPlaying && CloseFullScreenAd())
        {
            return;
        }
        if (!IsPlaying)
        {
            ReleaseFinger();
            _hasTarget = false;
            return;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (!IsPressingButtons)
        {
            SteerOrRest();
        }
        else if (_refs.ContinuePanel.ActiveSelf)
        {
            AnswerContinueOffer();
        }
        else if (IsShownAndSettled(_refs.HomePanel.Enable, _refs.HomePanel.OnTransition))
        {
            ReleaseFinger();
            Click(_nextMode);
        }
        else if (_refs.ScorePanel.Enable && _refs.Game.replayButton.ActiveSelf && _refs.Game.homeButton.ActiveSelf && IsSettled(_refs.Game.replayButton) && IsSettled(_refs.Game.homeButton))
        {
            ReleaseFinger();
            Click(_isReplayNext ? "replay" : "home");
        }
        else
        {
            SteerOrRest();
        }
    }

    /// <summary>A full-screen ad covers the game: look at it for a moment, then press its close control.</summary>
    private bool CloseFullScreenAd()
    {
        if (AdsSdk.Of(_engine)?.Presenter is not { IsFullScreenShowing: true } ads)
        {
            _adFrames = 0;
            return false;
        }
        ReleaseFinger();
        _hasTarget = false;
        if (++_adFrames >= _skill.AdLookFrames)
        {
            _adFrames = 0;
            _input.MovePointer(ads.CloseControl.Center);
            _input.PressPointer();
            _phase = Phase.Clicking;
        }
        return true;
    }

    private void SteerOrRest()
    {
        if (_refs.Game.PauseButton.ActiveSelf && _refs.PlayPanel.Enable && !_refs.PausePopup.Enable && !_refs.ContinuePanel.ActiveSelf)
        {
            Steer();
        }
        else
        {
            ReleaseFinger();
        }
    }

    private void OnRunFinished(RunRecord run)
    {
        _hasTarget = false;
        // Two runs per mode: one started from home, the next replayed from the score screen.
        _isReplayNext = !_isReplayNext;
        if (!_isReplayNext)
        {
            _nextMode = run.Mode == "circle" ? "hexagonMode" : "circleMode";
        }
    }

    private void AnswerContinueOffer()
    {
        ReleaseFinger();
        var panel = _refs.ContinuePanel;
        if (_refs.Continue.isShowContinuePanel && !_refs.Continue.showingPanel && MathF.Abs(panel.Transform.LocalScale.X - 1f) < 0.02f)
        {
            Click("continue");
        }
    }

    private static bool IsShownAndSettled(bool isEnabled, bool isMoving) => isEnabled && !isMoving;

    private static bool IsSettled(Platform.Scenes.GameObject button) => MathF.Abs(button.Transform.LocalScale.X - 1f) < 0.01f;

    private void Click(string buttonName)
    {
        if (!_refs.Buttons.TryGetValue(buttonName, out var button))
        {
            throw new InvalidOperationException($"The scene has no button named '{buttonName}'.");
        }
        var rect = button.RectTransform.ScreenRect;
        _input.MovePointer(rect.Center);
        _input.PressPointer();
        _phase = Phase.Clicking;
    }

    private void FinishClick()
    {
        _input.ReleasePointer();
        _phase = Phase.Idle;
        // Let the screens start their transitions before looking again.
        _waitFrames = 6;
    }

    private void Steer()
    {
        var ball = _refs.Run.currentBallController;
        if (ball is null || !ball.Exists() || ball.ballRigodbody is null || ball.IsDead)
        {
            ReleaseFinger();
            _hasTarget = false;
            return;
        }
        ReadThorns();
        var centre = ToXY(_refs.Ring.Transform.Position);
        var angle = _refs.Ring.Transform.Angle;
        var wall = new WallGeometry(_refs.Game.CurrentGameMode == GameMode.HexCircle ? RingShape.Hexagon : RingShape.Circle, centre, _tunables.Ring.Radius, _tunables.Ball.Radius);
        var body = ball.ballRigodbody;
        var position = ToXY(ball.Transform.Position);
        var velocity = body.Velocity;
        var gravity = new Vector2(0f, _tunables.Physics.GravityY * _tunables.Ball.GravityScale);

        var now = _engine.Time.Time;
        var isReacting = now - _patternChangedAt < _skill.ReactionSeconds;
        if (!isReacting)
        {
            if (!WallPath.TryPredict(wall, angle, position, velocity, gravity, 3f, out var hit))
            {
                ReleaseFinger();
                return;
            }
            // A settled choice is kept while it stays safe; an unsafe one is looked at again, but not
            // on every frame: a person sticks with a decision for a moment.
            var keep = _hasTarget && (_holdFrames-- > 0 || IsStillSafe(wall, position, velocity, gravity));
            if (!keep)
            {
                var reach = _skill.MaxTurnDegreesPerSecond * MathF.Max(0.05f, hit.Seconds - 0.03f);
                var plan = _planner.Plan(wall, angle, position, velocity, gravity, _thornPlaces, _thornUp, _raised, reach);
                if (plan.HasHit)
                {
                    _targetAngle = angle + plan.TurnDegrees + _aimError;
                    _hasTarget = true;
                    _holdFrames = 3;
                    Trace?.Invoke($"t={now:F2} plan turn={plan.TurnDegrees:F0} clear={plan.Clearance:F2} hitIn={plan.SecondsToHit:F2} reach={reach:F0} angle={angle:F0}");
                }
            }
        }
        if (!_hasTarget)
        {
            ReleaseFinger();
            return;
        }
        var remaining = Wrap(_targetAngle - angle);
        if (MathF.Abs(remaining) < 0.4f)
        {
            ReleaseFinger();
            return;
        }
        var step = Math.Clamp(remaining, -_skill.MaxTurnDegreesPerSecond * _engine.Time.UnscaledDeltaTime, _skill.MaxTurnDegreesPerSecond * _engine.Time.UnscaledDeltaTime);
        DragFinger(centre, step);
    }

    /// <summary>The committed target still lands clear of raised thorns (thorns change after every point).</summary>
    private bool IsStillSafe(in WallGeometry wall, Vector2 position, Vector2 velocity, Vector2 gravity)
    {
        if (!WallPath.TryPredict(wall, _targetAngle, position, velocity, gravity, 3f, out var hit))
        {
            return false;
        }
        return _planner.ClearanceAlong(wall, _targetAngle, position, hit, _thornPlaces, _thornUp, _raised) >= _skill.SafetyMarginDegrees * MathF.PI / 180f * wall.Radius;
    }

    private void ReadThorns()
    {
        var thorns = _refs.Thorns;
        var count = thorns.thornControllersList.Count;
        if (_thornPlaces.Length != count)
        {
            _thornPlaces = new Vector2[count];
            _thornUp = new Vector2[count];
            _raised = new bool[count];
            _raisedSeen = new bool[count];
        }
        var changed = false;
        for (var i = 0; i < count; i++)
        {
            var thorn = thorns.thornList[i].Transform;
            _thornPlaces[i] = new Vector2(thorn.LocalPosition.X, thorn.LocalPosition.Y);
            var up = Vector3.Transform(Vector3.UnitY, thorn.LocalRotation);
            _thornUp[i] = Vector2.Normalize(new Vector2(up.X, up.Y));
            var isRaised = thorns.thornControllersList[i].IsRaised;
            changed |= isRaised != _raisedSeen[i];
            _raisedSeen[i] = isRaised;
            _raised[i] = isRaised;
        }
        if (changed)
        {
            // A person misjudges each new pattern a little, and by the same amount until it changes.
            _patternChangedAt = _engine.Time.Time;
            _aimError = Gaussian(_skill.AimNoiseDegrees);
            _hasTarget = false;
        }
    }

    /// <summary>Moves the finger round the ring's centre on screen by <paramref name="degrees"/>.</summary>
    private void DragFinger(Vector2 ringCentreWorld, float degrees)
    {
        var pivot = _refs.Camera.WorldToScreen(new Vector3(ringCentreWorld, 0f));
        var radius = _skill.PointerRadiusPixels;
        if (!_isDragging)
        {
            // Start below the ring's centre, where no control of the play screen lies.
            _fingerAngle = -90f;
            _input.MovePointer(pivot + Polar(radius, _fingerAngle));
            _input.PressPointer();
            _isDragging = true;
            return;
        }
        _fingerAngle += degrees;
        _input.MovePointer(pivot + Polar(radius, _fingerAngle));
    }

    private void ReleaseFinger()
    {
        if (_isDragging)
        {
            _input.ReleasePointer();
            _isDragging = false;
        }
    }

    private float Gaussian(float sigma)
    {
        if (sigma <= 0f)
        {
            return 0f;
        }
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2)) * sigma;
    }

    private static Vector2 Polar(float radius, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(c * radius, s * radius);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
