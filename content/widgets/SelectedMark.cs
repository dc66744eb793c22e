using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The mark on the shop row of the entry a run will use: on exactly while the selection of the
/// row's catalogue names this row's entry. It looks when the row is shown and whenever a selection
/// changes.
///
/// On the marked row the select button stays where the row keeps it, but reads "Selected" on a
/// quiet plate and takes no press: an invitation to select what is already selected misleads.
/// </summary>
public sealed class SelectedMark : ServiceFollower<SkinChoices, string>
{
    internal SkinItemBase row = null!;
    internal GameObject mark = null!;
    internal GameObject selectLabel = null!;
    internal GameObject selectedLabel = null!;
    internal Color selectPlate;
    internal Color selectedPlate;

    // The row is filled from its entry after it is made: its first look comes once that is done.
    protected override void Start() => Refresh();

    protected override void Follow(SkinChoices service, Action<string> heard) => service.Changed += heard;

    protected override void Unfollow(SkinChoices service, Action<string> heard) => service.Changed -= heard;

    protected override void Heard(string key)
    {
        if (key == row.Keys.Selection)
        {
            Refresh();
        }
    }

    protected override void Refresh()
    {
        var isSelected = Followed!.Selected(row.Keys.Selection) == row.skinKeyID;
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
