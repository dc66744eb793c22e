using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>
/// The home screen as built, and its controls that open screens built after it (over it): each of
/// those binds itself to its control here.
/// </summary>
internal sealed record HomeParts(BaseCanvas Panel, TextLabel WelcomeName, Button Shop, Button Tutorial, Button Ranking, Button Help, Button Profile);
