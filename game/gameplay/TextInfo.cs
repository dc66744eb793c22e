using Gyrex.Platform.Render;

namespace Gyrex.Game.Gameplay;

/// <summary>One verdict line of the score screen and the colour it is written in.</summary>
public struct TextInfo
{
    internal string congrateText;
    internal Color colorText;

    public TextInfo(string text, Color color)
    {
        congrateText = text;
        colorText = color;
    }

    public readonly string CongrateText => congrateText;

    public readonly Color ColorText => colorText;
}
