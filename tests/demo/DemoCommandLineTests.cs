/*
 * Runs DemoCommandLine.Parse on argument arrays, with no engine or window. A good line must give
 * options and a null error; a bad one must give null options and an error containing the expected
 * fragment.
 */
namespace Gyrex.Demo.Tests;

public sealed class DemoCommandLineTests
{
    [Fact]
    public void A_name_and_every_option_are_read_and_field_is_the_default()
    {
        var (options, error) = DemoCommandLine.Parse(["zolt", "--window", "720x1280", "--frames", "90", "--screenshot", "60:/tmp/a.png", "--seed", "-3", "--mute", "--headless"]);

        Assert.Null(error);
        // Screenshots is filled from the parsed result itself, so this comparison settles the
        // other options; the list's content is checked by the next assert.
        Assert.Equal(new DemoOptions
        {
            Name = "zolt",
            WindowWidth = 720,
            WindowHeight = 1280,
            Frames = 90,
            Seed = -3,
            IsMuted = true,
            IsHeadless = true,
            Screenshots = options!.Screenshots,
        }, options);
        Assert.Equal([(60L, "/tmp/a.png")], options.Screenshots);
        Assert.Equal("field", DemoCommandLine.Parse([]).Options!.Name);
    }

    [Theory]
    [InlineData("ring", "no demonstration 'ring'")]
    [InlineData("ui zolt", "Unexpected argument 'zolt'")]
    [InlineData("--autoplay", "Unknown option '--autoplay'")]
    [InlineData("--frames", "whole number")]
    [InlineData("--window 32x32", "WIDTHxHEIGHT")]
    [InlineData("--screenshot 0:a.png", "FRAME:PATH")]
    [InlineData("--seed 99999999999", "32-bit")]
    public void A_bad_argument_gives_one_clear_line(string line, string fragment)
    {
        // Splitting at spaces makes "--frames" an option with its value missing, and "ui zolt" a
        // name followed by a surplus argument.
        var (options, error) = DemoCommandLine.Parse(line.Split(' '));

        Assert.Null(options);
        Assert.Contains(fragment, error);
    }
}
