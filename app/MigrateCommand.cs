using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>The owner's --migrate: brings the database's tables to this game's layout and exits 0, or 1 with the reason.</summary>
internal static class MigrateCommand
{
    public static int Run(AppOptions options)
    {
        var log = new GameLog { MinimumLevel = options.LogLevel };
        log.AddSink(new ConsoleLogSink());
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        ICloudBackend? backend = null;
        try
        {
            var address = CloudAddress.Parse(options.Database, dataFolder);
            backend = CloudStartup.Backends().Create(address, log);
            switch (backend)
            {
                case PostgresCloudBackend server:
                    var found = server.Migrate();
                    Console.WriteLine(found == PostgresCloudBackend.Layout
                        ? $"The game's tables at {backend.DisplayAddress} were at layout {found} already; the roles' rights were set again."
                        : $"The game's tables at {backend.DisplayAddress} are at layout {PostgresCloudBackend.Layout} now (found: {(found == 0 ? "none" : "layout " + found)}).");
                    break;
                default:
                    // Opening the file makes or migrates its tables.
                    backend.Open();
                    Console.WriteLine($"The game's tables at {backend.DisplayAddress} are at layout {SqliteCloudBackend.SchemaVersion}.");
                    break;
            }
            return ExitCodes.Success;
        }
        catch (Exception e) when (e is CloudStartupException or CloudException or FormatException)
        {
            Console.Error.WriteLine($"gyrex: the tables were not migrated: {SecretMasker.Mask(SingleLine.Of(e.Message))}");
            return ExitCodes.Failure;
        }
        finally
        {
            backend?.Dispose();
        }
    }
}
