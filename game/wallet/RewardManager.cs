using System.Collections;
using System.Numerics;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Wallet;

/// <summary>
/// A watch-video popup of its own: it covers the screen while it waits for a video, then shows
/// the outcome, and can grant a fixed 20 gems. Its waiting routine never shows a video itself.
/// </summary>
public class RewardManager : Component
{
    private const string GET_REWARD_TEXT = "You got 20 GEM";
    private const int VideoExitGems = 20;

    public GameObject blockScreen = null!;
    public GameObject notificationObject = null!;
    public bool isShowRewardPanel;
    [ThreadStatic]
    private static RewardManager? _instance;
    private bool showingVideo;
    private TextLabel? notificationText;

    /// <summary>The remote ad switch; the scene binds it to the profile's mirror of that value.</summary>
    internal Func<bool> isAdSwitchOn = static () => true;

    private TweenHandle _closing;

    public static RewardManager? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    protected override void Awake()
    {
        _instance = this;
        notificationText = notificationObject.GetComponentInChildren<TextLabel>(includeInactive: true);
    }

    public void OnWatchVideoClicked()
    {
        isShowRewardPanel = true;
        blockScreen.SetActive(true);
        if (isAdSwitchOn())
        {
            StartRoutine(WaitForLoadVideo());
        }
    }

    public void RewardWhenVideoExit()
    {
        Engine.Service<GemWallet>().Earn(VideoExitGems);
        if (notificationText is not null)
        {
            notificationText.Text = GET_REWARD_TEXT;
        }
        showingVideo = false;
    }

    public void OnClose()
    {
        _closing = Engine.Tweens.ScaleTo(blockScreen, Vector3.Zero, 0.3f).SetOnComplete(() =>
        {
            isShowRewardPanel = false;
            blockScreen.SetActive(false);
        });
    }

    // The panels are the scene's, not this component's: a routine or a tween left running after
    // the component is gone would still switch them.
    protected override void OnDestroy()
    {
        StopAllRoutines();
        _closing.Cancel();
    }

    private IEnumerator WaitForLoadVideo()
    {
        showingVideo = false;
        notificationObject.SetActive(false);
        // Single precision on purpose: the sum of 0.2s reaches 7 only after 36 waits.
        var t = 0f;
        do
        {
            t += 0.2f;
            yield return Wait.Seconds(0.2f);
        }
        while (t < 7.0f);
        blockScreen.SetActive(false);
        if (showingVideo)
        {
            yield break;
        }
        notificationObject.SetActive(true);
        yield return Wait.Seconds(1f);
        notificationObject.SetActive(false);
    }
}
