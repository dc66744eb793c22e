/*
 * Fills a small mounted disk, or makes it read-only, and checks that the preference file survives
 * while the session goes on in memory. The test first saves known values and closes the store,
 * then brings on one of three troubles before or after opening it again. Where the disk was full,
 * it then frees the space and opens the file once more. One capture sink collects the log
 * throughout.
 */
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Prefs;

/// <summary>
/// A disk that is full or read-only is not a damaged file: the file stays where it is, its
/// values are played with, and the next start (with room again) reads it as it was.
/// </summary>
public sealed class FullAndReadOnlyDiskTests
{
    /// <summary>
    /// The test body branches on these exact texts, so a changed wording must be changed there too.
    /// </summary>
    public static TheoryData<string> Troubles() => ["full at the start", "full during the session", "read-only at the start"];

    [TinyDiskTheory]
    [MemberData(nameof(Troubles))]
    public void A_sound_file_is_kept_and_read_and_the_session_goes_on_in_memory(string trouble)
    {
        using var disk = TinyDisk.Mount();
        var path = Path.Combine(disk.Folder, PreferenceStores.FileName);
        var log = new GameLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        using (var first = (SqlitePreferenceStore)PreferenceStores.Open(disk.Folder, log))
        {
            first.SetInt("GemNumber", 45);
            first.SetString("PlayerName", "Kim");
        }
        // Read after the store is closed, to be compared byte for byte later.
        var saved = File.ReadAllBytes(path);
        Assert.Empty(capture.Entries);

        if (trouble == "full during the session")
        {
            using var store = (SqlitePreferenceStore)PreferenceStores.Open(disk.Folder, log);
            disk.Fill();
            // 100,000 characters of padding force the file to grow; overwriting one small number
            // might still fit in space it already has.
            for (var i = 0; i < 50; i++)
            {
                store.SetString("Padding" + i, new string('x', 2000));
            }
            store.SetInt("GemNumber", 50);
            Assert.True(store.IsMemoryOnly);
            Assert.Equal(50, store.GetInt("GemNumber"));
        }
        else
        {
            if (trouble.StartsWith("full", StringComparison.Ordinal))
            {
                disk.Fill();
            }
            else
            {
                disk.MakeReadOnly();
            }
            var store = PreferenceStores.Open(disk.Folder, log);
            Assert.IsType<MemoryPreferenceStore>(store);
            Assert.Equal(45, store.GetInt("GemNumber"));
            Assert.Equal("Kim", store.GetString("PlayerName"));
            store.SetInt("GemNumber", 50);
            Assert.Equal(50, store.GetInt("GemNumber"));
            var line = Assert.Single(capture.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("left as it is", line.Message);
            Assert.Equal(saved, File.ReadAllBytes(path));
        }

        // One entry for the whole trouble, even after some fifty writes.
        Assert.Single(capture.Entries);
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.damaged-*"));
        if (trouble == "read-only at the start")
        {
            return;
        }
        disk.Free();
        capture.Clear();
        // The 50 was set in memory only, so the file still gives 45.
        using var next = (SqlitePreferenceStore)PreferenceStores.Open(disk.Folder, log);
        Assert.Equal(45, next.GetInt("GemNumber"));
        Assert.Equal("Kim", next.GetString("PlayerName"));
        Assert.Empty(capture.Entries);
    }
}
