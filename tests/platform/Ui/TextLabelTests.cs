using System.Numerics;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class TextLabelTests
{
    private static TextLabel Label(UiFixture ui, string text, float w, float h)
    {
        var label = ui.Box("label", 100, 100, w, h).GameObject.AddComponent<TextLabel>();
        label.FontSize = 40;
        label.Text = text;
        return label;
    }

    [Fact]
    public void Long_text_wraps_inside_the_width_and_lines_below_the_rectangle_are_dropped()
    {
        var ui = new UiFixture();
        var words = string.Join(' ', Enumerable.Repeat("thorny", 40));
        var label = Label(ui, words, 400, 150);
        Assert.True(label.LineCount > 3);
        var measurer = ApproximateTextMeasurer.Instance;
        Assert.All(label.Lines, line => Assert.True(measurer.Measure(line, 40).X <= 400.01f, line));

        // 150 units hold three lines of 48.
        var texts = ui.Draw().Calls.Where(c => c.Kind == "text").ToList();
        Assert.Equal(3, texts.Count);
        Assert.All(texts, t => Assert.InRange(t.Matrix.M32, 100f, 250f));
    }

    [Theory]
    // Text, rectangle, expected: the size it is set in (a range), whether it fits.
    [InlineData("GYREX", 400f, 60f, 40f, 40f, true)]
    [InlineData("GYREXGYREXGYREX", 300f, 60f, 20f, 40f * 0.95f, true)]
    [InlineData("Every bounce scores a point", 300f, 60f, 20f, 39f, true)]
    [InlineData("GYREXGYREXGYREXGYREXGYREXGYREXGYREX", 100f, 60f, 20f, 20f, false)]
    public void A_label_that_shrinks_to_fit_sets_too_long_text_smaller_but_no_smaller_than_its_minimum(string text, float w, float h, float smallest, float largest, bool fits)
    {
        var ui = new UiFixture();
        var label = Label(ui, text, w, h);
        label.IsShrinkingToFit = true;
        Assert.InRange(label.FittedFontSize, smallest, largest);
        Assert.Equal(fits, label.IsFittingRect);
        var drawn = ui.Draw().Calls.Where(c => c.Kind == "text").ToList();
        // Whole when it fits; at its minimum size the lines below the rectangle are still dropped.
        Assert.Equal(fits, label.LineCount == drawn.Count);

        // The rectangle grows: the text goes back up to its own size.
        label.RectTransform.SizeDelta = new Vector2(2000f, 400f);
        Assert.Equal(40f, label.FittedFontSize);
    }

    [Theory]
    // Text, rectangle, expected: the size it is set in (a range), whether a word still runs across lines.
    // Cut on two lines at its own size, whole on one a little smaller: the smaller size wins.
    [InlineData("ジェムを入手", 200f, 200f, 33f, 34f, false)]
    [InlineData("Get GYREXGYREX", 250f, 200f, 30f, 40f * 0.95f, false)]
    // Too long for one line even at the minimum: the largest size that fits, cut as little as it must.
    [InlineData("GYREXGYREXGYREXGYREX", 200f, 400f, 40f, 40f, true)]
    public void A_label_that_shrinks_to_fit_prefers_a_smaller_size_to_a_word_cut_in_two(string text, float w, float h, float smallest, float largest, bool isBreaking)
    {
        var ui = new UiFixture();
        var label = Label(ui, text, w, h);
        Assert.True(label.IsBreakingWords, "at its own size the text cuts a word");
        label.IsShrinkingToFit = true;
        Assert.InRange(label.FittedFontSize, smallest, largest);
        Assert.Equal(isBreaking, label.IsBreakingWords);
        Assert.True(label.IsFittingRect);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_characters_never_inside_a_pair()
    {
        var ui = new UiFixture();
        var label = Label(ui, string.Concat(Enumerable.Repeat("\U0001F600", 12)), 130, 1000);
        Assert.True(label.LineCount > 1);
        Assert.All(label.Lines, line =>
        {
            Assert.False(char.IsLowSurrogate(line[0]));
            Assert.False(char.IsHighSurrogate(line[^1]));
        });
        Assert.Equal(24, label.Lines.Sum(l => l.Length));
    }

    [Fact]
    public void An_unwrapped_line_wider_than_the_label_is_clipped_to_it()
    {
        var ui = new UiFixture();
        var label = Label(ui, "a single line that is far too long for its box", 200, 60);
        label.IsWrapping = false;
        var calls = ui.Draw().Calls;
        Assert.Equal(["clip", "text", "unclip"], calls.Select(c => c.Kind));
        Assert.Equal("100,100,200,60", calls[0].Text);

        label.Overflow = TextOverflow.Overflow;
        Assert.Equal(["text"], ui.Draw().Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Alignment_places_the_block_and_preferred_size_reports_the_measure()
    {
        var ui = new UiFixture();
        var label = Label(ui, "gem", 400, 200);
        label.Alignment = TextAlignment.MiddleCenter;
        var width = ApproximateTextMeasurer.Instance.Measure("gem", 40).X;
        Assert.Equal(width, label.PreferredWidth, 3);
        Assert.Equal(48f, label.PreferredHeight, 3);

        var text = Assert.Single(ui.Draw().Calls);
        Assert.Equal(100 + (400 - width) / 2, text.Matrix.M31, 2);
        Assert.Equal(100 + (200 - 48) / 2f, text.Matrix.M32, 2);
    }

    [Theory]
    [InlineData("Short", "Short")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", "…")]
    [InlineData("Zoe\u0301 and friends forever", "…")]
    [InlineData("\U0001F44D\U0001F44D\U0001F44D\U0001F44D\U0001F44D\U0001F44D\U0001F44D\U0001F44D", "…")]
    public void A_line_too_wide_ends_in_an_ellipsis_at_a_whole_character_and_fits(string text, string ending)
    {
        var ui = new UiFixture();
        var label = Label(ui, text, 200, 60);
        label.IsWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        var line = Assert.Single(label.Lines);
        Assert.EndsWith(ending, line);
        Assert.True(ApproximateTextMeasurer.Instance.Measure(line, 40).X <= 200.5f, line);
        var kept = line.TrimEnd('…');
        Assert.StartsWith(kept, text);
        // Never a lone half of a pair, never a letter without its accent.
        Assert.False(kept.Length > 0 && char.IsHighSurrogate(kept[^1]), line);
        Assert.False(kept.Length < text.Length && char.GetUnicodeCategory(text[kept.Length]) == System.Globalization.UnicodeCategory.NonSpacingMark, line);
    }
}
