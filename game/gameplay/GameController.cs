using System.Globalization;
using System.Numerics;
using Gyrex.Game.Ads;
using Gyrex.Game.Online;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The flow of the game scene: the four screens, the chosen mode, the score of the run, and the
/// score screen with its best score and verdict at the end of a run.
/// </summary>
public class GameController : Component
{
    internal GameObject circleSceneobject = null!;
    internal TextLabel ScoreText = null!;
    internal BaseCanvas HomePanel = null!;
    internal BaseCanvas TutorialPanel = null!;
    internal BaseCanvas PlayStatePanel = null!;
    internal BaseCanvas ScoreStatePanel = null!;
    internal GameObject PauseButton = null!;
    internal TextLabel currentScoreText = null!;
    internal TextLabel bestScoreText = null!;
    internal GameObject replayButton = null!;
    internal GameObject homeButton = null!;
    // A scene without the leaderboard or the video offer leaves these unset, and they are skipped.
    internal GameObject? leaderBoardButton;
    internal TextLabel coinCollectedText = null!;
    internal GameObject? watchAdsButton;
    internal GameObject newBestScoreEffect = null!;
    internal CongrateTextController CongrateTextController = null!;
    internal List<GameObject> listButtonsInBottom = [];

    [ThreadStatic]
    private static GameController? _instance;

    internal bool isShowedTutorial;
    internal GameMode currentGameMode = GameMode.None;
    internal int _highScore;

    private Action _revealButtons = null!;
    private Action _askForInterstitial = null!;
    private Action _askThenReveal = null!;
    private RunSession? _session;
    private GemWallet _wallet = null!;
    private Rewards _rewards = null!;
    private readonly ScoreTexts _scoreTexts = new();
    private Action<int> _showScore = null!;
    private Action<RewardGrant> _showReward = null!;

    public static GameController Instance => _instance!;

    // Made when the controller is created; asked for here too, so a score read before that finds the run's.
    private RunSession Session => _session ??= Engine.Service<RunSession>();

    /// <summary>The run's points, as the run session counts them.</summary>
    public int CurrentScore
    {
        get => Session.Score;
        set => Session.Overwrite(value);
    }

    public GameMode CurrentGameMode => currentGameMode;

    /// <summary>A run is on the field: between its start and its score screen or quit.</summary>
    internal bool IsRunInProgress => Session.IsRunning;

    protected override void Awake()
    {
        _instance = this;
        _revealButtons = RevealScoreButtons;
        _askForInterstitial = static () => AdManager.Instance?.ShowInterstitial();
        _askThenReveal = () =>
        {
            _askForInterstitial();
            _revealButtons();
        };
        _wallet = Engine.Service<GemWallet>();
        _rewards = Engine.Service<Rewards>();
        _showScore = score => ScoreText.Text = _scoreTexts.Of(score);
        // A paid video doubles the run's gems on the score screen, whichever offer it was.
        _showReward = grant => coinCollectedText.Text = ((long)grant.Amount * 2).ToString(CultureInfo.InvariantCulture);
        Session.ScoreChanged += _showScore;
        _rewards.Granted += _showReward;
        circleSceneobject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_session is not null)
        {
            _session.ScoreChanged -= _showScore;
            _rewards.Granted -= _showReward;
        }
    }

    public void OnPlayButtonClick(string gameMode)
    {
        SoundManager.Instance?.PlayClickSound();
        if (gameMode == "circleMode")
        {
            currentGameMode = GameMode.Circle;
        }
        else if (gameMode == "hexagonMode")
        {
            currentGameMode = GameMode.HexCircle;
        }
        else
        {
            // An unknown name after a Circle run starts Circle again; before any mode was chosen
            // it leaves None, which the next check stops.
            Engine.Log.Warning($"Unknown mode '{gameMode}'; keeping {currentGameMode}.", GameObject);
        }
        if (currentGameMode == GameMode.None)
        {
            // No ring shape and no thorns exist for None: never start a run in it.
            return;
        }
        InitGamePlay(currentGameMode);
    }

    public void ShowTutorialPanel()
    {
        // The flag is never cleared here, so the tutorial opens at most once for this component.
        if (isShowedTutorial)
        {
            return;
        }
        isShowedTutorial = true;
        HomePanel.Hide(false);
        TutorialPanel.Show(false);
    }

    /// <summary>One more point for the run; the score label follows the session.</summary>
    public void UpdateScore() => Session.AddPoint();

    public void OnGameOver()
    {
        Session.End();
        PauseButton.SetActive(false);
        SetUpRewardVideo();
    }

    public void OnResetGame()
    {
        SoundManager.Instance?.PlayClickSound();
        ScoreStatePanel.Hide(false);
        InitGamePlay(currentGameMode);
        Session.Clear();
        PlayStatePanel.Show(false);
    }

    /// <summary>
    /// Begins a new run from zero. The paid continue, which keeps points and wave size, runs
    /// through GyrexController.OnContinueDecided instead.
    /// </summary>
    public void OnContinuePlay() => OnResetGame();

    public void OnHomeButtonClick()
    {
        SoundManager.Instance?.PlayClickSound();
        ScoreStatePanel.Hide(false);
        Session.Clear();
        HomePanel.Show(false);
        circleSceneobject.SetActive(false);
    }

    public void OnQuitGameOnPlayState()
    {
        PauseButton.SetActive(false);
        GyrexController.Instance.ResetGamePlay();
        PlayStatePanel.Hide(false);
        circleSceneobject.SetActive(false);
        Session.Abandon();
        Session.Clear();
        HomePanel.Show(false);
    }

    public void OnExitButtonClick()
    {
        SoundManager.Instance?.PlayClickSound();
        Engine.Device.Quit();
    }

    public void SetupButtonsInBottom(float offsetHeight)
    {
        Engine.Log.Debug("XXXXX SetupButtonsInBottom " + offsetHeight.ToString(CultureInfo.InvariantCulture));
        foreach (var button in listButtonsInBottom)
        {
            var p = button.Transform.LocalPosition;
            button.Transform.LocalPosition = new Vector3(p.X, p.Y + offsetHeight, p.Z);
        }
    }

    private void InitGamePlay(GameMode mode)
    {
        HomePanel.Hide(false);
        PlayStatePanel.Show(false);
        // Re-stored and shown again, as every start has done; the run's gems count from nothing.
        _wallet.Earn(0);
        circleSceneobject.SetActive(true);
        PauseButton.SetActive(true);
        Session.ClearGems();
        GyrexController.Instance.OnStartGame(mode);
    }

    private void SetUpRewardVideo()
    {
        newBestScoreEffect.SetActive(false);
        SetupScorePopup();
        PlayStatePanel.Hide(false);
        var panel = ScoreStatePanel.GameObject;
        panel.Transform.LocalScale = Vector3.Zero;
        ScoreStatePanel.Show(false);
        Engine.Tweens.ScaleTo(panel, Vector3.One, 1.5f).SetEase(Ease.Spring);
        SoundManager.Instance?.PlayVictorySound();
        // The interstitial is asked for before any button of the score screen can be pressed (the ad
        // manager decides whether one shows); the buttons come in right after, while the card still
        // settles, so a replay is in reach well before the card's 1.5 seconds are over.
        Engine.Tweens.DelayedCall(panel, 0.75f, _askThenReveal);
    }

    /// <summary>The preference key of a mode's local best score.</summary>
    public static string BestScoreKey(GameMode mode) => mode == GameMode.Circle ? "HighScore" : "HighScoreHexagon";

    private void SetupScorePopup()
    {
        var key = BestScoreKey(currentGameMode);
        _highScore = Engine.Prefs.GetInt(key);
        newBestScoreEffect.SetActive(CurrentScore > _highScore);
        // Single precision on purpose: a best of 7 gives 4.9000001, so 5 points is already good.
        var isGood = (float)(_highScore * 0.7f) < CurrentScore;
        CongrateTextController.ShowCongrateText(isGood);
        if (CurrentScore > _highScore)
        {
            _highScore = CurrentScore;
            if (LeaderBoardManager.Instance.Exists())
            {
                LeaderBoardManager.Instance!.AddScore(CurrentScore, currentGameMode);
            }
            Engine.Prefs.SetInt(key, CurrentScore);
        }
        var gems = Session.Gems;
        coinCollectedText.Text = _wallet.Texts.Of(gems);
        watchAdsButton?.SetActive(gems > 0 && AdManager.Instance is { } ads && ads.CheckRewardBasedVideoAlready());
        replayButton.SetActive(false);
        homeButton.SetActive(false);
        leaderBoardButton?.SetActive(false);
        currentScoreText.Text = _scoreTexts.Of(CurrentScore);
        bestScoreText.Text = _scoreTexts.Of(_highScore);
    }

    private void RevealScoreButtons()
    {
        Reveal(homeButton);
        Reveal(replayButton);
        if (leaderBoardButton is not null)
        {
            Reveal(leaderBoardButton);
        }
    }

    private void Reveal(GameObject button)
    {
        button.SetActive(true);
        // Growth starts from zero on each reveal, because the previous one left the button at full
        // size.
        button.Transform.LocalScale = Vector3.Zero;
        Engine.Tweens.ScaleTo(button, Vector3.One, 0.5f).SetEase(Ease.BounceOut);
    }
}
