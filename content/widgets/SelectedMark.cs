using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The mark on the shop row of the entry a run will use: on exactly while the stored selection
/// names this row's entry. It reads the selection each frame the row is shown, since selecting
/// another row changes it without telling this one.
///
/// On the marked row the select button stays where the row keeps it, but reads "Selected" on a
/// quiet plate and takes no press: an invitation to select what is already selected misleads.
/// </summary>
public sealed class SelectedMark : Component
{
    internal string selectionKey = "";
    internal SkinItemBase row = null!;
    internal GameObject mark = null!;
    internal GameObject selectLabel = null!;
    internal GameObject selectedLabel = null!;
    internal Color selectPlate;
    internal Color selectedPlate;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var isSelected = Engine.Prefs.GetInt(selectionKey) == row.skinKeyID;
        if (mark.ActiveSelf == isSelected)
        {
            return;
        }
        mark.SetActive(isSelected);
        selectLabel.SetActive(!isSelected);
        selectedLabel.SetActive(isSelected);
        var button = row.selectButton;
        button.Interactable = !isSelected;
        if (button.TargetGraphic is { } plate)
        {
            plate.Color = isSelected ? selectedPlate : selectPlate;
        }
    }
}
