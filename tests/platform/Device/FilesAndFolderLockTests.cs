/*
 * Checks three file helpers against a real temporary folder: the lock that gives a data folder one
 * owner, the test for what a path points to, and the write that replaces a file in one step. They
 * answer differently when something is in the way: the lock returns an outcome with a problem
 * text, the path test returns a kind, and the write throws. Device files and links are tried only
 * outside Windows.
 */
using System.Text;
using Gyrex.Platform.Device;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Device;

public sealed class FilesAndFolderLockTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("files");

    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void A_folder_has_one_owner_until_it_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_folder, out var first, out _));
        // The lock also holds against a second attempt from the same process. A refusal gives no
        // lock object, only a text that says why.
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(_folder, out var second, out var problem));
        Assert.Null(second);
        Assert.NotEmpty(problem);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_folder, out var third, out _));
        third!.Dispose();

        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        // A folder cannot be created beneath a plain file. That must be told apart from a folder
        // in use, because waiting for another owner would not help.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(Path.Combine(blocker, "data"), out _, out _));
    }

    [Fact]
    public void A_path_is_told_apart_as_file_folder_device_or_nothing()
    {
        var file = Path.Combine(_folder, "plain.txt");
        File.WriteAllText(file, "x");
        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        Assert.Equal(FileKind.Folder, FileKinds.Of(_folder));
        // A path that does not exist is an answer of its own, not an error.
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(_folder, "none")));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(FileKind.Special, FileKinds.Of("/dev/null"));
            var link = Path.Combine(_folder, "to-null");
            File.CreateSymbolicLink(link, "/dev/null");
            // The link is followed: what counts is the device it points to, not the link.
            Assert.Equal(FileKind.Special, FileKinds.Of(link));
        }
    }

    [Fact]
    public void A_whole_file_write_replaces_a_file_or_makes_one_and_refuses_anything_else()
    {
        var target = Path.Combine(_folder, "sub", "report.json");
        // The folder "sub" does not exist yet, so the first write has to create it; the second one
        // takes the replacing path.
        AtomicFile.Write(target, "first"u8);
        AtomicFile.Write(target, "second"u8);
        Assert.Equal("second", File.ReadAllText(target));

        Assert.Throws<IOException>(() => AtomicFile.Write(_folder, "x"u8));
        if (!OperatingSystem.IsWindows())
        {
            // Renaming a finished file onto a device path would put a plain file in the device's
            // place, so the write has to refuse before that step.
            Assert.Throws<IOException>(() => AtomicFile.Write("/dev/null", "x"u8));
            // Through a link the file it names is replaced and the link stays a link.
            var link = Path.Combine(_folder, "latest.json");
            File.CreateSymbolicLink(link, target);
            AtomicFile.Write(link, "third"u8);
            // LinkTarget is null for anything that is not a link, so this fails if the rename
            // replaced the link itself.
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.Equal("third", Encoding.UTF8.GetString(File.ReadAllBytes(target)));
        }
        // No temporary file is left beside the target, whether the write succeeded or not.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }
}
