using System.Globalization;
using System.Text;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Tests;

/// <summary>
/// Entry point of this assembly when a test starts it as a child process. "prefs-writer FOLDER"
/// writes key{i} = i for i = 0, 1, 2, … into the store in FOLDER and prints i after each write
/// has returned, until it is killed. "file-writer FOLDER" replaces the file score.txt in FOLDER
/// with <see cref="FileContent"/>(i) for i = 0, 1, 2, … and prints i after each write has returned.
/// "cloud-set ADDRESS PATH JSON" stores one value in a cloud database.
/// </summary>
public static class ChildProcessEntry
{
    public const string PrefsWriter = "prefs-writer";
    public const string FileWriter = "file-writer";
    public const string WrittenFile = "score.txt";

    /// <summary>"i:" then a run of x whose length depends on i, then ":end"; long enough that a kill lands mid-write.</summary>
    public static string FileContent(int i) => $"{i}:{new string('x', 1 + (i % 4 * 60_000))}:end";

    public static int Main(string[] args)
    {
        if (CloudChildProcess.TryRun(args, new CloudBackends()) is { } exitCode)
        {
            return exitCode;
        }
        if (args.Length == 2 && args[0] == PrefsWriter)
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(args[1], PreferenceStores.FileName));
            for (var i = 0; ; i++)
            {
                store.SetInt("key" + i.ToString(CultureInfo.InvariantCulture), i);
                store.SetString("text", "written " + i.ToString(CultureInfo.InvariantCulture));
                Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        if (args.Length == 2 && args[0] == FileWriter)
        {
            var files = new DataFiles(args[1]);
            for (var i = 0; ; i++)
            {
                files.WriteAllBytes(WrittenFile, Encoding.UTF8.GetBytes(FileContent(i)));
                Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        Console.Error.WriteLine("This assembly holds tests; run it with dotnet test.");
        return 2;
    }
}
