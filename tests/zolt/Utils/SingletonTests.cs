/*
 * Checks who holds the shared instance of a singleton component or data asset, and when that place
 * becomes free, along with small list and vector helpers. For both kinds the first to register
 * keeps the place, later ones are turned away, and destroying the holder lets a new one in. The
 * private types here are minimal subclasses, each with its own instance slot because the base
 * class is generic over the subclass.
 */
using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Zolt.Utils;

namespace Zolt.Tests.Utils;

public sealed class SingletonTests
{
    /// <summary>
    /// Counts the singleton hooks, so tests can tell a registered instance from a rejected one: a
    /// rejected panel never gets SingletonAwake.
    /// </summary>
    private sealed class Panel : SingletonBase<Panel>
    {
        public int Awakened;
        public int Destroyed;

        protected override void SingletonAwake() => Awakened++;

        protected override void SingletonOnDestroy() => Destroyed++;
    }

    private sealed class Keeper : SingletonDontDestroy<Keeper>
    {
    }

    [Fact]
    public void TheFirstStaysAndALaterOneRemovesOnlyItselfWithAWarning()
    {
        using var game = new Game();
        var first = game.Engine.Scene.CreateObject("first").AddComponent<Panel>();
        var secondObject = game.Engine.Scene.CreateObject("second");
        var second = secondObject.AddComponent<Panel>();
        game.Step();
        Assert.Same(first, Panel.Instance);
        Assert.Equal(1, first.Awakened);
        Assert.Equal(0, second.Awakened);
        // Only the surplus component is destroyed. Its object stays, since it may carry other
        // components, and the first panel's destroy hook is not run.
        Assert.True(second.IsDestroyed);
        Assert.True(secondObject.Exists());
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Warning && l.Message == "Singleton got override" && l.Context == "second");
        Assert.Equal(0, first.Destroyed);
    }

    [Fact]
    public void DestroyingTheRegisteredOneClearsItAndANewOneTakesItsPlace()
    {
        using var game = new Game();
        var first = game.Engine.Scene.CreateObject("first").AddComponent<Panel>();
        game.Engine.Scene.Destroy(first);
        game.Step();
        Assert.Null(Panel.Instance);
        Assert.Equal(1, first.Destroyed);
        var next = game.Engine.Scene.CreateObject("next").AddComponent<Panel>();
        Assert.Same(next, Panel.Instance);
    }

    [Fact]
    public void TheDontDestroyKindSurvivesASceneLoad()
    {
        using var game = new Game();
        var keeper = game.Engine.Scene.CreateObject("keeper").AddComponent<Keeper>();
        // The scene is replaced by an empty one, so the keeper can only be found afterwards if its
        // object was kept across the load.
        game.Engine.LoadScene(_ => { });
        game.Step();
        Assert.True(keeper.Exists());
        Assert.Same(keeper, Keeper.Instance);
    }

    private sealed class Palette : SemitonDataAsset<Palette>
    {
    }

    [Fact]
    public void TheFirstEnabledAssetStaysRegisteredUntilItIsDestroyed()
    {
        using var game = new Game();
        var first = new Palette { Name = "first" };
        var second = new Palette { Name = "second" };
        first.Enable();
        second.Enable();
        Assert.Same(first, Palette.LastInstance);
        // Enabling the second asset neither replaces the first nor logs, so the message appears
        // once.
        Assert.Single(game.Lines, l => l.Message == "Palette Semiton applied");
        first.Disable();
        // Disabling does not free the place; only Destroy does. The second asset, enabled earlier,
        // is not promoted then, and the third registers through its own Enable.
        Assert.Same(first, Palette.LastInstance);
        first.Destroy();
        var third = new Palette { Name = "third" };
        third.Enable();
        Assert.Same(third, Palette.LastInstance);
    }

    [Fact]
    public void ListStackOperationsTreatTheLastElementAsTheTop()
    {
        var list = new List<string>();
        // On an empty list Pop and PeekLast return null instead of throwing, and they leave the
        // list empty.
        Assert.Null(list.Pop());
        Assert.Null(list.PeekLast());
        Assert.Empty(list);
        list.Push("a");
        Assert.Equal("a", list.PeekFirst());
        Assert.Equal("a", list.PeekLast());
        list.Push("b");
        Assert.Equal("b", list.Pop());
        Assert.Equal(["a"], list);
        // Each helper returns a vector with one component replaced and the other two kept.
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).ChangeY(9));
        Assert.Equal(new Vector3(7, 2, 3), new Vector3(1, 2, 3).ChangeX(7));
        Assert.Equal(new Vector3(1, 2, 0), new Vector3(1, 2, 3).ChangeZ(0));
    }
}
