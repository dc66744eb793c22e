using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ads;

/// <summary>
/// One of the game's own promotions: a headline, a line under it, an accent colour and a tinted
/// picture. The words are the game's to change (a switch of language): an ad on screen reads them
/// each time it is drawn. Main thread only, like the drawing.
/// </summary>
public sealed class HouseCreative(string title, string line, Color accent, Sprite? picture, Color? pictureTint = null)
{
    public string Title { get; set; } = title;

    public string Line { get; set; } = line;

    public Color Accent { get; } = accent;

    public Sprite? Picture { get; } = picture;

    public Color? PictureTint { get; } = pictureTint;

    /// <summary>What a press on this promotion's banner does (a house ad may lead somewhere in the game); null: nothing.</summary>
    public Action? Pressed { get; set; }
}
