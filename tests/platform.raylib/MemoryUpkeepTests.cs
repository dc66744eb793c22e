namespace Gyrex.Platform.Raylib.Tests;

public sealed class MemoryUpkeepTests
{
    [Fact]
    public void Only_a_screen_at_rest_is_ever_made_to_wait_for_a_collection_and_neither_kind_comes_more_often_than_its_interval()
    {
        var upkeep = new MemoryUpkeep();
        var done = new List<(double Second, string Done)>();
        // Ten minutes of shown frames at 20 a second: play for four, rest for two, play again.
        for (var frame = 1; frame <= 20 * 600; frame++)
        {
            var second = frame / 20.0;
            var isAtRest = second is >= 240 and < 360;
            // Something is allocated between upkeeps, as a game does.
            if (frame % 200 == 0)
            {
                GC.KeepAlive(new byte[300 * 1024]);
            }
            if (upkeep.AfterShownFrame(isAtRest, TimeSpan.FromSeconds(second)) is { } upkept)
            {
                done.Add((second, upkept.Done));
                Assert.Equal(isAtRest, upkept.Done == "the heap compacted");
            }
        }

        // A minute apart in play (from the start), half a minute apart at rest.
        Assert.Equal([60, 120, 180, 240, 270, 300, 330, 390, 450, 510, 570], done.Select(static d => d.Second));
    }

    [Fact]
    public void A_heap_at_rest_that_nothing_was_allocated_on_is_left_as_it_is()
    {
        var upkeep = new MemoryUpkeep();
        GC.KeepAlive(new byte[300 * 1024]);
        Assert.Equal("the heap compacted", upkeep.AfterShownFrame(isAtRest: true, TimeSpan.FromSeconds(30))?.Done);
        Assert.Equal("nothing to collect", upkeep.AfterShownFrame(isAtRest: true, TimeSpan.FromSeconds(60))?.Done);
    }
}
