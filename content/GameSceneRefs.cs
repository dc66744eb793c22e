using Gyrex.Game.Ads;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content;

/// <summary>
/// Handles to the built scene for the parts of the program that drive or inspect it from outside
/// (the autoplay bot, tests, benchmarks). The game itself finds its parts through its own fields.
/// </summary>
public sealed class GameSceneRefs
{
    public Camera Camera { get; internal set; } = null!;

    public GameObject Field { get; internal set; } = null!;

    public GameObject Ring { get; internal set; } = null!;

    public Rigidbody2D RingBody { get; internal set; } = null!;

    public RotateCircleController RingInput { get; internal set; } = null!;

    public SpawnThornController Thorns { get; internal set; } = null!;

    public ItemSpawnController Pickups { get; internal set; } = null!;

    public GameController Game { get; internal set; } = null!;

    public GyrexController Run { get; internal set; } = null!;

    public GemController Wallet { get; internal set; } = null!;

    public SoundManager Sound { get; internal set; } = null!;

    public ContinueManager Continue { get; internal set; } = null!;

    public PlayState Pause { get; internal set; } = null!;

    public BaseCanvas HomePanel { get; internal set; } = null!;

    public BaseCanvas TutorialPanel { get; internal set; } = null!;

    public BaseCanvas PlayPanel { get; internal set; } = null!;

    public BaseCanvas ScorePanel { get; internal set; } = null!;

    public BaseCanvas PausePopup { get; internal set; } = null!;

    public BaseCanvas RankingPopup { get; internal set; } = null!;

    public GameObject ContinuePanel { get; internal set; } = null!;

    public LeaderBoardManager Leaderboard { get; internal set; } = null!;

    public InforButtonController Profile { get; internal set; } = null!;

    public DataController RemoteData { get; internal set; } = null!;

    /// <summary>The home screen's label with the player's name.</summary>
    public TextLabel WelcomeName { get; internal set; } = null!;

    public InputField NameField { get; internal set; } = null!;

    public AdManager Ads { get; internal set; } = null!;

    public StoreComtroller Store { get; internal set; } = null!;

    public RewardManager Rewards { get; internal set; } = null!;

    public BaseCanvas StorePopup { get; internal set; } = null!;

    public SkinCharacterUIController Shop { get; internal set; } = null!;

    public SkinCharacterController BallSkins { get; internal set; } = null!;

    public SkinCharacterController Trails { get; internal set; } = null!;

    public SettingController Settings { get; internal set; } = null!;

    /// <summary>The settings popup's root, active while the popup is open.</summary>
    public GameObject SettingsPopup { get; internal set; } = null!;

    public LanguageSwitch Language { get; internal set; } = null!;

    public NotificationController Notifications { get; internal set; } = null!;

    public HelpPopup HelpPopup { get; internal set; } = null!;

    public LoadSaveCheck LocalFile { get; internal set; } = null!;

    /// <summary>Every button of the screens by a stable name ("circleMode", "replay", "pause", ...).</summary>
    public Dictionary<string, Button> Buttons { get; } = [];

    /// <summary>Every toggle of the screens by a stable name ("music", "effects", "English", "Japanese").</summary>
    public Dictionary<string, Toggle> Toggles { get; } = [];
}
