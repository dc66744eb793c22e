using Gyrex.Game.Shell;

namespace Gyrex.Content.Controllers;

/// <summary>
/// What a back press closes before it is the exit key, topmost first, in the order the screens
/// draw (the later built draws over the earlier): the message popup, the pause, the popups over
/// the home and score screens, the continue offer, the leaderboard; last the run itself, which a
/// back press pauses. The tutorial and the plain screens are left to the exit prompt.
/// </summary>
internal static class BackKeySteps
{
    public static void Build(GameSceneRefs r)
    {
        var notifications = r.Notifications;
        notifications.backSteps.AddRange(
        [
            new("the message popup", () => notifications.isPopupShown, notifications.HidePopup),
            new("the pause", () => r.PausePopup.Enable, r.Pause.OnResumeClicked),
            new("the name popup", () => r.Profile.IsPopupOpen, r.Profile.HidePopup),
            new("the shop", () => r.Shop.Enable, () => r.Shop.Hide(false)),
            new("the store", () => r.StorePopup.Enable, r.Store.CloseStorePopup),
            new("the help", () => r.HelpPopup.Enable, () => r.HelpPopup.Hide(false)),
            new("the settings", () => r.Settings.IsOpen, r.Settings.CloseSettingPopup),
            new("the continue offer", () => r.Continue.IsOfferOpen, () =>
            {
                SoundManager.Instance?.PlayClickSound();
                r.Continue.OnClose();
            }),
            new("the leaderboard", () => r.RankingPopup.Enable, r.Leaderboard.OnHideLeaderboard),
            new("the run", () => r.Pause.IsPausableByKey, r.Pause.OnPauseButtonClicked),
        ]);
    }
}
