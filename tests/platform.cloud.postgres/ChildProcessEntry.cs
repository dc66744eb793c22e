using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>Entry point of this assembly when a test starts it as a second process writing to the database.</summary>
public static class ChildProcessEntry
{
    public static int Main(string[] args)
    {
        if (CloudChildProcess.TryRun(args, PostgresCloudTests.ServerBackends()) is { } exitCode)
        {
            return exitCode;
        }
        Console.Error.WriteLine("This assembly holds tests; run it with dotnet test.");
        return 2;
    }
}
