using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Shows another label's text: the store and the shop show the wallet's balance, which the
/// wallet writes into its one counter only.
/// </summary>
public sealed class TextMirror : Component
{
    internal TextLabel source = null!;
    internal TextLabel target = null!;

    protected override void OnEnable() => Copy();

    protected override void LateUpdate() => Copy();

    private void Copy()
    {
        if (!ReferenceEquals(target.Text, source.Text))
        {
            target.Text = source.Text;
        }
    }
}
