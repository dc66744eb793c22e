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
        // Widened, then held within the integer range: a huge reward must not wrap the balance
        // round to a large debt (nor a huge spend to a fortune).
        numberOfGem = (int)Math.Clamp((long)numberOfGem + _add, int.MinValue, int.MaxValue);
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
