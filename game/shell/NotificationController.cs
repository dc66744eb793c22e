using System.Collections;
using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt;

namespace Gyrex.Game.Shell;

/// <summary>
/// Watches the back key and owns two transient panels: the toast, which grows in, holds and
/// shrinks away by itself, and the message popup, which stays until closed. A first back press
/// shows "Press Again To Exit"; a second within the exit window quits.
///
/// On a desktop the back key (Escape, the mouse's back button) is also the key that closes what
/// lies on top: a press first goes to <see cref="backSteps"/>, topmost first, and only when none of
/// them is open is it the exit key. So a press over a popup closes that popup, and a press during
/// a run pauses it, as P does; with neither the exit prompt behaves as it always has.
///
/// The toast and the exit window run on unscaled time: a back press during a pause leaves game
/// time stopped under the pause popup, and the prompt still comes and goes in real seconds.
/// </summary>
public class NotificationController : SingletonBase<NotificationController>
{
    internal const float ExitWindowSeconds = 3f;
    internal const float ExitToastSeconds = 3f;
    internal const float ScaleSeconds = 0.2f;

    internal TextLabel notiText = null!;
    internal GameObject notiPanel = null!;
    internal TextLabel popupText = null!;
    internal GameObject popupPanel = null!;
    internal RoutineHandle showingRoutine;
    internal bool isPrepareExit;
    internal float timeWaiting;

    /// <summary>The exit prompt in the current language; the scene keeps it in step with the table.</summary>
    internal string exitPromptText = "Press Again To Exit";

    /// <summary>What a back press closes before it is the exit key, topmost first; the scene lists them.</summary>
    internal readonly List<BackStep> backSteps = [];

    /// <summary>The message popup is up and not on its way out.</summary>
    internal bool isPopupShown;

    // Looked up again only while the engine has none, so a frame costs no service lookup.
    private InputSystem? _input;

    protected override void Start() => notiPanel.SetActive(false);

    protected override void Update()
    {
        if ((_input ??= Engine.GetService<InputSystem>()) is { WasBackPressed: true } && !TakeBackStep())
        {
            OnEscapeEvent();
        }
        if (isPrepareExit)
        {
            timeWaiting -= Engine.Time.UnscaledDeltaTime;
            if (timeWaiting < 0f)
            {
                isPrepareExit = false;
            }
        }
    }

    public void ShowNoti(string message, float time)
    {
        // A toast still showing gives way to the new one: left running, its shrink would cut the new one short.
        HideNoti();
        notiText.Text = message;
        showingRoutine = StartRoutine(ShowAniamtion(time));
    }

    public void HideNoti()
    {
        StopRoutine(showingRoutine);
        Engine.Tweens.CancelAll(notiPanel);
        notiPanel.SetActive(false);
    }

    public void ShowPopupWithText(string text)
    {
        isPopupShown = true;
        popupText.Text = text;
        popupPanel.Transform.LocalScale = Vector3.Zero;
        popupPanel.SetActive(true);
        Engine.Tweens.ScaleTo(popupPanel, Vector3.One, ScaleSeconds);
    }

    public void HidePopup()
    {
        isPopupShown = false;
        var panel = popupPanel;
        Engine.Tweens.ScaleTo(panel, Vector3.Zero, ScaleSeconds).SetOnComplete(() => panel.SetActive(false));
    }

    /// <summary>Closes the topmost open step, if there is one; false leaves the press to the exit prompt.</summary>
    private bool TakeBackStep()
    {
        foreach (var step in backSteps)
        {
            if (step.IsOpen())
            {
                Engine.Log.Debug($"XXXXX Back closes {step.Name}");
                step.Close();
                return true;
            }
        }
        return false;
    }

    private void OnEscapeEvent()
    {
        if (isPrepareExit)
        {
            Engine.Log.Debug("XXXXX Quit application");
            Engine.Device.Quit();
            return;
        }
        timeWaiting = ExitWindowSeconds;
        isPrepareExit = true;
        ShowNoti(exitPromptText, ExitToastSeconds);
    }

    internal IEnumerator ShowAniamtion(float time)
    {
        var panel = notiPanel;
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(true);
        Engine.Tweens.ScaleTo(panel, Vector3.One, ScaleSeconds).SetUnscaledTime(true);
        yield return Wait.UnscaledSeconds(MathF.Max(0f, time - (2f * ScaleSeconds)));
        Engine.Tweens.ScaleTo(panel, Vector3.Zero, ScaleSeconds).SetUnscaledTime(true).SetOnComplete(() => panel.SetActive(false));
    }
}
