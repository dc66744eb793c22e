using Gyrex.Platform.Cloud;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using Microsoft.Data.Sqlite;

namespace Gyrex.App.Tests.Online;

/// <summary>The owner's --migrate as an operator runs it: the real executable against a real file and a real server set up by the project's script.</summary>
public sealed class MigrateCommandTests
{
    [Fact]
    public void A_file_of_the_one_list_layout_is_migrated_and_the_command_exits_0()
    {
        var folder = TempFolder.Create("migrate");
        try
        {
            var file = Path.Combine(folder, "cloud.sqlite");
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = """
                    CREATE TABLE cloud_schema (version INTEGER NOT NULL); INSERT INTO cloud_schema VALUES (1);
                    CREATE TABLE nodes (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, version INTEGER NOT NULL, seq INTEGER NOT NULL);
                    CREATE TABLE messages (id INTEGER PRIMARY KEY AUTOINCREMENT, sender TEXT NOT NULL, data TEXT NOT NULL, posted TEXT NOT NULL);
                    INSERT INTO nodes VALUES ('Leaders', '[{"score":7,"name":"Ann","date":"01/02/2026","deviceID":"a"},{"score":"x"}]', 1, 1);
                    """;
                command.ExecuteNonQuery();
            }

            var result = GameProcess.Run(["--migrate", "--database", "sqlite:" + file]);

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("are at layout 3", result.Stdout);
            Assert.Contains(result.Lines, l => l.Contains("1 entries of the old layout could not move", StringComparison.Ordinal));
            using var backend = new SqliteCloudBackend(file);
            backend.Open();
            Assert.Equal(7, backend.ReadBoard("Leaders", "a").Own!.Score);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [ServerFact]
    public void The_owner_migrates_a_server_set_up_by_the_script_and_a_player_or_a_wrong_password_is_refused_with_exit_1()
    {
        using var server = PostgresServer.Start();
        const string database = "gyrex";
        GameRoles.RunScript(server, database);
        var port = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string Address(string role, string password) => $"postgres://{role}:{Uri.EscapeDataString(password)}@127.0.0.1:{port}/{database}";

        var first = GameProcess.Run(["--migrate", "--database", Address("gyrex_owner", GameRoles.OwnerPassword)]);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("are at layout 4 now (found: none)", first.Stdout);
        var again = GameProcess.Run(["--migrate", "--database", Address("gyrex_owner", GameRoles.OwnerPassword)]);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("at layout 4 already", again.Stdout);

        var player = GameProcess.Run(["--migrate", "--database", Address("gyrex_player", GameRoles.PlayerPassword)]);
        Assert.Equal(1, player.ExitCode);
        Assert.Contains("the tables were not migrated", player.Stderr);
        var wrong = GameProcess.Run(["--migrate", "--database", Address("gyrex_owner", "hunter2-wrong")]);
        Assert.Equal(1, wrong.ExitCode);
        Assert.Contains("password", wrong.Stderr);
        Assert.DoesNotContain("hunter2-wrong", wrong.Output);
        Assert.DoesNotContain(GameRoles.PlayerPassword, player.Output);
    }
}
