using Gyrex.Content.Art;
using Gyrex.Content.Sound;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Zolt.Localization;

namespace Gyrex.Content;

/// <summary>
/// Builds the game scene as the scene editor would have stored it: every object, component,
/// field value and button binding. Everything is built inside one deferred-lifecycle scope, so
/// no component runs before the whole scene is in place.
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// Builds the scene with the shipped tunables, shell settings, art, sounds and localization table. A game
    /// without a window (<paramref name="isHeadless"/>) gets pictures and clips of the right sizes
    /// that are never painted or synthesized, since nothing would show or sound them.
    /// </summary>
    public static GameSceneRefs Build(Scene scene, Tunables? tunables = null, LocalizedDataManager? strings = null, bool isHeadless = false, ShellSettings? shell = null)
    {
        tunables ??= Tunables.Default;
        var context = new BuildContext(scene, tunables, GameArtSet.For(tunables, isPainted: !isHeadless, scene.Engine.Log), GameSounds.For(isAudible: !isHeadless),
            strings ?? Localization.LocalizationTable.For(scene.Engine), VerdictLists.Default)
        {
            Shell = shell ?? ShellSettings.Default,
        };
        using (scene.DeferLifecycle())
        {
            BuildCamera(context);
            BuildBackground(context);
            BuildField(context);
            BuildControllers(context);
            BuildSound(context);
            BuildShell(context);
            BuildUi(context);
            var refs = context.Refs;
            FocusFrame.Build(scene, context.Art, () => refs.Pause.IsRunUnpaused() && !(ContinueManager.Instance is { } offer && offer.Exists() && offer.isShowContinuePanel));
        }
        return context.Refs;
    }

    /// <summary>What every part of the build shares: inputs, and the references gathered so far.</summary>
    private sealed class BuildContext(Scene scene, Tunables tunables, GameArtSet art, GameSounds sounds, LocalizedDataManager strings, VerdictLists verdicts)
    {
        public Scene Scene { get; } = scene;

        public Tunables T { get; } = tunables;

        public GameArtSet Art { get; } = art;

        public GameSounds Sounds { get; } = sounds;

        public LocalizedDataManager Strings { get; } = strings;

        public VerdictLists Verdicts { get; } = verdicts;

        public ShellSettings Shell { get; init; } = null!;

        public GameSceneRefs Refs { get; } = new();

        public List<ShapeObjectStruct> Shapes { get; } = [];

        public GameObject PickupParent { get; set; } = null!;

        /// <summary>The wall's bounce marks, made with the field, shown by every ball.</summary>
        public WallRipples Ripples { get; set; } = null!;

        /// <summary>The world camera's shake, kicked by the burst where the ball dies.</summary>
        public CameraShake Shake { get; set; } = null!;

        /// <summary>Opens the leaderboard screen; set when it is built, after the screens that call it.</summary>
        public Action RankingOpen { get; set; } = static () => { };

        public GameObject Create(string name, GameObject? parent = null) => Scene.CreateObject(name, parent);
    }
}
