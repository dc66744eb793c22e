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
    public required Camera Camera { get; init; }

    public required GameObject Field { get; init; }

    public required GameObject Ring { get; init; }

    public required Rigidbody2D RingBody { get; init; }

    public required RotateCircleController RingInput { get; init; }

    public required SpawnThornController Thorns { get; init; }

    public required ItemSpawnController Pickups { get; init; }

    public required GameController Game { get; init; }

    public required GyrexController Run { get; init; }

    public required GemController Wallet { get; init; }

    public required SoundManager Sound { get; init; }

    public required ContinueManager Continue { get; init; }

    public required PlayState Pause { get; init; }

    public required BaseCanvas HomePanel { get; init; }

    public required BaseCanvas TutorialPanel { get; init; }

    public required BaseCanvas PlayPanel { get; init; }

    public required BaseCanvas ScorePanel { get; init; }

    public required BaseCanvas PausePopup { get; init; }

    public required BaseCanvas RankingPopup { get; init; }

    public required GameObject ContinuePanel { get; init; }

    public required LeaderBoardManager Leaderboard { get; init; }

    public required InforButtonController Profile { get; init; }

    public required DataController RemoteData { get; init; }

    /// <summary>The home screen's label with the player's name.</summary>
    public required TextLabel WelcomeName { get; init; }

    public required InputField NameField { get; init; }

    public required AdManager Ads { get; init; }

    public required StoreComtroller Store { get; init; }

    public required RewardManager Rewards { get; init; }

    public required BaseCanvas StorePopup { get; init; }

    public required SkinCharacterUIController Shop { get; init; }

    public required SkinCharacterController BallSkins { get; init; }

    public required SkinCharacterController Trails { get; init; }

    public required SettingController Settings { get; init; }

    /// <summary>The settings popup's root, active while the popup is open.</summary>
    public required GameObject SettingsPopup { get; init; }

    public required LanguageSwitch Language { get; init; }

    public required NotificationController Notifications { get; init; }

    public required HelpPopup HelpPopup { get; init; }

    public required LoadSaveCheck LocalFile { get; init; }

    /// <summary>Every button of the screens by a stable name ("circleMode", "replay", "pause", ...).</summary>
    public required IReadOnlyDictionary<string, Button> Buttons { get; init; }

    /// <summary>Every toggle of the screens by a stable name ("music", "effects", "English", "Japanese").</summary>
    public required IReadOnlyDictionary<string, Toggle> Toggles { get; init; }
}
