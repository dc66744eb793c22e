using System.Numerics;
using Gyrex.Content.Autoplay;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A brand-new player's first run shows how to turn the ring, over the field and taking no touch,
/// until the ring first turns; from then on it never shows again on this install (remembered in
/// the preferences). The hand sways to and fro as a finger dragging the wheel would.
///
/// While the bot plays, the hint neither shows nor counts as learnt: it speaks to the person at the
/// wheel, and someone watching the bot is not; the bot's turns teach the person nothing, so their
/// own first run still shows it.
/// </summary>
public sealed class FirstTurnHint : Component
{
    internal const string SeenKey = "TurnHintSeen";

    internal GameController game = null!;
    internal GameObject ring = null!;
    internal GameObject hint = null!;
    internal GameObject? hand;

    /// <summary>Degrees the ring must turn before the hint counts as learnt.</summary>
    internal float turnDegrees = 4f;

    private bool _isSeen;
    private bool _isRunning;
    private float _startAngle;
    private float _age;

    protected override void Start()
    {
        _isSeen = Engine.Prefs.GetInt(SeenKey) == 1;
        hint.SetActive(false);
    }

    protected override void Update()
    {
        if (_isSeen)
        {
            return;
        }
        var isRun = game.IsRunInProgress && Engine.GetService<AutoplayBot>() is not { IsPlaying: true };
        if (isRun && !_isRunning)
        {
            _startAngle = ring.Transform.Angle;
            _age = 0f;
            hint.SetActive(true);
        }
        _isRunning = isRun;
        if (!isRun)
        {
            hint.SetActive(false);
            return;
        }
        if (MathF.Abs(Wrap(ring.Transform.Angle - _startAngle)) >= turnDegrees)
        {
            _isSeen = true;
            hint.SetActive(false);
            Engine.Prefs.SetInt(SeenKey, 1);
            return;
        }
        // On game time: under the pause popup the hand rests, so a paused run costs no redraws.
        _age += Engine.Time.DeltaTime;
        if (hand is not null)
        {
            hand.Transform.LocalPosition = new Vector3(MathF.Sin(_age * 2.6f) * 60f, 0f, 0f);
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
