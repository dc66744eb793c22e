using Gyrex.Game.Ads;
using Gyrex.Game.Online;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Screens;

/// <summary>
/// The remote values and the push messages: components with nothing on screen. The ad switch the
/// interstitial and the watch-video popup ask is the remote values' one.
/// </summary>
internal sealed class OnlineParts(Scene scene, AdManager ads, RewardManager rewards)
{
    public DataController Build()
    {
        var online = scene.CreateObject("Online");
        var remote = online.AddComponent<DataController>();
        online.AddComponent<CloudMessagingController>();
        ads.isAdSwitchOn = static () => DataController.IsMarlo;
        rewards.isAdSwitchOn = static () => DataController.IsMarlo;
        return remote;
    }
}
