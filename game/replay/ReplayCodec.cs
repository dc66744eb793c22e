using System.IO.Compression;
using System.Text;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Time;

namespace Gyrex.Game.Replay;

/// <summary>
/// A replay as bytes: a small plain header (mark, format, build) and a compressed body laid out
/// in columns (every frame's time, then every frame's turn, each as the change from the one
/// before), which is what makes a minute of play a few kilobytes. Reading checks everything
/// before anything is played: size, format, build, lengths, every value's range.
/// </summary>
public static class ReplayCodec
{
    public const int FormatVersion = 1;

    /// <summary>No honest replay comes near this; a larger one is refused before it is read.</summary>
    public const int MaxBytes = Platform.Cloud.SubmissionRules.MaxReplayBytes;

    /// <summary>Two hours at 100 frames a second: longer than any run the game's waves allow.</summary>
    public const int MaxFrames = 720_000;

    /// <summary>Two hours of game time.</summary>
    public const long MaxTicks = 2L * 3600 * GameTime.TicksPerSecond;

    private const int MaxEvents = 100_000;
    private const int MaxBuildBytes = 256;
    private const int MaxBodyBytes = 16 << 20;
    // A frame is never longer than the engine's clamp; a turn of more than ten full turns in a frame is no finger's.
    private const int MaxFrameTicks = GameTime.TicksPerSecond / 10;
    private const int MaxTurnQuanta = 3600 * 256;
    // Room for a clock a little ahead of the reader's.
    private const long FutureSlackSeconds = 24 * 3600;
    private static readonly byte[] s_mark = "GYRP"u8.ToArray();

    public static byte[] Write(RunReplay replay)
    {
        var plain = new MemoryStream();
        {
            var w = new VarWriter(plain);
            w.Signed(replay.RecordedAt);
            w.Signed(replay.Seed);
            w.Unsigned((ulong)replay.Mode);
            w.Signed(replay.RingQuanta);
            w.Signed(replay.StartGems);
            w.Signed(replay.StartOfferCount);
            w.Signed(replay.BallSkin);
            w.Unsigned((ulong)replay.FrameCount);
            var previous = 0;
            foreach (var t in replay.Ticks)
            {
                w.Signed(t - previous);
                previous = t;
            }
            foreach (var q in replay.Turns)
            {
                w.Signed(q);
            }
            w.Unsigned((ulong)replay.Events.Length);
            var lastFrame = 0;
            foreach (var e in replay.Events)
            {
                w.Unsigned((ulong)(e.Frame - lastFrame));
                lastFrame = e.Frame;
                w.Unsigned((ulong)e.Kind);
                w.Signed(e.Value);
            }
            w.Signed(replay.Score);
            w.Signed(replay.Gems);
            w.Flush();
        }
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(plain.GetBuffer(), 0, (int)plain.Length);
        }
        var build = Encoding.UTF8.GetBytes(replay.Build);
        var head = new MemoryStream();
        head.Write(s_mark);
        head.WriteByte(FormatVersion);
        var hw = new VarWriter(head);
        hw.Unsigned((ulong)build.Length);
        hw.Flush();
        head.Write(build);
        // The unpacked length and a checksum: a cut or damaged body is told from a whole one.
        var check = new VarWriter(head);
        check.Unsigned((ulong)plain.Length);
        check.Unsigned(Checksum(plain.GetBuffer().AsSpan(0, (int)plain.Length)));
        check.Flush();
        head.Write(body.GetBuffer(), 0, (int)body.Length);
        return head.ToArray();
    }

    /// <summary>The build a replay says it was recorded by, read from its header alone; null when it has none.</summary>
    public static string? BuildOf(ReadOnlySpan<byte> bytes)
    {
        var r = new SpanReader(bytes);
        return TryHeader(ref r, out var build, out _) ? build : null;
    }

    /// <summary>
    /// Reads <paramref name="bytes"/>, recorded by <paramref name="expectedBuild"/>; <paramref name="now"/>
    /// (seconds since 1970) dates it. Returns null with the problem when it cannot be taken.
    /// </summary>
    public static RunReplay? Read(ReadOnlySpan<byte> bytes, string expectedBuild, long now, out ReplayProblem problem)
    {
        problem = default;
        if (bytes.Length > MaxBytes)
        {
            problem = new(ReplayRejection.TooLarge, $"{bytes.Length} bytes, more than the {MaxBytes} a replay may have");
            return null;
        }
        var head = new SpanReader(bytes);
        if (!TryHeader(ref head, out var build, out var headProblem))
        {
            problem = new(ReplayRejection.Malformed, headProblem);
            return null;
        }
        if (build != expectedBuild)
        {
            problem = new(ReplayRejection.BuildUnknown, $"recorded by build {Printable(build)}, this is {expectedBuild}");
            return null;
        }
        ulong length;
        ulong checksum;
        try
        {
            length = head.Unsigned();
            checksum = head.Unsigned();
        }
        catch (EndOfReplayException)
        {
            problem = new(ReplayRejection.Malformed, "truncated");
            return null;
        }
        if (length > MaxBodyBytes)
        {
            problem = new(ReplayRejection.TooLarge, $"its body unpacks to more than {MaxBodyBytes} bytes");
            return null;
        }
        byte[] body;
        try
        {
            body = Inflate(bytes[head.Position..]);
        }
        catch (InvalidDataException)
        {
            problem = new(ReplayRejection.Malformed, "the compressed body is damaged");
            return null;
        }
        if (body.Length > MaxBodyBytes)
        {
            problem = new(ReplayRejection.TooLarge, $"its body unpacks to more than {MaxBodyBytes} bytes");
            return null;
        }
        if ((ulong)body.Length != length)
        {
            problem = new(ReplayRejection.Malformed, body.Length < (long)length ? "truncated" : "longer than it says");
            return null;
        }
        if (Checksum(body) != checksum)
        {
            problem = new(ReplayRejection.Malformed, "damaged: its checksum does not match");
            return null;
        }
        var r = new SpanReader(body);
        try
        {
            return ReadBody(ref r, build!, now, out problem);
        }
        catch (EndOfReplayException)
        {
            problem = new(ReplayRejection.Malformed, "truncated");
            return null;
        }
    }

    private static RunReplay? ReadBody(ref SpanReader r, string build, long now, out ReplayProblem problem)
    {
        problem = default;
        var recordedAt = r.Signed();
        if (recordedAt > now + FutureSlackSeconds)
        {
            problem = new(ReplayRejection.Malformed, "dated in the future");
            return null;
        }
        var seed = r.Int();
        var mode = r.Unsigned();
        if (mode is not ((ulong)GameMode.Circle or (ulong)GameMode.HexCircle))
        {
            problem = new(ReplayRejection.Malformed, $"no such mode ({mode})");
            return null;
        }
        var ringQuanta = r.Int();
        var startGems = r.Int();
        var startOffer = r.Int();
        var skin = r.Int();
        if (startGems < 0 || startOffer < 0 || skin < 0 || Math.Abs((long)ringQuanta) > 360 * 256)
        {
            problem = new(ReplayRejection.Malformed, "a starting value out of range");
            return null;
        }
        var frames = r.Unsigned();
        if (frames > MaxFrames)
        {
            problem = new(ReplayRejection.TooLong, $"{frames} frames, more than the {MaxFrames} a run may last");
            return null;
        }
        if (frames == 0)
        {
            problem = new(ReplayRejection.Malformed, "no frames");
            return null;
        }
        var ticks = new ushort[frames];
        var tick = 0L;
        var total = 0L;
        for (var i = 0; i < ticks.Length; i++)
        {
            tick += r.Signed();
            if (tick is < 1 or > MaxFrameTicks)
            {
                problem = new(ReplayRejection.Malformed, $"frame {i} lasts {tick} ticks");
                return null;
            }
            ticks[i] = (ushort)tick;
            total += tick;
        }
        if (total > MaxTicks)
        {
            problem = new(ReplayRejection.TooLong, $"{total / GameTime.TicksPerSecond} s of game time, more than the {MaxTicks / GameTime.TicksPerSecond} s a run may last");
            return null;
        }
        var turns = new int[frames];
        for (var i = 0; i < turns.Length; i++)
        {
            var q = r.Signed();
            if (Math.Abs(q) > MaxTurnQuanta)
            {
                problem = new(ReplayRejection.Malformed, $"frame {i} turns the ring {q} quanta");
                return null;
            }
            turns[i] = (int)q;
        }
        var count = r.Unsigned();
        if (count > MaxEvents)
        {
            problem = new(ReplayRejection.Malformed, $"{count} events");
            return null;
        }
        var events = new ReplayEvent[count];
        var frame = 0L;
        for (var i = 0; i < events.Length; i++)
        {
            frame += (long)Math.Min(r.Unsigned(), (ulong)int.MaxValue);
            var kind = r.Unsigned();
            var value = r.Int();
            if (frame > (long)frames || kind is < 1 or > (ulong)ReplayEventKind.BallLost)
            {
                problem = new(ReplayRejection.Malformed, $"event {i} is not one this build knows at a frame of the run");
                return null;
            }
            events[i] = new ReplayEvent((int)frame, (ReplayEventKind)kind, value);
        }
        var score = r.Int();
        var gems = r.Int();
        if (score < 0 || gems < 0)
        {
            problem = new(ReplayRejection.Malformed, "a negative result");
            return null;
        }
        if (!r.IsAtEnd)
        {
            problem = new(ReplayRejection.Malformed, "bytes after its end");
            return null;
        }
        if (ContinueProblem(events, startGems, gems) is { } impossible)
        {
            problem = new(ReplayRejection.Malformed, impossible);
            return null;
        }
        return new RunReplay
        {
            Build = build,
            RecordedAt = recordedAt,
            Seed = seed,
            Mode = (GameMode)mode,
            RingQuanta = ringQuanta,
            StartGems = startGems,
            StartOfferCount = startOffer,
            BallSkin = skin,
            Ticks = ticks,
            Turns = turns,
            Events = events,
            Score = score,
            Gems = gems,
        };
    }

    /// <summary>
    /// The continues a run claims, held to the game's rules: the offer opens on every third request
    /// and every death makes one, so a run that continued once ends at its next death; each costs
    /// the offer's price, paid from the balance the run began with and the gems it had picked up by
    /// then (at most all it picked up). The starting balance itself cannot be checked: a device's
    /// wallet is its own. Null when the claims are ones an honest run can make.
    /// </summary>
    private static string? ContinueProblem(ReplayEvent[] events, int startGems, int gems)
    {
        var continues = 0;
        foreach (var e in events)
        {
            if (e.Kind != ReplayEventKind.Continue)
            {
                continue;
            }
            continues++;
            if (e.Value != ContinueManager.Price)
            {
                return $"a continue for {e.Value} gems, which costs {ContinueManager.Price}";
            }
        }
        if (continues > 1)
        {
            return $"{continues} continues, where a run allows one";
        }
        return continues == 1 && (long)startGems + gems < ContinueManager.Price
            ? $"a continue bought with {startGems} gems at the start and {gems} picked up, where it costs {ContinueManager.Price}"
            : null;
    }

    private static bool TryHeader(ref SpanReader r, out string? build, out string problem)
    {
        build = null;
        problem = "";
        try
        {
            if (!r.Take(s_mark.Length).SequenceEqual(s_mark))
            {
                problem = "not a replay";
                return false;
            }
            var format = r.Byte();
            if (format > FormatVersion)
            {
                problem = $"written in format {format}, from a newer game than this one ({FormatVersion})";
                return false;
            }
            if (format != FormatVersion)
            {
                problem = $"format {format} is not one this game reads";
                return false;
            }
            var length = r.Unsigned();
            if (length > MaxBuildBytes)
            {
                problem = "its build name is too long";
                return false;
            }
            build = Encoding.UTF8.GetString(r.Take((int)length));
            return true;
        }
        catch (EndOfReplayException)
        {
            problem = "truncated";
            return false;
        }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed)
    {
        using var input = new MemoryStream(compressed.ToArray(), writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        // One byte past the cap is enough to know it is too large; a packed bomb is never unpacked whole.
        while ((n = deflate.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > MaxBodyBytes)
            {
                break;
            }
        }
        return output.ToArray();
    }

    // FNV-1a: enough to tell damage from a whole body; the proof itself is the replay played again.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 1099511628211UL;
        }
        return h;
    }

    private static string Printable(string? s)
    {
        var text = s ?? "";
        var sb = new StringBuilder(Math.Min(text.Length, 80));
        foreach (var c in text.Length > 80 ? text[..80] : text)
        {
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private sealed class EndOfReplayException : Exception
    {
    }

    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Position { get; private set; }

        public readonly bool IsAtEnd => Position == _bytes.Length;

        public byte Byte()
        {
            if (Position >= _bytes.Length)
            {
                throw new EndOfReplayException();
            }
            return _bytes[Position++];
        }

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _bytes.Length - Position < count)
            {
                throw new EndOfReplayException();
            }
            var taken = _bytes.Slice(Position, count);
            Position += count;
            return taken;
        }

        public ulong Unsigned()
        {
            ulong value = 0;
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                value |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }
            // Ten bytes of continuation: no number of this format is that long.
            throw new EndOfReplayException();
        }

        public long Signed()
        {
            var u = Unsigned();
            return (long)(u >> 1) ^ -(long)(u & 1);
        }

        public int Int() => (int)Math.Clamp(Signed(), int.MinValue, int.MaxValue);
    }

    private readonly struct VarWriter(Stream stream)
    {
        private readonly BufferedStream _out = new(stream, 64 * 1024);

        public void Unsigned(ulong value)
        {
            while (value >= 0x80)
            {
                _out.WriteByte((byte)(value | 0x80));
                value >>= 7;
            }
            _out.WriteByte((byte)value);
        }

        public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

        public void Flush() => _out.Flush();
    }
}
