using System.Collections;
using System.Numerics;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The ball: launched along a diagonal, it scores off the wall, collects coins and shields, and
/// dies on a raised thorn unless a shield takes the hit.
/// </summary>
public class BallController : Component, ICollisionHandler, ITriggerHandler
{
    internal float startPower = 30f;
    internal SpriteRenderer shieldObj = null!;
    internal Rigidbody2D ballRigodbody = null!;
    internal GyrexController? _gameManager;
    internal bool isActiveShield;

    // The wait keeps its deadline on the routine, so one instance serves every shield the ball takes.
    private readonly WaitSeconds _shieldTime = new(5f, isUnscaled: false);
    private RoutineHandle _shieldTimer;
    private ShieldCountdown? _countdown;
    private TweenHandle _blink;
    private bool _isDead;
    private Action _endBlink = null!;

    internal bool IsDead => _isDead;

    protected override void Awake()
    {
        _endBlink = EndBlink;
        _countdown = new ShieldCountdown(this);
    }

    protected override void Start() => shieldObj.GameObject.SetActive(isActiveShield);

    public void Setup(GyrexController gameManager)
    {
        _gameManager = gameManager;
        ballRigodbody = GetComponent<Rigidbody2D>()
            ?? throw new InvalidOperationException($"Ball '{Name}' has no Rigidbody2D.");
        // Draws in [-10, 10): ten negative and ten non-negative outcomes, an even chance per sign.
        var x = Engine.Random.Range(-10, 10) < 0 ? -1f : 1f;
        var y = Engine.Random.Range(-10, 10) < 0 ? -1f : 1f;
        ballRigodbody.AddImpulse(new Vector2(x * startPower, y * startPower));
    }

    void ICollisionHandler.OnCollisionBegin(Collision2D collision)
    {
        // A ball still waiting for its launch has no run to report to: nothing it touches counts.
        if (_isDead || _gameManager is null)
        {
            return;
        }
        // Constant texts: a bounce comes every second and must not allocate.
        Engine.Log.Debug("XXXXX Collision");
        if (!collision.GameObject.CompareTag("Wall"))
        {
            return;
        }
        Engine.Log.Debug("XXXXX Wall");
        SoundManager.Instance?.PlayTouchSound();
        _gameManager.OnBallSuccess();
    }

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        // Contacts gathered in the same physics step may still arrive after death: none counts.
        if (_isDead || _gameManager is null)
        {
            return;
        }
        var tag = other.GameObject.Tag;
        if (tag is "Coin" or "Shield")
        {
            Collect(tag);
        }
        else if (tag == "Thorn")
        {
            var thorn = other.GameObject.GetComponentInParent<ThornController>();
            if (isActiveShield)
            {
                SoundManager.Instance?.PlayShieldHit();
                StopShieldTimer();
                shieldObj.GameObject.SetActive(false);
                isActiveShield = false;
                thorn?.Hide();
                return;
            }
            Die(thorn);
        }
    }

    /// <summary>
    /// What touching a pickup does to the ball and the run: a pickup with a trigger reaches it
    /// through the trigger, one found by distance calls it itself.
    /// </summary>
    internal void Collect(string tag)
    {
        if (_isDead || _gameManager is null)
        {
            return;
        }
        if (tag == "Coin")
        {
            Engine.Log.Debug("XXXXX Coin");
            SoundManager.Instance?.PlayCollectSound();
            // One gem for the run and one for the balance, at once.
            Engine.Service<RunSession>().AddGems(1);
            Engine.Service<GemWallet>().Earn(1);
        }
        else if (tag == "Shield")
        {
            Engine.Service<RunSession>().TakeShield();
            Engine.Log.Debug("XXXXX Shield");
            SoundManager.Instance?.PlayShieldCollected();
            StopShieldTimer();
            RestoreShieldAlpha();
            shieldObj.GameObject.SetActive(true);
            isActiveShield = true;
            _shieldTimer = StartRoutine(AnimationShield());
        }
    }

    /// <summary>Five seconds of shield, then it blinks and goes. One countdown is kept and started afresh at each shield.</summary>
    public IEnumerator AnimationShield()
    {
        _countdown!.Reset();
        return _countdown;
    }

    private void StartBlink() =>
        _blink = Engine.Tweens.AlphaTo(shieldObj.GameObject, 0.3f, 0.3f)
            .SetLoopPingPong(5)
            .SetOnComplete(_endBlink);

    // The shield's routine written out by hand, so that taking a shield makes no iterator: it waits
    // once, then starts the blink. Reused only after the routine before it was stopped.
    private sealed class ShieldCountdown(BallController ball) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = ball._shieldTime;
                    return true;
                case 1:
                    Current = null;
                    ball.StartBlink();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    private void Die(ThornController? thorn)
    {
        Engine.Log.Debug("XXXXX Thorn");
        _isDead = true;
        SoundManager.Instance?.PlayWrongSound();
        _gameManager!.SpawnDestroyEffect(Transform.Position);
        thorn?.StartRoutine(thorn.HitAnimation());
        _gameManager.OnBallKilled(1f);
        // Inactive at once so the physics drops the body before the deferred destruction.
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    private void EndBlink()
    {
        isActiveShield = false;
        shieldObj.GameObject.SetActive(false);
    }

    // Stops both the wait and a blink already under way: a blink left running would hide the next shield.
    // Neither needs a guard: a handle that never started, or has ended, stops as nothing.
    private void StopShieldTimer()
    {
        StopRoutine(_shieldTimer);
        _blink.Cancel();
    }

    private void RestoreShieldAlpha() => shieldObj.Alpha = 1f;
}
