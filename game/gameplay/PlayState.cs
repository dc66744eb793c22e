using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Zolt.EzCanvas;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The pause control of the play screen: stops game time and opens the pause popup. On the
/// desktop a run also pauses itself when the window loses focus.
/// </summary>
public class PlayState : Component
{
    internal BaseCanvas pausePopup = null!;

    private bool _hadFocus = true;
    private RunSession? _session;

    public void OnPauseButtonClicked()
    {
        SoundManager.Instance?.PlayClickSound();
        Engine.Time.TimeScale = 0f;
        pausePopup.Show(false);
    }

    public void OnResumeClicked()
    {
        pausePopup.Hide(false);
        SoundManager.Instance?.PlayClickSound();
        Engine.Time.TimeScale = 1f;
    }

    public void OnQuitClicked()
    {
        pausePopup.Hide(false);
        SoundManager.Instance?.PlayClickSound();
        GameController.Instance.OnQuitGameOnPlayState();
        Engine.Time.TimeScale = 1f;
    }

    // Only a loss seen while this control runs counts: a run started in an unfocused window is not paused at once.
    protected override void OnEnable() => _hadFocus = Engine.Screen.HasFocus;

    protected override void Update()
    {
        var hasFocus = Engine.Screen.HasFocus;
        if (_hadFocus && !hasFocus && IsRunUnpaused())
        {
            Engine.Log.Debug("XXXXX Focus lost, pausing");
            OnPauseButtonClicked();
        }
        _hadFocus = hasFocus;
    }

    internal bool IsRunUnpaused()
    {
        return (_session ??= Engine.Service<RunSession>()).IsRunning && Engine.Time.TimeScale > 0f && !pausePopup.Enable;
    }

    /// <summary>
    /// A key may pause now: a run is under way and not paused, and the continue offer does not
    /// cover the pause control (a click could not reach it then, and the offer answers the key itself).
    /// </summary>
    internal bool IsPausableByKey
    {
        get
        {
            var offer = ContinueManager.Instance;
            return IsRunUnpaused() && !(offer.Exists() && offer!.isShowContinuePanel);
        }
    }
}
