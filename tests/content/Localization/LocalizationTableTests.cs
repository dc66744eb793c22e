using Gyrex.Content.Localization;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests.Localization;

public sealed class LocalizationTableTests
{
    [Fact]
    public void TheShippedTableHasBothLanguagesAndAFullRowForEveryKey()
    {
        using var game = new TestGame();
        var table = LocalizationTable.Load();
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
