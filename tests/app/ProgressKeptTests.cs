using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>Saved progress survives full disks, read-only folders, a second game and polite kills.</summary>
public sealed class ProgressKeptTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("progress");

    public void Dispose() => TempFolder.Delete(_folder);

    private static void SaveGems(string folder, int gems)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder, PreferenceStores.FileName));
        store.SetInt("GemNumber", gems);
    }

    private static int ReadGems(string folder)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder, PreferenceStores.FileName));
        return store.GetInt("GemNumber", -1);
    }

    [TinyDiskTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_healthy_file_on_a_disk_that_cannot_take_writes_is_kept_and_read_at_the_next_start(string trouble)
    {
        using var disk = TinyDisk.Mount();
        SaveGems(disk.Folder, 45);
        var path = Path.Combine(disk.Folder, PreferenceStores.FileName);
        var saved = File.ReadAllBytes(path);
        if (trouble == "full")
        {
            disk.Fill();
        }
        else
        {
            disk.MakeReadOnly();
        }

        var result = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", disk.Folder]);

        result.AssertNoCrash();
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Lines, l => l.Contains("saved settings are used", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.damaged-*"));
        if (trouble == "full")
        {
            disk.Free();
            Assert.Equal(45, ReadGems(disk.Folder));
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_is_refused_until_the_first_one_dies()
    {
        using var first = GameProcess.Start(["--headless", "--data-dir", _folder]);
        await first.WaitUntilRunningAsync();

        var second = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _folder]);
        Assert.True(second.ExitCode == 3, second.ToString());
        Assert.Contains(second.Lines, l => l.StartsWith("error: Another Gyrex is already running", StringComparison.Ordinal));
        second.AssertNoCrash();

        // The system lets go of the lock of a killed process; nothing has to clean up after it.
        first.Kill();
        first.WaitForExit();
        var third = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _folder]);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async Task A_polite_signal_closes_the_game_as_its_own_quit_does(string signal)
    {
        using var game = GameProcess.Start(["--headless", "--data-dir", _folder]);
        await game.WaitUntilRunningAsync();
        // Past the scene build, so the store has been written to.
        await Task.Delay(500);

        game.Signal(signal);
        var result = game.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains($"SIG{signal} received", result.Output);
        Assert.Contains("Headless run ended", result.Output);
        // A clean close folds the journal into the database and removes it.
        var journal = new FileInfo(Path.Combine(_folder, PreferenceStores.FileName + "-wal"));
        Assert.True(!journal.Exists || journal.Length == 0, "a journal was left behind");
    }

    [Fact]
    public void A_blank_data_folder_variable_is_taken_as_unset()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var home = Path.Combine(_folder, "home");
        var working = Path.Combine(_folder, "working");
        Directory.CreateDirectory(working);
        var env = new Dictionary<string, string?> { ["GYREX_DATA_DIR"] = "   ", ["XDG_DATA_HOME"] = home };

        var result = GameProcess.Run(["--headless", "--frames", "30"], env, working);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(Path.Combine(home, "Gyrex", PreferenceStores.FileName)), result.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }
}
