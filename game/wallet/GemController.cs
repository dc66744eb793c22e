using System.Globalization;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The gem wallet: the stored balance, the gems picked up in the current run, and the counter
/// that shows the balance. Every change of the balance is stored at once.
/// </summary>
public class GemController : Component
{
    public TextLabel _gemNumerText = null!;
    private int numberOfGem;
    private int gemCollectedInWave;

    public static GemController? Instance { get; set; }

    public int NumberOfGem => numberOfGem;

    public int GetGemCollectedInWave => gemCollectedInWave;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        numberOfGem = Engine.Prefs.GetInt("GemNumber");
        ShowBalance();
        gemCollectedInWave = 0;
    }

    public void UpdateGemNumber(int _add)
    {
        numberOfGem += _add;
        ShowBalance();
        Engine.Prefs.SetInt("GemNumber", numberOfGem);
    }

    public void UpdateGemCollectedInWave(int _add)
    {
        gemCollectedInWave += _add;
        UpdateGemNumber(_add);
    }

    public void ResetGemCollectedInWave() => gemCollectedInWave = 0;

    public bool IsEnoughCoin(int pay) => numberOfGem >= pay;

    private void ShowBalance() => _gemNumerText.Text = numberOfGem.ToString(CultureInfo.InvariantCulture);
}
