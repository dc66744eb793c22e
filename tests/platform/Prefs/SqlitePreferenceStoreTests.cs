/*
 * Runs the SQLite-backed preference store against real files in a temporary folder: values across
 * a reopen, writes seen by other connections, a killed writer, allocation during writes, and files
 * that are damaged, locked or out of reach. Tests that go through PreferenceStores.Open pass it
 * the shared log, and the captured entries are part of the result: none when all went well,
 * exactly one when the store had to fall back or start afresh. The cast to SqlitePreferenceStore
 * is a check too, since it throws if Open returned the in-memory store. Raw SqliteConnection
 * objects play the other user of the file.
 */
using System.Globalization;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Gyrex.Platform.Tests.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("prefs");
    private readonly GameLog _log = new();
    private readonly CaptureLogSink _capture = new();

    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so the single-entry
    /// checks count one case only. The sink has to be attached before a store is opened, or errors
    /// from the opening would be missed.
    /// </summary>
    public SqlitePreferenceStoreTests() => _log.AddSink(_capture);

    private string FilePath => Path.Combine(_folder, PreferenceStores.FileName);

    /// <summary>
    /// Runs after the test method has returned, when its `using` stores and connections are already
    /// closed; Windows refuses to delete files that are still open.
    /// </summary>
    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void Values_survive_reopening_and_keep_their_kind()
    {
        using (var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log))
        {
            store.SetInt("GemNumber", 42);
            store.SetInt("Negative", int.MinValue);
            store.SetString("PlayerName", "Añónymous ✓");
            store.SetString("Empty", "");
            // The same key is written as a number and then as text; the later write must replace
            // the kind as well as the value.
            store.SetInt("Changed", 1);
            store.SetString("Changed", "now text");
            store.SetInt("Gone", 5);
            store.DeleteKey("Gone");
        }
        // The first store was disposed at the end of its block, so these values can come only from
        // the file.
        using var reopened = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);
        Assert.Equal(42, reopened.GetInt("GemNumber"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal("Añónymous ✓", reopened.GetString("PlayerName"));
        // A missing key also reads as "" by default, so HasKey and a non-empty default are needed
        // to tell a stored empty string from no entry.
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        // A key holds one kind at a time; reading it as the other kind gives the default.
        Assert.Equal("now text", reopened.GetString("Changed"));
        Assert.Equal(7, reopened.GetInt("Changed", 7));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(0, reopened.GetInt("Missing"));
        Assert.Equal("", reopened.GetString("Missing"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_write_is_visible_to_another_connection_when_the_call_returns()
    {
        using var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);
        store.SetInt("HighScore", 17);
        // The store is still open here, so the value cannot have been written by its disposal.
        // Without pooling, disposing the connection really closes the file, and the folder can be
        // deleted.
        using var other = new SqliteConnection($"Data Source={FilePath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var read = other.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'HighScore'";
        // SQLite integers arrive as boxed long values, and a boxed int 17 would not equal one.
        Assert.Equal(17L, read.ExecuteScalar());
    }

    [Fact]
    public void Every_write_reported_done_survives_a_kill_of_the_writing_process()
    {
        var last = KilledWriter.Run(ChildProcessEntry.PrefsWriter, _folder, writesBeforeKill: 300);

        // In write-ahead mode SQLite commits to the "-wal" file first, and a clean close of the
        // last connection removes it. A non-empty one shows that the next start has something to
        // recover.
        var journal = new FileInfo(FilePath + "-wal");
        Assert.True(journal.Exists && journal.Length > 0, "the killed writer left no write-ahead file");

        using var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);
        // Folded into the database at the start, so it cannot grow from one killed session to the next.
        journal.Refresh();
        // FileInfo caches what it read about the file above, hence the Refresh before asking
        // again.
        Assert.True(!journal.Exists || journal.Length == 0, "the write-ahead file was left as it was after the start");
        for (var i = 0; i <= last; i++)
        {
            // Key i holds i, so a default of -1 matches no stored value; with 0 as the default a
            // lost "key0" would go unnoticed.
            Assert.Equal(i, store.GetInt("key" + i.ToString(CultureInfo.InvariantCulture), -1));
        }
        Assert.StartsWith("written ", store.GetString("text"));
        // A write can finish and its report still be lost to the kill, so the number in the text
        // may run past `last`. A lower one would mean that a reported write is gone.
        Assert.True(int.Parse(store.GetString("text")["written ".Length..], CultureInfo.InvariantCulture) >= last);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Writes_make_no_garbage_on_the_calling_thread_and_keep_every_value()
    {
        using (var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log))
        {
            // The first round meets every path once; both rounds pass a checkpoint.
            WriteRound(store, 300);
            // The counter covers this thread alone, which is why the test promises nothing about
            // work done on others.
            var before = GC.GetAllocatedBytesForCurrentThread();
            WriteRound(store, 300);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        using var reopened = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);
        // The last pass has i = 299, which is odd: it leaves the accented name and the empty
        // string, and "Gone" deleted.
        Assert.Equal(299, reopened.GetInt("GemNumber"));
        Assert.Equal("Añónymous ✓", reopened.GetString("PlayerName"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Empty(_capture.Entries);
    }

    /// <summary>
    /// Alternates texts of different length, and empty with non-empty, so that stored values keep
    /// changing size. The strings are all literals, so the loop itself allocates nothing that would
    /// spoil the measurement.
    /// </summary>
    private static void WriteRound(SqlitePreferenceStore store, int writes)
    {
        for (var i = 0; i < writes; i++)
        {
            store.SetInt("GemNumber", i);
            store.SetString("PlayerName", i % 2 == 0 ? "Kim" : "Añónymous ✓");
            store.SetString("Empty", i % 2 == 0 ? "x" : "");
            store.SetInt("Gone", i);
            store.DeleteKey("Gone");
        }
    }

    [Fact]
    public void A_write_refused_mid_session_is_reported_once_and_the_session_goes_on_in_memory()
    {
        using var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);
        store.SetInt("GemNumber", 5);
        using (var holder = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            holder.Open();
            using var take = holder.CreateCommand();
            // Takes SQLite's write lock at once without changing anything, so the store's next
            // write is refused while the file stays readable.
            take.CommandText = "BEGIN IMMEDIATE;";
            take.ExecuteNonQuery();

            store.SetInt("GemNumber", 6);
            store.SetString("PlayerName", "Kim");
        }
        // Disposing the holder has rolled back its transaction and freed the lock, yet the store
        // stays in memory for the rest of the session.
        store.SetInt("HighScore", 9);

        Assert.True(store.IsMemoryOnly);
        Assert.Equal(6, store.GetInt("GemNumber"));
        Assert.Equal("Kim", store.GetString("PlayerName"));
        Assert.Equal(9, store.GetInt("HighScore"));
        var error = Assert.Single(_capture.Entries);
        Assert.Contains("kept in memory", error.Message);
        // What was saved before the failure is still in the file.
        Assert.Equal(5, SqlitePreferenceStore.TryReadAll(FilePath)!["GemNumber"]);
    }

    /// <summary>
    /// The first item of each row only names the case in a failure message; the second is the file
    /// content, which must be found byte for byte in the file moved aside.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "not a database", "these are not the bytes of a database, just text"u8.ToArray() },
        { "one byte", [0x2A] },
        { "a header and nothing after it", "SQLite format 3\0"u8.ToArray() },
        { "empty-looking header", new byte[4096] },
        { "truncated database", TruncatedDatabase() },
    };

    private static byte[] TruncatedDatabase()
    {
        var folder = TempFolder.Create("prefs-source");
        try
        {
            using (var store = SqlitePreferenceStore.Open(Path.Combine(folder, "p.sqlite")))
            {
                for (var i = 0; i < 400; i++)
                {
                    store.SetString("k" + i, new string('x', 200));
                }
            }
            // Read after the store is closed, so that its data is in the main file. The extra 100
            // bytes put the cut inside a page: 98,304 bytes, or 24 pages of 4096, would be cut to
            // 49,252, just into the 13th page, with the header still intact.
            var bytes = File.ReadAllBytes(Path.Combine(folder, "p.sqlite"));
            return bytes[..(bytes.Length / 2 + 100)];
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_untouched_and_play_starts_from_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        using var store = (SqlitePreferenceStore)PreferenceStores.Open(_folder, _log);

        Assert.Equal(0, store.GetInt("HighScore"));
        store.SetInt("HighScore", 3);
        var aside = Directory.GetFiles(_folder, PreferenceStores.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        var error = Assert.Single(_capture.Entries);
        Assert.True(error.Level == LogLevel.Error, kind);
        Assert.Contains("moved aside", error.Message);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllBytes(FilePath, "first"u8.ToArray());
        PreferenceStores.SetAside(FilePath);
        File.WriteAllBytes(FilePath, "second"u8.ToArray());
        PreferenceStores.SetAside(FilePath);

        // Directory.GetFiles promises no order, so the contents are sorted before they are
        // compared.
        var contents = Directory.GetFiles(_folder, "*.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void A_file_locked_by_another_process_is_left_alone_and_memory_is_used()
    {
        using (SqlitePreferenceStore.Open(FilePath))
        {
        }
        using var holder = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        holder.Open();
        using (var exclusive = holder.CreateCommand())
        {
            // In write-ahead mode BEGIN EXCLUSIVE alone still lets readers in; the exclusive
            // locking mode shuts them out too, so the store cannot even read the file.
            exclusive.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            exclusive.ExecuteNonQuery();
        }

        var store = PreferenceStores.Open(_folder, _log);

        Assert.IsType<MemoryPreferenceStore>(store);
        // A lock is no sign of damage, so the file must keep its name for the connection that
        // holds it.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        var error = Assert.Single(_capture.Entries);
        Assert.Contains("locked", error.Message);
    }

    [Fact]
    public void An_unwritable_data_folder_gives_one_error_and_a_store_in_memory()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            // Permissions do not bind root; a path below a plain file is unwritable for everyone.
            var blocker = Path.Combine(_folder, "a-file");
            File.WriteAllText(blocker, "");
            AssertMemoryFallback(Path.Combine(blocker, "data"));
            return;
        }
        var locked = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(locked);
        // The folder can still be listed and entered, but no file can be created in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        AssertMemoryFallback(locked);
    }

    /// <summary>
    /// Needs a log without entries. The write after opening must work without adding a second error
    /// to the one from the opening.
    /// </summary>
    private void AssertMemoryFallback(string folder)
    {
        var store = PreferenceStores.Open(folder, _log);
        Assert.IsType<MemoryPreferenceStore>(store);
        store.SetInt("GemNumber", 9);
        Assert.Equal(9, store.GetInt("GemNumber"));
        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("in memory", error.Message);
    }
}
