/*
 * Builds the store popup on the UI root and, beside it, the objects of the watch-video popup.
 * BuildStore takes the store controller from c.Refs, hands it the hidden popup and binds both
 * buttons to its methods, then calls BuildRewardPopup, which leaves its manager in c.Refs. Balance
 * also serves the shop screen. The store and the wallet must be in c.Refs beforehand, because both
 * are read while the objects are built.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>The store popup opened from the home screen: the balance, a video that pays 5 gems, close.</summary>
    private static void BuildStore(BuildContext c, GameObject ui)
    {
        var store = c.Refs.Store;
        var popup = Screen(c, ui, "StorePopup", isShown: false, seconds: 0.2f, isZooming: true);
        c.Refs.StorePopup = popup;
        store.storePopupCanvas = popup;
        var panel = popup.GameObject;
        // Touchable, so presses beside the card stop here and do not reach the screen below. Its
        // 2400 units leave 240 spare above and below the canvas's 1920 reference height, for
        // taller displays.
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, panel, "Card", new Vector2(0f, 60f), new Vector2(820f, 820f), Palette.Panel.WithAlpha(1f)).GameObject;
        Picture(c, card, "Icon", c.Art.GemIcon, Color.White, s_top, new Vector2(0f, -120f), new Vector2(130f, 130f));
        Label(c, card, "Title", "store_title", 84f, Palette.Text, s_top, new Vector2(0f, -245f), new Vector2(740f, 110f));
        Balance(c, card, "Balance", new Vector2(0f, 40f));
        MakeButton(c, card, "storeWatch", s_middle, new Vector2(0f, -120f), new Vector2(620f, 150f), Palette.ButtonPrimary, "play", "store_watch_video", store.PlayAds);
        MakeButton(c, card, "storeClose", s_middle, new Vector2(0f, -295f), new Vector2(480f, 130f), Palette.ButtonSecondary, "close", "store_close", store.CloseStorePopup);
        // Parented to the UI root and not to the popup, so hiding the store does not hide the
        // cover or the message with it.
        BuildRewardPopup(c, ui);
    }

    /// <summary>A plate with the gem icon and the wallet's balance, kept in step with the wallet's counter.</summary>
    private static void Balance(BuildContext c, GameObject parent, string name, Vector2 position)
    {
        var row = c.Create(name, parent);
        Place(row, s_middle, position, new Vector2(360f, 120f));
        var plate = row.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = Palette.ButtonSecondary.WithAlpha(0.85f);
        plate.RaycastTarget = false;
        Picture(c, row, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-110f, 0f), new Vector2(84f, 84f));
        // No string key here: the figure comes from the mirror below, not from the string table.
        var value = Label(c, row, "Value", null, 64f, Palette.Text, s_middle, new Vector2(45f, 0f), new Vector2(230f, 100f), TextAlignment.MiddleLeft);
        var mirror = row.AddComponent<TextMirror>();
        mirror.source = c.Refs.Wallet._gemNumerText;
        mirror.target = value;
    }

    /// <summary>
    /// The watch-video popup's scene objects: a full-screen cover and a message panel. No control
    /// opens it: its routine waits without ever showing a video, which no player would understand.
    /// </summary>
    private static void BuildRewardPopup(BuildContext c, GameObject ui)
    {
        var holder = c.Create("RewardPopup", ui);
        Stretch(holder);
        var block = c.Create("BlockScreen", holder);
        Stretch(block);
        var cover = block.AddComponent<Image>();
        cover.Color = Palette.Dim;
        block.SetActive(false);
        var message = Card(c, holder, "Notification", new Vector2(0f, 0f), new Vector2(760f, 260f), Palette.Panel.WithAlpha(1f)).GameObject;
        Label(c, message, "Text", "store_no_video", 56f, Palette.Text, s_middle, Vector2.Zero, new Vector2(700f, 200f));
        message.SetActive(false);
        // The manager sits on the holder, which stays active, while the cover and the message it
        // is given both start switched off.
        var rewards = holder.AddComponent<RewardManager>();
        rewards.blockScreen = block;
        rewards.notificationObject = message;
        c.Refs.Rewards = rewards;
    }
}
