/*
 * Checks the localization table from three sides: the texts it ships with, the way one table is
 * shared within an engine, and the errors its parser raises. The content tests call Load for a
 * table to read through, while the sharing test uses For, which has to return the same table for
 * the same engine. One test walks the built game scene to match the keys its labels use against
 * those of the table.
 */
using Gyrex.Content.Localization;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests.Localization;

public sealed class LocalizationTableTests
{
    [Fact]
    public void TheShippedTableHasBothLanguagesAndAFullRowForEveryKey()
    {
        using var game = new TestGame();
        var table = LocalizationTable.Load(game.Engine);
        // Fixes the order of the columns, on which the indexes 0 for English and 1 for Japanese
        // below rely.
        Assert.Equal(["English", "Japanese"], table.languageID);
        Assert.True(game.Prefs.HasKey("DefaultLocalizedLanguage"));
        Assert.NotEmpty(table.stringLD.keyIDs);
        foreach (var key in table.stringLD.keyIDs)
        {
            Assert.False(string.IsNullOrWhiteSpace(table.GetData<string>(0, key)), $"English of {key}");
            Assert.False(string.IsNullOrWhiteSpace(table.GetData<string>(1, key)), $"Japanese of {key}");
        }
        Assert.Equal("Press Again To Exit", table.GetData<string>(0, "toast_press_again"));
        Assert.Equal("もう一度押すと終了します", table.GetData<string>(1, "toast_press_again"));
    }

    /// <summary>
    /// Each row is a forbidden word and the column to search. The search is for a substring in any
    /// case, so "coin" also catches "Coins".
    /// </summary>
    [Theory]
    [InlineData("swipe", 0)]
    [InlineData("coin", 0)]
    [InlineData("スワイプ", 1)]
    [InlineData("コイン", 1)]
    public void NoTextSpeaksOfSwipesOrCoinsToADesktopPlayerWhosePickupsAreGems(string word, int language)
    {
        using var game = new TestGame();
        var table = LocalizationTable.Load(game.Engine);
        foreach (var key in table.stringLD.keyIDs)
        {
            Assert.DoesNotContain(word, table.GetData<string>(language, key), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void OneEngineLoadsOneTableAndEveryScreenSharesIt()
    {
        using var f = new GameFixture();
        var table = LocalizationTable.For(f.Game.Engine);
        Assert.Same(table, LocalizationTable.For(f.Game.Engine));
        // The fixture has already built the whole scene by now, so a single log line shows that
        // neither the screens nor the two calls above enabled a second table.
        Assert.Single(f.Game.LogLines, l => l.Message == "LocalizedDataManager enabled...");
        var subtitle = f.Game.Scene.Find("UI")!.FindChild("HomePanel")!.FindChild("Subtitle")!.GetComponent<Gyrex.Platform.Ui.TextLabel>()!;
        // No frame is stepped between this assignment and the check, so the label has to be
        // rewritten by the assignment itself.
        table.defaultLanguageID = "Japanese";
        Assert.Equal("リングを回して、トゲをかわせ。", subtitle.Text);
        // The table belongs to its engine, so a language chosen in one game cannot leak into
        // another.
        using var other = new TestGame();
        Assert.NotSame(table, LocalizationTable.For(other.Engine));
    }

    [Fact]
    public void EveryLabelTheGameSceneBindsHasItsKeyInTheTable()
    {
        using var f = new GameFixture();
        var injectors = new List<LocalizedStringInjector>();
        // Visits inactive objects too, so the labels of closed popups are checked along with the
        // visible ones.
        void Walk(Gyrex.Platform.Scenes.GameObject o)
        {
            injectors.AddRange(o.Components.OfType<LocalizedStringInjector>());
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }
        foreach (var root in f.Game.Scene.Roots)
        {
            Walk(root);
        }
        // A key the table lacks would leave its label silently empty in every language.
        Assert.True(injectors.Count >= 10, $"{injectors.Count} localized labels");
        var keys = LocalizationTable.Load(f.Game.Engine).stringLD.keyIDs;
        var missing = injectors.Where(i => !keys.Contains(i.keyID)).Select(i => $"{i.Name}: {i.keyID}").ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Each row pairs a faulty table with a part of the message it must raise: one value for two
    /// languages, no language at all, and a key given twice. The text has to name the key where one
    /// is at fault, so that its author can find it.
    /// </summary>
    [Theory]
    [InlineData("""{"languages":["English","Japanese"],"strings":{"a":["A"]}}""", "'a' has 1 values for 2 languages")]
    [InlineData("""{"languages":[],"strings":{}}""", "at least one named language")]
    [InlineData("""{"languages":["English"],"strings":{"a":["A"],"a":["B"]}}""", "'a' appears twice")]
    public void AuthoringFaultsNameTheirKey(string json, string message)
    {
        using var game = new TestGame();
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => LocalizationTable.Parse(json)).Message);
    }
}
