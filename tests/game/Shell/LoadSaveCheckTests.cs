/*
 * Tests the small file in the data folder that keeps a score or a text. Start builds a scene with
 * one LoadSaveCheck, whose start creates the file when it is missing; the tests then call its save
 * and load methods and compare the bytes on disk. Trouble at start is only logged, while the same
 * trouble in a save or load is thrown to the caller.
 */
using System.Text;
using Gyrex.Game.Shell;
using Gyrex.Platform.Log;

namespace Gyrex.Game.Tests.Shell;

public class LoadSaveCheckTests
{
    /// <summary>
    /// The name is set inside the build callback, together with the component. Calling Start again
    /// on the same bed acts as a second launch over the same data folder.
    /// </summary>
    private static LoadSaveCheck Start(TestBed bed, string filename = "score.txt") =>
        bed.Build(scene =>
        {
            var file = scene.CreateObject("LocalFile").AddComponent<LoadSaveCheck>();
            file.filename = filename;
            return file;
        });

    private static string PathOf(TestBed bed, string name) => Path.Combine(bed.Game.DataFolder, name);

    [Fact]
    public void The_first_start_creates_the_file_with_0_and_a_second_start_leaves_it()
    {
        using var bed = new TestBed();
        var file = Start(bed);
        Assert.Equal("0"u8.ToArray(), File.ReadAllBytes(PathOf(bed, "score.txt")));
        Assert.Equal(0, file.beforeLoad());
        Assert.True(bed.HasLog(LogLevel.Debug, PathOf(bed, "score.txt") + " Saved"));

        // Leaves 7 in the file, the larger of the two numbers; a second start that created the
        // file afresh would read 0.
        file.beforeSave(7, 3);
        var again = Start(bed);
        Assert.Equal(7, again.beforeLoad());
    }

    [Theory]
    [InlineData(40, 125, "125")]
    [InlineData(130, 125, "130")]
    public void Saving_a_score_writes_the_larger_number(int score, int best, string written)
    {
        using var bed = new TestBed();
        var file = Start(bed);
        file.beforeSave(score, best);
        Assert.Equal(written, File.ReadAllText(PathOf(bed, "score.txt")));
        Assert.Equal(int.Parse(written, System.Globalization.CultureInfo.InvariantCulture), file.beforeLoad());
    }

    [Fact]
    public void Text_reads_back_as_text_and_fails_as_a_number_and_a_missing_file_fails_to_the_caller()
    {
        using var bed = new TestBed();
        var file = Start(bed);

        // Text and score share one file, so saving text replaces the score and reading a number
        // then fails.
        file.beforeSaveText("abc");
        Assert.Throws<FormatException>(() => file.beforeLoad());
        Assert.Equal("abc", file.BeforeLoadText());
        // UTF-8 without a byte-order mark or a line end.
        file.beforeSaveSettingSound("音");
        Assert.Equal(Encoding.UTF8.GetBytes("音"), File.ReadAllBytes(PathOf(bed, "score.txt")));

        // The file is created at start only: a read after the deletion does not bring it back.
        File.Delete(PathOf(bed, "score.txt"));
        Assert.Throws<FileNotFoundException>(() => file.BeforeLoadSettingSound());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_a_warning_at_start_and_a_failure_for_a_save()
    {
        using var bed = new TestBed();
        // The data folder sits below a plain file: nobody can create it, root included.
        var blocker = Path.Combine(bed.Game.DataFolder, "a-file");
        File.WriteAllText(blocker, "");
        // A second engine is needed for the blocked folder; it writes to the bed's log, so its
        // warning can be looked up there.
        var engine = new Gyrex.Platform.Engine(new Gyrex.Platform.EngineOptions { DataFolder = Path.Combine(blocker, "data"), Log = bed.Game.Log });
        LoadSaveCheck file = null!;
        engine.LoadScene(scene =>
        {
            file = scene.CreateObject("LocalFile").AddComponent<LoadSaveCheck>();
            file.filename = "score.txt";
        });

        Assert.Single(bed.Game.FindLog(LogLevel.Warning, "cannot be created"));
        Assert.DoesNotContain(bed.Lines, l => l.Level == LogLevel.Error);
        Assert.ThrowsAny<IOException>(() => file.beforeSave(1, 2));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/score.txt")]
    [InlineData("sub\\score.txt")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_could_leave_the_data_folder_is_refused_at_start_and_on_every_use(string name)
    {
        using var bed = new TestBed();
        // The place where "../escape.txt" would end up, one level above the data folder.
        var outside = Path.Combine(Path.GetDirectoryName(bed.Game.DataFolder)!, "escape.txt");
        var file = Start(bed, name);

        Assert.True(bed.HasLog(LogLevel.Error, "refused"));
        Assert.False(File.Exists(outside));
        Assert.Empty(Directory.GetFileSystemEntries(bed.Game.DataFolder));
        Assert.Throws<ArgumentException>(() => file.beforeSave(1, 2));
        // Load takes a name of its own, which is checked in the same way as the filename field.
        Assert.Throws<ArgumentException>(() => file.Load("../device-id"));
    }
}
