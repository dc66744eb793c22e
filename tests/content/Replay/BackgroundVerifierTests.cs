/*
 * Runs the background verifier against a real SQLite file holding an honest post, a false one and
 * a malformed row. The test's backend and the verifier open the same file separately, so results
 * pass between them only through the database: the test posts, waits until nothing is left
 * waiting, then reads the counts and the board.
 */
using System.Diagnostics;
using Gyrex.Content.Replay;
using Gyrex.Game.Replay;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests.Replay;

public class BackgroundVerifierTests
{
    [Fact]
    public void On_the_embedded_file_the_game_puts_its_own_honest_best_on_the_board_and_keeps_a_false_one_off_it()
    {
        var folder = TempFolder.Create("background-verifier");
        try
        {
            var file = Path.Combine(folder, "cloud.sqlite");
            var replay = ReplayTests.Record("steady", runs: 1)[0];
            using var backend = new SqliteCloudBackend(file);
            backend.Open();
            backend.SubmitScore(new ScorePost("Leaders", "me", new string('m', 40), replay.Score, "Me", "01/02/2026"), ReplayCodec.Write(replay));
            // Carries the honest run's bytes but claims 100 points more than that run scored, so
            // replaying it cannot bear the claim out.
            backend.SubmitScore(new ScorePost("Leaders", "cheat", new string('c', 40), replay.Score + 100, "Cheat", "01/02/2026"), ReplayCodec.Write(replay));
            // Another program wrote a row no post could: it is rejected, and the work goes on.
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file))
            {
                other.Open();
                using var junk = other.CreateCommand();
                junk.CommandText = "INSERT INTO submissions (board, device, score, name, date, replay, submitted) VALUES (x'00ff', 7, 'many', 1, 2, 'not bytes', 0)";
                junk.ExecuteNonQuery();
            }

            using (var verifier = BackgroundVerifier.StartFor(CloudAddress.Parse("sqlite:" + file, folder), new CloudBackends(), new GameLog()))
            {
                Assert.NotNull(verifier);
                var clock = Stopwatch.StartNew();
                // Gives up after 60 seconds without failing here; the counts asserted below then
                // show what was still waiting.
                while (backend.Counts().Waiting > 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Sleep(50);
                }
            }

            // None waiting, one accepted, two rejected: the false score and the malformed row.
            Assert.Equal(new SubmissionCounts(0, 1, 2), backend.Counts());
            Assert.Equal([("Me", replay.Score)], backend.ReadBoard("Leaders", "nobody").Top.Select(e => (e.Name, e.Score)));
            // For a postgres address no verifier is started, and the result is null.
            Assert.Null(BackgroundVerifier.StartFor(CloudAddress.Parse("postgres://u:p@host/db", folder), new CloudBackends(), new GameLog()));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
