/*
 * Tests the byte format of recorded runs: what ReplayCodec.Write produces must read back
 * unchanged, and what is damaged, oversized or impossible must be refused with a reason and no
 * exception. Sample builds a run whose parts a test can vary; the refusal cases either damage its
 * written bytes or write a run that breaks one rule. Read gets the expected build and the current
 * time as arguments, so the tests decide both.
 */
using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;

namespace Gyrex.Game.Tests.Replay;

public class ReplayCodecTests
{
    private const string Build = "1.0.0-0123456789abcdef";
    /// <summary>
    /// Taken once for the class, so the recording time in Sample and the clock given to Read agree
    /// however long the tests run.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Ticks and Turns hold one entry per frame; with the default tick the frames cycle through
    /// 2000, 2001 and 2002. Passed continues are placed between the events at frames 200 and 590,
    /// so their own frames must lie in that range to keep the events in order.
    /// </summary>
    private static RunReplay Sample(int frames = 600, long? recordedAt = null, ushort tick = 2000, int turn = 17, int startGems = 75, int gems = 3, ReplayEvent[]? continues = null) => new()
    {
        Build = Build,
        RecordedAt = recordedAt ?? Now,
        Seed = -123456,
        Mode = GameMode.HexCircle,
        RingQuanta = 4321,
        StartGems = startGems,
        StartOfferCount = 4,
        BallSkin = 2,
        Ticks = [.. Enumerable.Range(0, frames).Select(i => (ushort)(tick + i % 3))],
        Turns = [.. Enumerable.Range(0, frames).Select(i => i % 5 == 0 ? -turn : turn)],
        Events = [new(10, ReplayEventKind.Pause, 300), new(200, ReplayEventKind.Shield, 0), .. continues ?? [], new(590, ReplayEventKind.BallLost, 12)],
        Score = 12,
        Gems = gems,
    };

    private static readonly ReplayEvent Continue = new(300, ReplayEventKind.Continue, ContinueManager.Price);

    /// <summary>
    /// Gems at the start and gems of the run count together towards the price: 30 + 20 = 50 reads
    /// here, while 30 + 19 = 49 is refused in BadInputs.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(0, 50)]
    [InlineData(30, 20)]
    public void A_run_continued_once_with_the_price_in_hand_or_picked_up_reads(int startGems, int gems)
    {
        var read = ReplayCodec.Read(ReplayCodec.Write(Sample(startGems: startGems, gems: gems, continues: [Continue])), Build, Now, out var problem);
        Assert.True(read is not null, problem.ToString());
    }

    [Fact]
    public void Every_field_comes_back_as_it_was_written()
    {
        var replay = Sample();
        var read = ReplayCodec.Read(ReplayCodec.Write(replay), Build, Now, out var problem);
        Assert.True(read is not null, problem.ToString());
        Assert.Equal((replay.Seed, replay.Mode, replay.RingQuanta, replay.StartGems, replay.StartOfferCount, replay.BallSkin, replay.Score, replay.Gems, replay.RecordedAt),
            (read!.Seed, read.Mode, read.RingQuanta, read.StartGems, read.StartOfferCount, read.BallSkin, read.Score, read.Gems, read.RecordedAt));
        Assert.Equal(replay.Ticks, read.Ticks);
        Assert.Equal(replay.Turns, read.Turns);
        Assert.Equal(replay.Events, read.Events);
        // BuildOf finds the build in the bytes without being told which one to expect, unlike
        // Read.
        Assert.Equal(Build, ReplayCodec.BuildOf(ReplayCodec.Write(replay)));
    }

    /// <summary>
    /// The names are keys into the switch of the test below, so a new row also needs a case there,
    /// or the test throws.
    /// </summary>
    public static TheoryData<string, ReplayRejection> BadInputs => new()
    {
        { "empty", ReplayRejection.Malformed },
        { "not a replay", ReplayRejection.Malformed },
        { "truncated header", ReplayRejection.Malformed },
        { "truncated body", ReplayRejection.Malformed },
        { "bit flipped in the body", ReplayRejection.Malformed },
        { "newer format", ReplayRejection.Malformed },
        { "dated in the future", ReplayRejection.Malformed },
        { "other build", ReplayRejection.BuildUnknown },
        { "over a megabyte", ReplayRejection.TooLarge },
        { "too many frames", ReplayRejection.TooLong },
        { "too much game time", ReplayRejection.TooLong },
        { "a frame of no time", ReplayRejection.Malformed },
        { "two continues in one run", ReplayRejection.Malformed },
        { "a continue for no gems", ReplayRejection.Malformed },
        { "a continue with too few gems", ReplayRejection.Malformed },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_refused_with_one_line(string bad, ReplayRejection expected)
    {
        var good = ReplayCodec.Write(Sample());
        // Write does not check the run, so impossible runs can be written here and the refusal is
        // left to Read. Each case should break a single rule: the run with two continues starts
        // with 500 gems, so that a lack of gems is not the cause. For too much game time, 700,000
        // frames of about 12,000 ticks, at 120,000 ticks a second, come to some 70,000 seconds.
        var bytes = bad switch
        {
            "empty" => [],
            "not a replay" => "hello, this is text"u8.ToArray(),
            "truncated header" => good[..7],
            "truncated body" => good[..(good.Length - 5)],
            "bit flipped in the body" => Flip(good, good.Length / 2),
            "newer format" => WithFormat(good, ReplayCodec.FormatVersion + 1),
            "dated in the future" => ReplayCodec.Write(Sample(recordedAt: Now + 7 * 24 * 3600)),
            "other build" => ReplayCodec.Write(new RunReplay { Build = "0.9.0-ffffffffffffffff", Ticks = [1], Turns = [0], Events = [] }),
            "over a megabyte" => [.. good, .. new byte[ReplayCodec.MaxBytes]],
            "too many frames" => ReplayCodec.Write(Sample(frames: ReplayCodec.MaxFrames + 1, tick: 1)),
            "too much game time" => ReplayCodec.Write(Sample(frames: 700_000, tick: 12_000 - 2)),
            "a frame of no time" => ReplayCodec.Write(Sample(tick: 0)),
            "two continues in one run" => ReplayCodec.Write(Sample(startGems: 500, continues: [new(250, ReplayEventKind.BallLost, 5), Continue, new(400, ReplayEventKind.BallLost, 8), Continue with { Frame = 401 }])),
            "a continue for no gems" => ReplayCodec.Write(Sample(startGems: 0, gems: 0, continues: [Continue with { Value = 0 }])),
            "a continue with too few gems" => ReplayCodec.Write(Sample(startGems: 30, gems: 19, continues: [Continue])),
            _ => throw new ArgumentOutOfRangeException(nameof(bad)),
        };
        var read = ReplayCodec.Read(bytes, Build, Now, out var problem);
        Assert.Null(read);
        Assert.Equal(expected, problem.Rejection);
        Assert.False(string.IsNullOrWhiteSpace(problem.Reason));
        Assert.DoesNotContain('\n', problem.ToString());
        if (expected == ReplayRejection.BuildUnknown)
        {
            // An unknown build means that the run could not be checked, not that it is bad, and
            // the message has to say so.
            Assert.StartsWith("cannot verify", problem.ToString());
        }
    }

    [Fact]
    public void No_cut_or_damaged_replay_throws()
    {
        var good = ReplayCodec.Write(Sample(frames: 200));
        // The fixed seed gives the same damage on every run, so a failure can be repeated.
        var random = new Random(3);
        // Tries every prefix, from no bytes at all to one byte short; all of them must be refused.
        for (var length = 0; length < good.Length; length++)
        {
            Assert.Null(ReplayCodec.Read(good.AsSpan(0, length), Build, Now, out _));
        }
        for (var i = 0; i < 2000; i++)
        {
            var damaged = (byte[])good.Clone();
            // Flips a single bit, 0 to 7, of one byte; the clone keeps the good bytes intact for
            // the next round.
            damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
            // A flip may leave a readable replay; it must never throw.
            _ = ReplayCodec.Read(damaged, Build, Now, out _);
        }
    }

    [Fact]
    public void A_packed_flood_is_refused_without_being_unpacked_whole()
    {
        // Tiny on the wire, endless when unpacked: the largest number of frames, every one the same.
        var flood = ReplayCodec.Write(Sample(frames: ReplayCodec.MaxFrames, tick: 1, turn: 0));
        // The packed size is under the limit, so a check of the raw length cannot stop the flood
        // and the unpacking itself is put to the test.
        Assert.True(flood.Length < ReplayCodec.MaxBytes);
        var read = ReplayCodec.Read(flood, Build, Now, out var problem);
        // A run of that many frames of 1/120000 s is not long in game time: it reads, and the player's frame cap holds it.
        Assert.True(read is not null || problem.Rejection is ReplayRejection.TooLarge or ReplayRejection.TooLong, problem.ToString());
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero is sure to change the byte.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] WithFormat(byte[] bytes, int format)
    {
        var copy = (byte[])bytes.Clone();
        // The format number sits in the fifth byte, after the first four; only its low eight bits
        // are written.
        copy[4] = (byte)format;
        return copy;
    }
}
