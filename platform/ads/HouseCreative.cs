using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ads;

/// <summary>One of the game's own promotions: a headline, a line under it, an accent colour and a tinted picture.</summary>
public sealed record HouseCreative(string Title, string Line, Color Accent, Sprite? Picture, Color? PictureTint = null);
