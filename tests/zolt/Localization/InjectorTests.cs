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
        Assert.Equal(["Hello"], pushed);
        injector.Enabled = true;
        Assert.Equal(["Hello", "こんにちは"], pushed);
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
        Assert.Equal("こんにちは", text.Value);
        Assert.Equal("", missing.Value);
        Assert.Null(new LocalizedTexture { source = table, idKey = "nope" }.Value);
    }
}
