using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>The store popup opened from the home screen: the balance, a video that pays 5 gems, close; and the watch-video popup's objects.</summary>
internal sealed class StorePopup(WidgetKit kit, StoreComtroller store, GemBalance balance)
{
    public (BaseCanvas Popup, RewardManager Rewards) Build(GameObject ui)
    {
        var popup = kit.Screen(ui, "StorePopup", isShown: false, seconds: 0.2f, isZooming: true);
        store.storePopupCanvas = popup;
        var panel = popup.GameObject;
        kit.Dim(panel);
        var card = kit.Card(panel, "Card", new Vector2(0f, 135f), new Vector2(820f, 670f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Picture(card, "Icon", kit.Art.GemIcon, Color.White, Anchor.Top, new Vector2(0f, -120f), new Vector2(130f, 130f));
        kit.Title(card, "store_title", 84f, new Vector2(0f, -245f), new Vector2(740f, 110f));
        var tally = balance.Build(card, "Balance", new Vector2(0f, -35f));
        var watch = kit.Button(card, "storeWatch", Anchor.Middle, new Vector2(0f, -195f), new Vector2(620f, 150f), Palette.ButtonPrimary, "play", "store_watch_video", store.PlayAds);
        kit.Close(card, "storeClose", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, store.CloseStorePopup);
        // The video's gems fly from its control up to the balance.
        balance.Flights(tally, panel, watch.RectTransform);
        return (popup, RewardPopup(ui));
    }

    /// <summary>
    /// The watch-video popup's scene objects: a full-screen cover and a message panel. No control
    /// opens it: its routine waits without ever showing a video, which no player would understand.
    /// </summary>
    private RewardManager RewardPopup(GameObject ui)
    {
        var holder = kit.Create("RewardPopup", ui);
        WidgetKit.Stretch(holder);
        var block = kit.Create("BlockScreen", holder);
        WidgetKit.Stretch(block);
        var cover = block.AddComponent<Platform.Ui.Image>();
        cover.Color = Palette.Dim;
        block.SetActive(false);
        var message = kit.Card(holder, "Notification", new Vector2(0f, 0f), new Vector2(760f, 260f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Label(message, "Text", "store_no_video", 56f, Palette.Text, Anchor.Middle, Vector2.Zero, new Vector2(700f, 200f));
        message.SetActive(false);
        var rewards = holder.AddComponent<RewardManager>();
        rewards.blockScreen = block;
        rewards.notificationObject = message;
        return rewards;
    }
}
