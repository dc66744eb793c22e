/*
 * Turns the finished runs and the frame measurements into one indented JSON object, built in
 * memory and returned as a string. ToJson keeps no state between calls; Write takes such a string
 * and stores it as UTF-8. Property names are literals here, so renaming a C# member leaves the
 * format unchanged, while editing a literal changes it for whoever reads the report.
 */
using System.Text.Json;

namespace Gyrex.Content.Autoplay;

/// <summary>The JSON written by <c>--report PATH</c>: what was played and what it cost per frame.</summary>
public static class RunReport
{
    public static string ToJson(long frames, IReadOnlyList<RunRecord> runs, FrameSummary summary, IReadOnlyList<int> gcCollections, string? version = null)
    {
        using var buffer = new MemoryStream();
        // The writer has its own scope because disposing it flushes the last bytes into the
        // buffer; reading the buffer inside the block could give truncated JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Without a version the property is left out rather than written as null.
            if (version is not null)
            {
                w.WriteString("version", version);
            }
            w.WriteNumber("frames", frames);
            w.WriteStartArray("runs");
            foreach (var run in runs)
            {
                w.WriteStartObject();
                w.WriteString("mode", run.Mode);
                w.WriteNumber("score", run.Score);
                w.WriteNumber("gems", run.Gems);
                // Milliseconds are kept: 12.34567 becomes 12.346. The writer throws on NaN or
                // infinity, so durations and summary figures must be finite.
                w.WriteNumber("seconds", Math.Round(run.Seconds, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("frameTimeMicroseconds");
            w.WriteNumber("median", Math.Round(summary.MedianMicroseconds, 1));
            w.WriteNumber("p99", Math.Round(summary.P99Microseconds, 1));
            w.WriteNumber("max", Math.Round(summary.MaxMicroseconds, 1));
            w.WriteNumber("steadyMedian", Math.Round(summary.SteadyMedianMicroseconds, 1));
            w.WriteEndObject();
            w.WriteStartObject("allocatedBytesPerFrame");
            w.WriteNumber("steadyMean", Math.Round(summary.SteadyBytesPerFrameMean, 1));
            w.WriteNumber("steadyMedian", summary.SteadyBytesPerFrameMedian);
            w.WriteNumber("steadyFramesWithAllocation", summary.SteadyFramesWithAllocation);
            w.WriteNumber("steadyFrames", summary.SteadyFrames);
            w.WriteEndObject();
            w.WriteStartObject("gcCollections");
            for (var g = 0; g < gcCollections.Count; g++)
            {
                // The list position names the generation, so three entries give gen0, gen1 and
                // gen2, and an empty list leaves an empty object.
                w.WriteNumber($"gen{g}", gcCollections[g]);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes through a temporary file and a rename, so a reader never sees half a report; a folder or device is refused.</summary>
    public static void Write(string path, string json) => Gyrex.Platform.Device.AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json));
}
