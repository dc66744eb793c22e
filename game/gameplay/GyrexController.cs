using System.Numerics;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Runs the playing field of one run: makes the ball, launches it a second later, turns every
/// bounce off the wall into a point and a new wave, places coins and shields, and clears the
/// field when the ball is gone.
/// </summary>
public class GyrexController : Component
{
    internal SpawnThornController spawnThornController = null!;
    internal ItemSpawnController itemSpawnController = null!;
    internal SkinCharacterController skinData = null!;
    internal SkinCharacterController particleData = null!;
    internal int numberThornSpawnPerWave;
    internal ObjectTemplate destroyEffectTemplates = null!;
    internal List<ShapeObjectStruct> listShapeOfAllMode = [];
    private RunSession _session = null!;
    internal bool canSpawnCoin;
    internal BallController? currentBallController;
    internal Rigidbody2D? ringBody;

    [ThreadStatic]
    private static GyrexController? _instance;

    public static GyrexController Instance
    {
        get => _instance!;
        set => _instance = value;
    }

    // Delayed calls of the run (launch, waves, end of run). Clearing the field cancels them, so a
    // run abandoned while they are pending leaves nothing that fires later on the home screen.
    private readonly List<TweenHandle> _pendingCalls = [];
    private GameObject? _waitingBall;
    // The burst stands at the scene root, outside the field: a run quit in the second after the
    // death must not leave it over the home screen.
    private GameObject? _burst;
    private bool _isAwaitingContinue;
    private TweenHandle _gameOverCall;
    private Action _launch = null!;
    private Action _continueLaunch = null!;
    private Action _showWave = null!;
    private Action _gameOver = null!;
    private Action<bool> _onContinueDecided = null!;

    /// <summary>The run's points, as the run session counts them.</summary>
    internal int score => _session.Score;

    /// <summary>The ball created for the run that is still waiting for its launch, if any.</summary>
    internal GameObject? WaitingBall => _waitingBall;

    protected override void Awake()
    {
        Instance = this;
        _session = Engine.Service<RunSession>();
        currentBallController = null;
        _launch = Launch;
        _continueLaunch = ContinueLaunch;
        _showWave = () => spawnThornController.ShowThorn(numberThornSpawnPerWave);
        _gameOver = OnGameOver;
        _onContinueDecided = OnContinueDecided;
    }

    public void OnStartGame(GameMode gameMode)
    {
        ClearPendingRun();
        // Before anything of the run draws a number: the run is decided by its own seed alone.
        Engine.Service<RunOrigin>().Begin(ringBody);
        CreateBall();
        foreach (var shape in listShapeOfAllMode)
        {
            shape.ShapeObject.SetActive(shape.NameMode == gameMode);
        }
        spawnThornController.InitThorns(gameMode);
        canSpawnCoin = false;
        _session.Start(gameMode);
        itemSpawnController.ResetAllItems();
        spawnThornController.HideThorn();
        Track(Engine.Tweens.DelayedCall(GameObject, 1f, _launch));
    }

    public void OnBallSuccess()
    {
        _session.AddPoint();
        numberThornSpawnPerWave += 1;
        spawnThornController.HideThorn();
        // The count is read when the call fires, so two quick points both raise the newer wave.
        Track(Engine.Tweens.DelayedCall(GameObject, 0.2f, _showWave));
        if (score >= 2 && !itemSpawnController.HasCoin)
        {
            canSpawnCoin = false;
        }
        if (score >= 1 && !canSpawnCoin)
        {
            itemSpawnController.SpawnCoin();
            canSpawnCoin = true;
        }
        if (score >= 6 && !itemSpawnController.HasShield && Engine.Random.Range(0, 100) >= 91)
        {
            Engine.Log.Debug("XXXXX Spawn Shield");
            itemSpawnController.SpawnShield();
        }
    }

    public void SpawnDestroyEffect(Vector3 pos)
    {
        var effect = Engine.Scene.Instantiate(destroyEffectTemplates, null, pos, Quaternion.Identity);
        Destroy(effect, 1.0f);
        _burst = effect;
    }

    /// <summary>Called one second after the ball died, unless the continue offer is still up: its answer decides then.</summary>
    public void OnGameOver()
    {
        if (_isAwaitingContinue)
        {
            return;
        }
        ResetGamePlay();
        GameController.Instance.OnGameOver();
    }

    public void ResetGamePlay()
    {
        spawnThornController.HideThorn();
        itemSpawnController.ResetAllItems();
        if (currentBallController.Exists())
        {
            Destroy(currentBallController!.GameObject);
        }
        if (_burst.Exists())
        {
            Destroy(_burst!);
        }
        _burst = null;
        ClearPendingRun();
    }

    /// <summary>
    /// The ball has just died on a thorn: the run ends <paramref name="gameOverDelay"/> seconds
    /// later, and the continue offer is requested now, while the death is still on screen.
    /// </summary>
    internal void OnBallKilled(float gameOverDelay)
    {
        _gameOverCall = Track(Engine.Tweens.DelayedCall(GameObject, gameOverDelay, _gameOver));
        _session.LoseBall();
        var offer = ContinueManager.Instance;
        if (offer.Exists())
        {
            _isAwaitingContinue = true;
            offer!.ShowContinuePanel(_onContinueDecided);
        }
    }

    private void OnContinueDecided(bool isAccepted)
    {
        if (!_isAwaitingContinue)
        {
            return;
        }
        _isAwaitingContinue = false;
        if (!isAccepted)
        {
            // Let go within the first second: the end of the run still comes on its time.
            if (!_gameOverCall.IsActive)
            {
                OnGameOver();
            }
            return;
        }
        // The run goes on with its points and its wave size: a cleared field and a new ball, as at a start.
        Engine.Log.Debug("XXXXX Continue run");
        _session.Continue(ContinueManager.Price);
        ResetGamePlay();
        CreateBall();
        canSpawnCoin = false;
        Track(Engine.Tweens.DelayedCall(GameObject, 1f, _continueLaunch));
    }

    private void Launch()
    {
        if (!TakeWaitingBall())
        {
            return;
        }
        numberThornSpawnPerWave = 3;
        spawnThornController.ShowThorn(3);
    }

    private void ContinueLaunch()
    {
        if (!TakeWaitingBall())
        {
            return;
        }
        spawnThornController.ShowThorn(numberThornSpawnPerWave);
    }

    private bool TakeWaitingBall()
    {
        var ball = _waitingBall;
        _waitingBall = null;
        if (!ball.Exists())
        {
            return false;
        }
        currentBallController = ball!.GetComponent<BallController>();
        currentBallController!.Setup(this);
        return true;
    }

    private void CreateBall()
    {
        var ballSkin = Select(skinData, SkinKeys.Balls.Selection);
        var trail = Select(particleData, SkinKeys.Trails.Selection);
        var template = ballSkin.SkinTemplate
            ?? throw new InvalidOperationException($"Ball skin {ballSkin.GetID} has no template.");
        var ball = Engine.Scene.Instantiate(template, null, Transform.Position, Quaternion.Identity);
        var model = ball.GetComponent<ModelHelper>()
            ?? throw new InvalidOperationException($"Ball template '{template.Name}' carries no ModelHelper.");
        model.ChangeSpriteBall(ballSkin, trail);
        ball.SetActive(true);
        _waitingBall = ball;
    }

    // A damaged or edited preference must not crash the start of a run: fall back to the first entry.
    private SkinInfo Select(SkinCharacterController catalogue, string key)
    {
        var index = Engine.Service<SkinChoices>().Selected(key);
        if (catalogue.Count == 0)
        {
            throw new InvalidOperationException($"The catalogue read through '{key}' is empty.");
        }
        if (index < 0 || index >= catalogue.Count)
        {
            Engine.Log.Warning($"Stored {key} {index} is outside the catalogue of {catalogue.Count}; using entry 0.", GameObject);
            index = 0;
        }
        return catalogue.GetSkin(index);
    }

    private void ClearPendingRun()
    {
        foreach (var call in _pendingCalls)
        {
            call.Cancel();
        }
        _pendingCalls.Clear();
        if (_waitingBall.Exists())
        {
            Destroy(_waitingBall!);
        }
        _waitingBall = null;
        if (_isAwaitingContinue)
        {
            // The run that asked has gone (quit from pause, a new start): the offer goes with it.
            _isAwaitingContinue = false;
            ContinueManager.Instance?.CancelOffer();
        }
    }

    private TweenHandle Track(TweenHandle call)
    {
        for (var i = _pendingCalls.Count - 1; i >= 0; i--)
        {
            if (!_pendingCalls[i].IsActive)
            {
                _pendingCalls.RemoveAt(i);
            }
        }
        _pendingCalls.Add(call);
        return call;
    }
}
