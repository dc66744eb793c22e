
/*
 * Checks that the shipped tunables, verdict lists and localization table parse and fit together,
 * then feeds broken JSON to the first two parsers. Each bad row must raise InvalidDataException
 * with a given fragment in its message, so rewording a parser's message can fail a row here.
 */
namespace Gyrex.Content.Tests;

public class ContentDataTests
{
    [Fact]
    public void Shipped_files_parse_and_hold_a_playable_field()
    {
        using var game = new Gyrex.Tests.Support.TestGame();
        var t = Tunables.Default;
        Assert.Equal(36, t.Thorns.Places);
        Assert.True(t.Thorns.TweenSeconds < 0.2f, "a spike must finish sinking before the next wave rises");
        var verdicts = VerdictLists.Default;
        Assert.NotEmpty(verdicts.Good);
        Assert.NotEmpty(verdicts.TryAgain);
        // Every verdict line exists in every language of the table.
        using var stream = typeof(Tunables).Assembly.GetManifestResourceStream(Gyrex.Content.Localization.LocalizationTable.ResourceName)!;
        var table = Gyrex.Content.Localization.LocalizationTable.Parse(new StreamReader(stream).ReadToEnd());
        foreach (var entry in verdicts.Good.Concat(verdicts.TryAgain))
        {
            // The bound comes from the table itself, so a language added there is checked without
            // a change here.
            for (var language = 0; language < table.languageID.Count; language++)
            {
                Assert.False(string.IsNullOrEmpty(table.GetData<string>(language, entry.Key)), entry.Key);
            }
        }
    }

    /// <summary>
    /// Rows hold only the keys they need, so the message has to pick out the broken one. Some
    /// values are wrong only in combination, as a ring radius of 2.2 with a posRight of 40, and a
    /// misspelt section such as "bal" is refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "thorns": { "places": 35 } }""", "thorns.places")]
    [InlineData("""{ "ring": { "radius": 2.2 }, "pickups": { "posRight": 40 } }""", "pickup bounds")]
    [InlineData("""{ "thorns": { "lowPos": -1.0 } }""", "lowered spike")]
    [InlineData("""{ "ball": { "mass": 0 } }""", "ball.mass")]
    [InlineData("""{ "bal": { } }""", "bal")]
    [InlineData("""{ "ring": { "radius": "wide" } }""", "radius")]
    [InlineData("""{ "ball": { "openingSpeedFraction": 0 } }""", "ball.openingSpeedFraction")]
    [InlineData("""{ "ball": { "openingSpeedFraction": 1.2 } }""", "ball.openingSpeedFraction")]
    [InlineData("""{ "humanBot": { "maxTurnDegreesPerSecond": 0 } }""", "humanBot.maxTurnDegreesPerSecond")]
    public void Bad_tunables_are_refused_with_the_key_named(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => Tunables.Parse(json, "t.json"));
        Assert.Contains("t.json", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// One filled list does not make up for an empty one, and a key of a single space counts as no
    /// key.
    /// </summary>
    [Theory]
    [InlineData("""{ "good": [], "tryAgain": [ { "key": "x" } ] }""", "at least one")]
    [InlineData("""{ "good": [ { "key": "x", "color": "#12" } ], "tryAgain": [ { "key": "y" } ] }""", "bad colour")]
    [InlineData("""{ "good": [ { "key": " " } ], "tryAgain": [ { "key": "y" } ] }""", "no localization key")]
    public void Bad_verdict_lists_are_refused(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => VerdictLists.Parse(json, "v.json"));
        Assert.Contains(message, e.Message);
    }
}
