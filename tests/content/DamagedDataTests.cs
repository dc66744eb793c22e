/*
 * Feeds broken JSON to ShippedData.Problem and checks the message that comes back. A row of
 * Damages holds a file name, its damaged text and a word the message must contain; the theory
 * swaps that one file in through a reader delegate. A second test runs the same check on the
 * shipped files alone, which shows that the failures come from the damage.
 */
namespace Gyrex.Content.Tests;

/// <summary>A data file damaged by hand or on the disk is one line naming the file and the entry, never an exception of another kind.</summary>
public class DamagedDataTests
{
    /// <summary>
    /// Where no entry can be blamed, as with cut-off or empty text, the expected word is the file
    /// name itself. Some rows are valid JSON with an unusable number: 1e39 is above the float
    /// maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> Damages() => new()
    {
        { "tunables.json", """{ "ring": null }""", "ring" },
        { "tunables.json", """{ "ball": { "radius": null } }""", "radius" },
        { "tunables.json", """{ "thorns": { "places": 2147483646 } }""", "thorns.places" },
        { "tunables.json", """{ "ring": { "circleWallSegments": 2000000000 } }""", "ring.circleWallSegments" },
        { "tunables.json", """{ "bot": { "candidateStepDegrees": 1e-30 } }""", "bot.candidateStepDegrees" },
        { "tunables.json", """{ "ring": { "radius": 1e39 } }""", "radius" },
        { "tunables.json", """[ 1, 2 ]""", "tunables.json" },
        { "tunables.json", """{ "ring": { "radius": 2.2 """, "tunables.json" },
        { "tunables.json", "", "tunables.json" },
        { "verdicts.json", """{ "good": null, "tryAgain": [ { "key": "y" } ] }""", "good" },
        { "verdicts.json", """{ "good": [ null ], "tryAgain": [ { "key": "y" } ] }""", "good" },
        { "verdicts.json", """{ "good": [ { "key": "x", "color": null } ], "tryAgain": [ { "key": "y" } ] }""", "color" },
        { "verdicts.json", """{ "good": [ { "key": null } ], "tryAgain": [ { "key": "y" } ] }""", "key" },
        { "shell.json", """{ "localFile": "../../escape.txt" }""", "localFile" },
        { "shell.json", """{ "localFile": null }""", "localFile" },
        { "shell.json", """{ "links": null }""", "links" },
        { "shell.json", """{ "links": { "rateGame": 7 } }""", "rateGame" },
        { "ball-skins.json", """{ "entries": [ { "id": 0, "name": "a", "picture": "nope", "color": "#FFFFFF", "price": 0 } ] }""", "entry 0" },
        { "trails.json", """{ "entries": null }""", "entries" },
        { "trails.json", "null", "trails.json" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_one_message_naming_the_file_and_the_entry(string file, string damaged, string entry)
    {
        // Names other than the damaged one are read from the embedded files, so the prefix checked
        // below must be this file's.
        var problem = ShippedData.Problem(name => name == file ? damaged : Tunables.ReadEmbedded(name));

        Assert.NotNull(problem);
        Assert.StartsWith(file + ":", problem);
        Assert.Contains(entry, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void The_shipped_files_pass()
    {
        Assert.Null(ShippedData.Problem());
    }
}
