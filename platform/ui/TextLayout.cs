namespace Gyrex.Platform.Ui;

/// <summary>Breaks text into lines that fit a width; never splits a surrogate pair.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="lines"/> with their widths,
    /// breaking at spaces, and inside words only when a word alone is wider than the line.
    /// Widths are in the measurer's units divided by <paramref name="unitScale"/>. Returns whether
    /// a word was cut, so a label that may shrink can look for a size that keeps words whole.
    /// </summary>
    public static bool Wrap(string text, float fontPixels, float unitScale, float maxWidth, bool isWrapping,
        ITextMeasurer measurer, List<string> lines, List<float> widths)
    {
        var isCuttingWord = false;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            var paragraph = text.Substring(start, end - start).TrimEnd('\r');
            if (!isWrapping || maxWidth <= 0f)
            {
                lines.Add(paragraph);
                widths.Add(Width(paragraph, fontPixels, unitScale, measurer));
            }
            else
            {
                isCuttingWord |= WrapParagraph(paragraph, fontPixels, unitScale, maxWidth, measurer, lines, widths);
            }
            start = end + 1;
        }
        return isCuttingWord;
    }

    private static bool WrapParagraph(string paragraph, float fontPixels, float unitScale, float maxWidth,
        ITextMeasurer measurer, List<string> lines, List<float> widths)
    {
        var whole = Width(paragraph, fontPixels, unitScale, measurer);
        if (whole <= maxWidth)
        {
            lines.Add(paragraph);
            widths.Add(whole);
            return false;
        }
        var isCuttingWord = false;
        var line = "";
        var lineWidth = 0f;
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            var candidateWidth = Width(candidate, fontPixels, unitScale, measurer);
            if (candidateWidth <= maxWidth || candidate.Length == 0)
            {
                line = candidate;
                lineWidth = candidateWidth;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line);
                widths.Add(lineWidth);
            }
            var wordWidth = Width(word, fontPixels, unitScale, measurer);
            if (wordWidth <= maxWidth)
            {
                line = word;
                lineWidth = wordWidth;
                continue;
            }
            // A word wider than the line: cut it by characters.
            line = "";
            lineWidth = 0f;
            var i = 0;
            while (i < word.Length)
            {
                var step = char.IsHighSurrogate(word[i]) && i + 1 < word.Length && char.IsLowSurrogate(word[i + 1]) ? 2 : 1;
                var next = line + word.Substring(i, step);
                var nextWidth = Width(next, fontPixels, unitScale, measurer);
                if (nextWidth > maxWidth && line.Length > 0)
                {
                    isCuttingWord = true;
                    lines.Add(line);
                    widths.Add(lineWidth);
                    line = word.Substring(i, step);
                    lineWidth = Width(line, fontPixels, unitScale, measurer);
                }
                else
                {
                    line = next;
                    lineWidth = nextWidth;
                }
                i += step;
            }
        }
        lines.Add(line);
        widths.Add(lineWidth);
        return isCuttingWord;
    }

    public static float Width(string s, float fontPixels, float unitScale, ITextMeasurer measurer) =>
        s.Length == 0 ? 0f : measurer.Measure(s, fontPixels).X / unitScale;
}
