using System.Globalization;
using System.Text;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// The process the write trials kill. It takes the data folder and opens the preferences as the
/// game does, then writes a rising sequence n = 1, 2, 3, … for ever, carrying on from what the
/// folder already holds. Each line on stdout is flushed only after the write it names has
/// returned, so a line the parent has read is a promise that the value must survive the kill.
/// </summary>
public static class WriterChild
{
    public const string Command = "kill-trials-child";

    /// <summary>Integer keys the sequence cycles through; n goes to slot n % Slots.</summary>
    public const int Slots = 16;

    /// <summary>Every this many values, the string key takes n too.</summary>
    public const int StringEvery = 4;

    /// <summary>Every this many values, the local file is replaced with n.</summary>
    public const int FileEvery = 8;

    public const string LocalFile = "localscore.txt";
    public const string StringKey = "trial.text";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string SlotKey(int slot) => "trial.slot" + slot.ToString(CultureInfo.InvariantCulture);

    public static int Run(string[] args)
    {
        if (args is not [var folder])
        {
            Console.Error.WriteLine($"usage: {Command} FOLDER");
            return 2;
        }
        // The parent holds our stdin; when it is gone, so are we, rather than writing for ever.
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(4);
        })
        { IsBackground = true }.Start();
        var stdout = new StreamWriter(Console.OpenStandardOutput(), s_utf8) { AutoFlush = true };
        var log = new GameLog();
        log.AddSink(new StandardErrorSink());
        Directory.CreateDirectory(folder);
        if (DataFolderLock.TryTake(folder, out var folderLock, out var problem) != DataFolderLock.Outcome.Taken)
        {
            Console.Error.WriteLine($"the data folder is not ours: {problem}");
            return 3;
        }
        using (folderLock)
        {
            var prefs = PreferenceStores.Open(folder, log);
            stdout.WriteLine(prefs is SqlitePreferenceStore { IsMemoryOnly: false } ? TrialLine.OpenSqlite : TrialLine.OpenMemory);
            var files = new DataFiles(folder);
            var n = Enumerable.Range(0, Slots).Max(s => prefs.GetInt(SlotKey(s)));
            while (true)
            {
                n++;
                prefs.SetInt(SlotKey(n % Slots), n);
                stdout.WriteLine(TrialLine.Format(TrialLine.Int, n));
                if (n % StringEvery == 0)
                {
                    prefs.SetString(StringKey, n.ToString(CultureInfo.InvariantCulture));
                    stdout.WriteLine(TrialLine.Format(TrialLine.Text, n));
                }
                if (n % FileEvery == 0)
                {
                    files.WriteAllBytes(LocalFile, s_utf8.GetBytes(n.ToString(CultureInfo.InvariantCulture)));
                    stdout.WriteLine(TrialLine.Format(TrialLine.File, n));
                }
            }
        }
    }

    // Stdout carries the promises; everything the store says goes beside it.
    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message, string? context) => Console.Error.WriteLine($"{level}: {message}");
    }
}
