using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Controllers;
using Gyrex.Content.Kit;
using Gyrex.Content.Screens;
using Gyrex.Content.Sound;
using Gyrex.Content.Widgets;
using Gyrex.Content.World;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.Localization;

namespace Gyrex.Content;

/// <summary>
/// Builds the game scene as the scene editor would have stored it: every object, component,
/// field value and button binding. Each part is built by its own type from what the parts before
/// it returned; everything is built inside one deferred-lifecycle scope, so no component runs
/// before the whole scene is in place.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Builds the scene with the shipped tunables, shell settings, art, sounds and localization table. A game
    /// without a window (<paramref name="isHeadless"/>) gets pictures and clips of the right sizes
    /// that are never painted or synthesized, since nothing would show or sound them.
    /// </summary>
    public static GameSceneRefs Build(Scene scene, Tunables? tunables = null, LocalizedDataManager? strings = null, bool isHeadless = false, ShellSettings? shell = null)
    {
        tunables ??= Tunables.Default;
        shell ??= ShellSettings.Default;
        strings ??= Localization.LocalizationTable.For(scene.Engine);
        var art = GameArtSet.For(tunables, isPainted: !isHeadless, scene.Engine.Log, scene.Engine.Device.DataFolder);
        var sounds = GameSounds.For(isAudible: !isHeadless);
        using (scene.DeferLifecycle())
        {
            var templates = new PieceTemplates(tunables, art);
            var (camera, shake) = new CameraRig(scene, tunables, art).Build();
            var drift = new Backdrop(scene, tunables, art).Build();
            var field = new Field(scene, tunables, art, templates).Build();
            var run = new RunControllers(scene, tunables, templates, new SkinCatalogues(scene, art, templates)).Build(field, shake);
            var sound = new SoundSetup(scene, sounds).Build();
            var (settings, notifications, localFile) = new AppShell(scene, shell).Build();

            // The screens, in drawing order: later ones draw over earlier ones. A screen that
            // another opens is built after it, over it, and binds itself to the control that opens it.
            var ui = scene.CreateObject("UI");
            ui.AddComponent<RectTransform>();
            ui.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080f, 1920f);
            Dictionary<string, Button> buttons = [];
            var kit = new WidgetKit(scene, art, strings, sound.PlayClickSound, buttons);
            var game = run.Game;

            var home = new HomeScreen(kit, tunables, game, run.Wallet, run.Store, settings).Build(ui);
            // The dust stands still while the home screen is at rest.
            drift.rest = home.Panel.GameObject.GetComponent<IdleScreen>();
            var tutorial = new TutorialScreen(kit, tunables, home.Panel, home.Tutorial, home.Ranking).Build(ui);
            var (play, pause) = new PlayScreen(kit, game, tunables, templates, camera, field.Thorns, field.Ring).Build(ui);
            var (score, scoreRanking) = new ScoreScreen(kit, VerdictLists.Default, game, run.Store).Build(ui);
            var (ranking, leaderboard) = new RankingScreen(kit, home.Ranking, scoreRanking).Build(ui);
            var continuePanel = new ContinueOffer(kit, run.Continue).Build(ui);
            var (settingsPopup, language, toggles) = new SettingsPopup(kit, settings, sound).Build(ui);
            var help = new HelpScreen(kit, shell, home.Help).Build(ui);
            var balance = new GemBalance(kit);
            var (storePopup, rewards) = new StorePopup(kit, run.Store, balance).Build(ui);
            var shop = new ShopScreen(kit, run.BallSkins, run.Trails, balance, home.Shop).Build(ui);
            var (profile, nameField) = new NamePopup(kit, home.Profile, home.WelcomeName).Build(ui);
            var remote = new OnlineParts(scene, run.Ads, rewards).Build();
            // Last of the screens: a pause can come at any moment, the continue offer included, and its controls must stay reachable.
            var pausePopup = new PausePopup(kit, pause).Build(ui);
            // Over even the pause: the toast takes no touch, and a back press may come during a pause.
            new NotificationLayer(kit, notifications).Build(ui);
            // Over every screen on a canvas of its own; the keys and pad belong to the ring while a run is steered.
            FocusFrame.Build(scene, art, () => pause.IsRunUnpaused() && !(ContinueManager.Instance is { } offer && offer.Exists() && offer.isShowContinuePanel));

            game.HomePanel = home.Panel;
            game.TutorialPanel = tutorial;
            game.PlayStatePanel = play;
            game.ScoreStatePanel = score;

            var refs = new GameSceneRefs
            {
                Camera = camera,
                Field = field.Field,
                Ring = field.Ring,
                RingBody = field.RingBody,
                RingInput = field.RingInput,
                Thorns = field.Thorns,
                Pickups = run.Pickups,
                Game = game,
                Run = run.Run,
                Wallet = run.Wallet,
                Sound = sound,
                Continue = run.Continue,
                Pause = pause,
                HomePanel = home.Panel,
                TutorialPanel = tutorial,
                PlayPanel = play,
                ScorePanel = score,
                PausePopup = pausePopup,
                RankingPopup = ranking,
                ContinuePanel = continuePanel,
                Leaderboard = leaderboard,
                Profile = profile,
                RemoteData = remote,
                WelcomeName = home.WelcomeName,
                NameField = nameField,
                Ads = run.Ads,
                Store = run.Store,
                Rewards = rewards,
                StorePopup = storePopup,
                Shop = shop,
                BallSkins = run.BallSkins,
                Trails = run.Trails,
                Settings = settings,
                SettingsPopup = settingsPopup,
                Language = language,
                Notifications = notifications,
                HelpPopup = help,
                LocalFile = localFile,
                Buttons = buttons,
                Toggles = toggles.ToDictionary(t => t.Name, t => t.Toggle),
            };
            BackKeySteps.Build(refs);
            return refs;
        }
    }
}
