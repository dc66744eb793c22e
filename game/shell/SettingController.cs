using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Game.Shell;

/// <summary>
/// Opens and closes the settings popup and flips music and effects through the sound manager,
/// which owns the switches and their stored keys. The flips act only while the popup's root is
/// active, so toggle events fired while it is closed (the sound manager setting the toggles at
/// start-up) change nothing.
/// </summary>
public class SettingController : Component
{
    public bool isTurnOnSFX;
    public bool isTurnOnBGM;
    public GameObject SettingPopupGO = null!;

    [ThreadStatic]
    private static SettingController? _instance;

    public static SettingController? Instance => _instance.Exists() ? _instance : null;

    private GameObject PopupRoot => SettingPopupGO.Parent ?? SettingPopupGO;

    /// <summary>Opened and not yet closing: the popup still answers a close.</summary>
    internal bool IsOpen { get; private set; }

    protected override void Awake() => _instance = this;

    // The records start from the stored switches, read by the sound manager's rule (0 is on), so
    // the first tap on a toggle flips the switch the toggle shows, whatever the scene set here.
    protected override void Start()
    {
        isTurnOnBGM = Engine.Prefs.GetInt("bgmSound") == 0;
        isTurnOnSFX = Engine.Prefs.GetInt("sfxSound") == 0;
    }

    public void OpenSettingPopup()
    {
        IsOpen = true;
        PopupRoot.SetActive(true);
        SettingPopupGO.Transform.LocalScale = Vector3.Zero;
        SoundManager.Instance?.PlayClickSound();
        Engine.Tweens.ScaleTo(SettingPopupGO, Vector3.One, 0.5f).SetEase(Ease.Spring);
    }

    public void CloseSettingPopup()
    {
        IsOpen = false;
        SoundManager.Instance?.PlayClickSound();
        var root = PopupRoot;
        Engine.Tweens.ScaleTo(SettingPopupGO, Vector3.Zero, 0.2f).SetOnComplete(() => root.SetActive(false));
    }

    public void TurnOnSFX()
    {
        if (!PopupRoot.ActiveSelf)
        {
            return;
        }
        var old = isTurnOnSFX;
        isTurnOnSFX = !old;
        SoundManager.Instance!.TurnOnSFX(!old);
    }

    public void TurnOnBGM()
    {
        if (!PopupRoot.ActiveSelf)
        {
            return;
        }
        var old = isTurnOnBGM;
        isTurnOnBGM = !old;
        SoundManager.Instance!.TurnOnBGM(!old);
    }
}
