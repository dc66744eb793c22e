/*
 * Checks the language table: how it picks and stores its current language, how lookups fall back,
 * and how its lists become a lookup. Tests build a table with Table or TwoByTwo after creating a
 * Game, then call Enable, which settles the language from the engine's stored preference or,
 * without one, from the device. The lookup itself is built later, by the first GetData, so faults
 * in the lists and edits to them show only around that call.
 */
using System.Globalization;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;
using Zolt.Localization;

namespace Zolt.Tests.Localization;

public sealed class LocalizedDataManagerTests
{
    /// <summary>
    /// Values run language by language, with the keys in order inside each language: the index is
    /// language * number of keys + key. In the two-by-two table "b" in Japanese is 1 * 2 + 1 = 3,
    /// which is "B2". The caller still has to call Enable.
    /// </summary>
    internal static LocalizedDataManager Table(string[] languages, string[] keys, params string[] values)
    {
        var manager = new LocalizedDataManager { languageID = [.. languages] };
        manager.stringLD.Setup(manager);
        manager.textureLD.Setup(manager);
        manager.stringLD.keyIDs = [.. keys];
        manager.stringLD.dataSet = [.. values];
        return manager;
    }

    // Every test starts from an English device unless it says otherwise.
    private static LocalizedDataManager TwoByTwo() => Table(["English", "Japanese"], ["a", "b"], "A1", "B1", "A2", "B2");

    /// <summary>
    /// The region part does not matter for a match, and a language the table lacks, such as French,
    /// gives the first one, index 0.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "Japanese", 1)]
    [InlineData("ja", "Japanese", 1)]
    [InlineData("fr-FR", "English", 0)]
    [InlineData("en-GB", "English", 0)]
    public void FirstStartTakesTheDeviceLanguageAndStoresIt(string culture, string chosen, int index)
    {
        using var game = new Game();
        var table = TwoByTwo();
        // This has to stand between creating the Game, which sets en-US, and Enable, which reads
        // the device language.
        game.Engine.Device.CultureOverride = CultureInfo.GetCultureInfo(culture);
        table.Enable();
        Assert.Equal(chosen, table.defaultLanguageID);
        Assert.Equal(index, table.DefaultLanguageIndex);
        Assert.Equal(chosen, game.Engine.Prefs.GetString(LocalizedDataManager.defaultLanguageCode));
        Assert.Equal("LocalizedDataManager enabled...", game.Lines[0].Message);
        Assert.True(game.HasLine(LogLevel.Debug, "Default Language saved: " + chosen));
    }

    [Fact]
    public void AStoredLanguageTheTableLacksFallsBackToTheFirstAndCorrectsTheStore()
    {
        using var game = new Game();
        game.Engine.Prefs.SetString("DefaultLocalizedLanguage", "Korean");
        var table = TwoByTwo();
        // The device asks for Japanese, which the table has, so ending on English proves that a
        // bad stored value falls back to the first language and not to the device's.
        game.Engine.Device.CultureOverride = CultureInfo.GetCultureInfo("ja-JP");
        table.Enable();
        Assert.True(game.HasLine(LogLevel.Error, "Couldnt found language id, change to English"));
        Assert.Equal("English", table.defaultLanguageID);
        Assert.Equal("English", game.Engine.Prefs.GetString("DefaultLocalizedLanguage"));
    }

    /// <summary>
    /// The Game's device is en-US, so Japanese can only have come from the stored preference.
    /// </summary>
    [Fact]
    public void AStoredChoiceWinsOverTheDevice()
    {
        using var game = new Game();
        game.Engine.Prefs.SetString("DefaultLocalizedLanguage", "Japanese");
        var table = TwoByTwo();
        table.Enable();
        Assert.Equal("Japanese", table.defaultLanguageID);
        Assert.Equal("A2", table.GetData<string>("a"));
    }

    [Fact]
    public void ChangingTheLanguageRaisesOneEventAndRewritingItRaisesNone()
    {
        using var game = new Game();
        var table = TwoByTwo();
        table.Enable();
        var changes = 0;
        table.onChangeDefaultLanguage += () => changes++;
        table.defaultLanguageID = "Japanese";
        Assert.Equal(1, changes);
        // With the stored value gone, assigning the same language must write it back, though it
        // raises no event.
        game.Engine.Prefs.DeleteKey("DefaultLocalizedLanguage");
        table.defaultLanguageID = "Japanese";
        Assert.Equal(1, changes);
        Assert.Equal("Japanese", game.Engine.Prefs.GetString("DefaultLocalizedLanguage"));
    }

    [Fact]
    public void LookupsUseTheGivenLanguageOrTheCurrentOneAndDefaultsForMissingEntries()
    {
        using var game = new Game();
        var table = TwoByTwo();
        table.Enable();
        Assert.Equal("B2", table.GetData<string>(1, "b"));
        // Neither 5 nor -1 is an index in a table of two languages, so both lookups use the
        // current language, English.
        Assert.Equal("A1", table.GetData<string>(5, "a"));
        Assert.Equal("A1", table.GetData<string>(-1, "a"));
        Assert.Equal("B1", table.GetData<string>("b"));
        Assert.Equal("", table.GetData<string>("missing"));
        // A null key counts as a missing one and gives the default, an empty string for text,
        // instead of throwing.
        Assert.Equal("", table.GetData<string>(null!));
        Assert.Null(table.GetData<Sprite>("missing"));
        Assert.Equal("Error typing", Assert.Throws<InvalidOperationException>(() => table.GetData<int>("a")).Message);
        // All the text lookups above share one build of the dictionary, which logs this line when
        // it happens.
        Assert.Single(game.Lines, l => l.Message == "SerializeToDictionary StringDictionary...");
    }

    [Fact]
    public void TheLookupIsBuiltOnceSoLaterEditsOfTheListsDoNotShow()
    {
        using var game = new Game();
        var table = TwoByTwo();
        table.Enable();
        // This first lookup builds the dictionary. Without it the edit below would come before the
        // build and would show.
        Assert.Equal("A1", table.GetData<string>("a"));
        table.stringLD.dataSet[0] = "changed";
        Assert.Equal("A1", table.GetData<string>("a"));
    }

    [Fact]
    public void AShortTableFailsItsFirstLookupAndKeepsTheEntriesBeforeTheFault()
    {
        using var game = new Game();
        // Two languages and two keys need four values, but index 3, "b" in Japanese, is absent.
        var table = Table(["English", "Japanese"], ["a", "b"], "A1", "B1", "A2");
        table.Enable();
        var error = Assert.Throws<InvalidDataException>(() => table.GetData<string>("a"));
        Assert.Contains("'b'", error.Message);
        // The failed build is not tried again: "a" is now found in both languages, and the absent
        // "b" reads as an empty string instead of throwing.
        Assert.Equal("A1", table.GetData<string>("a"));
        Assert.Equal("A2", table.GetData<string>(1, "a"));
        Assert.Equal("", table.GetData<string>(1, "b"));
    }

    [Fact]
    public void ResetMakesTheBlankTwoLanguageTable()
    {
        using var game = new Game();
        var table = new LocalizedDataManager();
        table.Reset();
        Assert.Equal(["English", "Japanese"], table.languageID);
        Assert.Equal(["stringA", "stringB", "stringC"], table.stringLD.keyIDs);
        // Three keys in two languages make six cells, and the last of them, "stringC" in Japanese,
        // reads as blank.
        Assert.Equal(6, table.stringLD.dataSet.Count);
        Assert.Equal(["textureA", "textureB"], table.textureLD.keyIDs);
        Assert.Equal("", table.GetData<string>(1, "stringC"));
        Assert.True(table.stringLD.isSerialized);
    }
}
