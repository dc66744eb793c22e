/*
 * Checks that files in the data folder are replaced whole or not at all, and that only plain names
 * are accepted. One test kills a child process in the middle of its writes, another blocks the
 * temporary file, and a third tries names that could lead out of the folder. The tests work on a
 * real temporary folder, made before and deleted after each case.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gyrex.Platform.Device;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Device;

public sealed class DataFilesTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("files");

    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void A_writer_killed_midway_leaves_one_whole_value()
    {
        var last = KilledWriter.Run(ChildProcessEntry.FileWriter, _folder, writesBeforeKill: 40);

        // The content starts with the number of the write, and FileContent rebuilds the full text
        // from that number. A file cut short, or mixed from two writes, therefore fails the final
        // comparison even when its beginning is intact.
        var text = File.ReadAllText(Path.Combine(_folder, ChildProcessEntry.WrittenFile));
        var match = Regex.Match(text, "^([0-9]+):");
        Assert.True(match.Success, $"the file begins '{text[..Math.Min(20, text.Length)]}'");
        var written = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        // The writer may be some lines ahead of what was read before the kill, never behind.
        Assert.True(written >= last, $"the file holds write {written}, older than the {last} reported done");
        Assert.Equal(ChildProcessEntry.FileContent(written), text);
    }

    [Fact]
    public void A_write_that_fails_throws_and_leaves_the_old_file()
    {
        var files = new DataFiles(_folder);
        files.WriteAllBytes("score.txt", "125"u8);
        // A folder where the temporary file would go makes the write fail before any rename.
        Directory.CreateDirectory(Path.Combine(_folder, "score.txt" + DataFiles.TemporarySuffix));

        // Which exception comes out depends on how the system reports the blocked path.
        // Assert.Throws accepts one exact type, so the exception is recorded and tested against
        // both. If nothing is thrown it is null and the check fails.
        var failure = Record.Exception(() => files.WriteAllBytes("score.txt", "130"u8));
        Assert.True(failure is IOException or UnauthorizedAccessException, $"threw {failure}");
        Assert.Equal("125"u8.ToArray(), files.ReadAllBytes("score.txt"));
    }

    /// <summary>
    /// Backslash and drive forms are refused on every system, even where they would be legal in a
    /// file name, so a name means the same everywhere.
    /// </summary>
    [Theory]
    [InlineData("score.txt", true)]
    [InlineData("local score 2.txt", true)]
    [InlineData("../score.txt", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:score", false)]
    [InlineData("score.txt.partial", false)]
    [InlineData(" ", false)]
    public void Only_plain_names_inside_the_folder_are_taken(string name, bool isTaken)
    {
        Assert.Equal(isTaken, DataFiles.IsPlainFileName(name, out var problem));
        // The problem text is empty exactly when the name is accepted, so callers can show it as
        // the reason for a refusal.
        Assert.Equal(isTaken, problem.Length == 0);
        if (!isTaken)
        {
            Assert.Throws<ArgumentException>(() => new DataFiles(_folder).PathOf(name));
        }
    }
}
