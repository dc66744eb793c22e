/*
 * Checks how localized text and pictures reach their listeners: when an injector pushes, in which
 * language, and what a missing key gives. Most tests create a Game, enable a two-language table
 * with the single key "hello", and add injectors whose pushes are collected in a list, so that the
 * list shows both the values and the number of pushes. The Game has to exist before the table is
 * enabled, because enabling reads the device language and the stored choice from the engine. That
 * engine's device is set to en-US, so the table starts in English.
 */
using Gyrex.Platform.Render;
using Zolt.Localization;

namespace Zolt.Tests.Localization;

public sealed class InjectorTests
{
    private static LocalizedDataManager Enabled()
    {
        var table = LocalizedDataManagerTests.Table(["English", "Japanese"], ["hello"], "Hello", "こんにちは");
        table.Enable();
        return table;
    }

    /// <summary>
    /// The listener is attached in the setup callback, together with the source and key, so the
    /// push made when the injector first comes alive is already in the list the caller gets.
    /// </summary>
    private static (LocalizedStringInjector Injector, List<string> Pushed) Injector(Game game, LocalizedDataManager table, string language)
    {
        var pushed = new List<string>();
        var injector = game.Harness.Add<LocalizedStringInjector>("label", i =>
        {
            i.source = table;
            i._keyLanguage = language;
            i._keyID = "hello";
            i.stringChanged.AddListener(pushed.Add);
        });
        return (injector, pushed);
    }

    [Fact]
    public void AnInjectorWithoutALanguageFollowsTheCurrentOne()
    {
        using var game = new Game();
        var table = Enabled();
        var (injector, pushed) = Injector(game, table, "");
        // With no language named the index is -1, which the table's lookup answers in its current
        // language.
        Assert.Equal(-1, injector.keyLanguageID);
        Assert.Equal(["Hello"], pushed);
        table.defaultLanguageID = "Japanese";
        Assert.Equal(["Hello", "こんにちは"], pushed);
    }

    [Fact]
    public void AnInjectorNamingALanguageKeepsItAndStillPushesOnEveryChange()
    {
        using var game = new Game();
        var table = Enabled();
        var (injector, pushed) = Injector(game, table, "English");
        Assert.Equal(0, injector.keyLanguageID);
        table.defaultLanguageID = "Japanese";
        table.defaultLanguageID = "English";
        // One push comes from the start and one from each of the two changes. The text stays
        // "Hello" throughout, so an injector with a fixed language does not filter out repeats.
        Assert.Equal(["Hello", "Hello", "Hello"], pushed);
    }

    [Fact]
    public void ADisabledInjectorMissesChangesAndCatchesUpOnceWhenEnabled()
    {
        using var game = new Game();
        var table = Enabled();
        var (injector, pushed) = Injector(game, table, "");
        injector.Enabled = false;
        table.defaultLanguageID = "Japanese";
        table.defaultLanguageID = "English";
        table.defaultLanguageID = "Japanese";
        // The list is checked before enabling again, to tell a push that came while disabled from
        // the one that catches up.
        Assert.Equal(["Hello"], pushed);
        injector.Enabled = true;
        Assert.Equal(["Hello", "こんにちは"], pushed);
    }

    [Fact]
    public void ALabelShownAndHiddenEveryFrameAllocatesNothingAndEachShownLabelHearsAChangeOnce()
    {
        using var game = new Game();
        var table = Enabled();
        var others = Enumerable.Range(0, 20).Select(_ => Injector(game, table, "")).ToList();
        var (blinking, pushed) = Injector(game, table, "");
        // Room for 1000 entries is reserved because a growing list would allocate inside the
        // measured stretch and spoil the count of zero.
        pushed.Capacity = 1000;
        void Blink(int times)
        {
            for (var i = 0; i < times; i++)
            {
                blinking.Enabled = false;
                game.Step();
                blinking.Enabled = true;
                game.Step();
            }
        }
        // The first rounds are a warm-up: one-time allocations happen here, before the counter is
        // read.
        Blink(50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Blink(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        others[3].Injector.Enabled = false;
        table.defaultLanguageID = "Japanese";
        // 252 is 1 push at the start, 50 + 200 from enabling again, and 1 for the change to
        // Japanese. Enabling pushes even when the language has not changed.
        Assert.Equal(252, pushed.Count);
        Assert.Equal("こんにちは", pushed[^1]);
        Assert.All(others.Where((_, i) => i != 3), o => Assert.Equal(["Hello", "こんにちは"], o.Pushed));
        // This label was disabled before the change, so it still has only its first push.
        Assert.Equal(["Hello"], others[3].Pushed);
    }

    [Fact]
    public void AnInjectorPushesAgainWhenItsObjectIsFirstDrawn()
    {
        using var f = new Zolt.Tests.Canvas.CanvasFixture();
        var table = Enabled();
        var pushed = new List<string>();
        Gyrex.Platform.Ui.CanvasGroup group;
        using (f.Engine.Scene.DeferLifecycle())
        {
            var panel = f.Engine.Scene.CreateObject("panel", f.Root);
            panel.AddComponent<Gyrex.Platform.Ui.RectTransform>().SizeDelta = new System.Numerics.Vector2(400f, 400f);
            group = panel.AddComponent<Gyrex.Platform.Ui.CanvasGroup>();
            // With zero alpha on the panel the label is enabled but not drawn, which separates the
            // push on enabling from the one on first drawing.
            group.Alpha = 0f;
            var label = f.Engine.Scene.CreateObject("label", panel);
            label.AddComponent<Gyrex.Platform.Ui.RectTransform>().SizeDelta = new System.Numerics.Vector2(200f, 100f);
            label.AddComponent<Gyrex.Platform.Ui.Image>();
            var injector = label.AddComponent<LocalizedStringInjector>();
            injector.source = table;
            injector._keyID = "hello";
            injector.stringChanged.AddListener(pushed.Add);
        }
        f.Step(2);
        Assert.Equal(["Hello"], pushed);
        group.Alpha = 1f;
        f.Step(3);
        // The language never changed, so the second "Hello" comes from the label being drawn for
        // the first time.
        Assert.Equal(["Hello", "Hello"], pushed);
    }

    [Fact]
    public void ATextureInjectorPushesNothingForAMissingKey()
    {
        using var game = new Game();
        var table = Enabled();
        var pushed = new List<Sprite?>();
        game.Harness.Add<LocalizedTextureInjector>("picture", i =>
        {
            i.source = table;
            i._keyID = "flag";
            i.textureChanged.AddListener(pushed.Add);
        });
        // The listener is still called once, with null as the value, so it must accept null.
        Assert.Equal([null], pushed);
    }

    [Fact]
    public void ReferencesReadTheCurrentLanguageAtEveryRead()
    {
        using var game = new Game();
        var table = Enabled();
        var text = new LocalizedString { source = table, idKey = "hello" };
        var missing = new LocalizedString { source = table, idKey = "nope" };
        Assert.Equal("Hello", text.Value);
        table.defaultLanguageID = "Japanese";
        // The same reference object gives the new text, so it must not keep the value of its first
        // read.
        Assert.Equal("こんにちは", text.Value);
        Assert.Equal("", missing.Value);
        Assert.Null(new LocalizedTexture { source = table, idKey = "nope" }.Value);
    }
}
