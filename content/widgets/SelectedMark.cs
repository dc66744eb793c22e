using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The mark on the shop row of the entry a run will use: on exactly while the stored selection
/// names this row's entry. It reads the selection each frame the row is shown, since selecting
/// another row changes it without telling this one.
/// </summary>
public sealed class SelectedMark : Component
{
    internal string selectionKey = "";
    internal SkinItemBase row = null!;
    internal GameObject mark = null!;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var isSelected = Engine.Prefs.GetInt(selectionKey) == row.skinKeyID;
        if (mark.ActiveSelf != isSelected)
        {
            mark.SetActive(isSelected);
        }
    }
}
