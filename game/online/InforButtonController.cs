using System.Globalization;
using System.Numerics;
using Gyrex.Game.Shell;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Online;

/// <summary>
/// The player's display name: "Anonymous" for a new player, shown on the home screen, changed in
/// a popup whose counter follows every keystroke. The input field itself refuses what cannot be a
/// name (control characters, anything past its limit); what it holds is stored as typed.
/// </summary>
public class InforButtonController : Component
{
    public const string DefaultName = "Anonymous";

    public GameObject inforPopup = null!;
    public GameObject ImageInfor = null!;
    public string nameOfPlayer = "";
    public InputField inputFieldGO = null!;
    public TextLabel countCharacters = null!;
    public TextLabel WelcomePlayerNameText = null!;
    private int numberOfName;
    private int maxLenght;

    [ThreadStatic]
    private static InforButtonController? _instance;

    private Action _deactivatePopup = null!;

    /// <summary>
    /// _instance is not cleared on destruction, so the check is what keeps callers from getting a
    /// dead component.
    /// </summary>
    public static InforButtonController? Instance => _instance.Exists() ? _instance : null;

    /// <summary>The name popup is up and not yet closing.</summary>
    internal bool IsPopupOpen { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        _deactivatePopup = () => inforPopup.SetActive(false);
    }

    protected override void Start()
    {
        nameOfPlayer = Engine.Prefs.GetString("PlayerName");
        if (nameOfPlayer.Length == 0)
        {
            nameOfPlayer = DefaultName;
            Engine.Prefs.SetString("PlayerName", DefaultName);
        }
        else
        {
            WelcomePlayerNameText.Text = nameOfPlayer;
        }
        WelcomePlayerNameText.GameObject.SetActive(true);
        maxLenght = inputFieldGO.CharacterLimit;
        numberOfName = VisibleLength(nameOfPlayer);
        inputFieldGO.Text = nameOfPlayer;
        ShowCount();
    }

    public void OnInforButtonClicked()
    {
        SoundManager.Instance?.PlayClickSound();
        if (inforPopup.ActiveSelf)
        {
            return;
        }
        if (nameOfPlayer.Length > 0)
        {
            inputFieldGO.Text = nameOfPlayer;
        }
        ImageInfor.Transform.LocalScale = Vector3.Zero;
        IsPopupOpen = true;
        inforPopup.SetActive(true);
        Engine.Tweens.ScaleTo(ImageInfor, Vector3.One, 0.5f).SetEase(Ease.Spring);
    }

    public void OnValueChange()
    {
        numberOfName = VisibleLength(inputFieldGO.Text);
        ShowCount();
    }

    // The counter counts what the player sees: an emoji or an accented letter is one, however many
    // UTF-16 units it takes; the field's limit, in those units, still bounds what may be typed.
    private static int VisibleLength(string text) => new StringInfo(text).LengthInTextElements;

    public void OnSaveButtonClicked()
    {
        var typed = inputFieldGO.Text;
        if (typed.Length == 0)
        {
            return;
        }
        // A name the leaderboards would refuse would keep every best of this player off them.
        if (BoardRules.NameProblem(typed) is { } problem)
        {
            Engine.Log.Info($"The name is not saved: {problem}.");
            return;
        }
        var isChanged = typed != Engine.Prefs.GetString("PlayerName");
        nameOfPlayer = typed;
        Engine.Prefs.SetString("PlayerName", typed);
        if (isChanged)
        {
            SendToBoards(typed);
        }
        WelcomePlayerNameText.Text = typed;
        WelcomePlayerNameText.GameObject.SetActive(true);
        HidePopup();
    }

    /// <summary>The new name goes onto this device's entries of both boards; with no database in this session it waits for the next one.</summary>
    private void SendToBoards(string name)
    {
        if (Engine.GetService<CloudDatabase>() is null)
        {
            Engine.Prefs.SetInt(LeaderboardClient.PendingRenameKey, 1);
            return;
        }
        Engine.Service<LeaderboardClient>().SendName(name);
    }

    public void HidePopup()
    {
        IsPopupOpen = false;
        SoundManager.Instance?.PlayClickSound();
        Engine.Tweens.ScaleTo(ImageInfor, Vector3.Zero, 0.2f).SetOnComplete(_deactivatePopup);
    }

    private void ShowCount() =>
        countCharacters.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", numberOfName, maxLenght);
}
