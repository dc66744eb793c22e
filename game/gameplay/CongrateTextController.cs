/*
 * Shows a random verdict line with its own colour on the score screen, taken from the list that
 * matches the run's result.
 */
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Gameplay;

/// <summary>Picks the verdict line of the score screen from the good or the try-again list.</summary>
public class CongrateTextController : Component
{
    internal TextLabel congrateText = null!;
    internal List<TextInfo> listCongrateText = [];
    internal List<TextInfo> listTryAgainText = [];

    public void ShowCongrateText(bool isGood)
    {
        var list = isGood ? listCongrateText : listTryAgainText;
        if (list.Count == 0)
        {
            // Blanking the label keeps the verdict of an earlier run from showing again.
            Engine.Log.Warning($"No verdict lines for a {(isGood ? "good" : "poor")} run.", GameObject);
            congrateText.Text = "";
            return;
        }
        // The upper bound is exclusive: three entries give index 0, 1 or 2.
        var entry = list[Engine.Random.Range(0, list.Count)];
        congrateText.Text = entry.CongrateText;
        congrateText.Color = entry.ColorText;
    }
}
