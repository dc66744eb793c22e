using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Shell;

/// <summary>
/// The help popup: a canvas with two links, one to the game's rating page and one to the maker's
/// other games. The addresses are settings; the device opens only http and https ones.
/// </summary>
public class HelpPopup : BaseCanvas
{
    internal Button rateGameButton = null!;
    internal Button moreGameButton = null!;
    internal string urlRateGameAndroid = "";
    internal string urlMoreGameAndroid = "";
    // Addresses for the other mobile store; kept with the scene, opened by nothing on this platform.
    internal string urlRateGameIOS = "";
    internal string urlMoreGameIOS = "";

    public override void Show(bool ignoreTransistion = false)
    {
        base.Show(ignoreTransistion);
        SoundManager.Instance?.PlayClickSound();
    }

    public override void Hide(bool ignoreTransistion = false)
    {
        base.Hide(ignoreTransistion);
        SoundManager.Instance?.PlayClickSound();
    }

    protected override void Start()
    {
        rateGameButton.OnClick.AddListener(OnRateButtonClicked);
        moreGameButton.OnClick.AddListener(OnMoreGameButtonClicked);
    }

    // Without a sound manager the link still opens; only the click is skipped.
    private void OnRateButtonClicked()
    {
        SoundManager.Instance?.PlayClickSound();
        Engine.Device.OpenAddress(urlRateGameAndroid);
    }

    private void OnMoreGameButtonClicked()
    {
        SoundManager.Instance?.PlayClickSound();
        Engine.Device.OpenAddress(urlMoreGameAndroid);
    }
}
