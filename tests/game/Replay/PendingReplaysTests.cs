/*
 * Checks that a best score's replay, filed under its board and score, outlives the object that
 * stored it and goes once the server's score reaches it.
 */
using Gyrex.Game.Replay;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Game.Tests.Replay;

public class PendingReplaysTests
{
    [Fact]
    public void A_best_s_replay_is_kept_for_that_score_until_the_server_has_it_or_better()
    {
        var folder = TempFolder.Create("pending-replays");
        try
        {
            var replays = new PendingReplays(folder, new GameLog());
            byte[] replay = [1, 2, 3, 4, 5];
            replays.Keep("Leaders", 30, replay);

            // A later session (a new instance on the same folder) finds it, for that score only.
            var later = new PendingReplays(folder, new GameLog());
            Assert.Equal(replay, later.Get("Leaders", 30));
            Assert.Empty(later.Get("Leaders", 31));
            Assert.Empty(later.Get("LeadersHexagon", 30));

            // A server score of 29 is below the kept 30, so the replay stays. Equal is enough:
            // settling at 30 removes both the entry and its file.
            later.Settle("Leaders", 29);
            Assert.Equal(replay, later.Get("Leaders", 30));
            later.Settle("Leaders", 30);
            Assert.Empty(later.Get("Leaders", 30));
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
