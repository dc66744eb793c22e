/*
 * Builds the shop's rows in Awake, where SetupSkinUI runs Fill once for each catalogue, and
 * afterwards only switches panels. Show resets the panels on each opening, and OnToggleSkinChanged
 * then follows the toggles. The catalogues, templates and content parents must therefore be
 * assigned before Awake runs.
 */
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The shop screen: one row per catalogue entry, built once when the screen is created, on two
/// panels (balls and trails) switched by two toggles. Each opening starts on the balls.
/// </summary>
public class SkinCharacterUIController : BaseCanvas
{
    internal GameObject skinBallsPanel = null!;
    internal Toggle toggleBallSkin = null!;
    internal SkinCharacterController skinData = null!;
    internal ObjectTemplate skinItemTemplate = null!;
    internal GameObject skinContentTransform = null!;
    internal GameObject skinParticalPanel = null!;
    internal Toggle toggleParticleSkin = null!;
    internal SkinCharacterController particalData = null!;
    internal ObjectTemplate particalItemTemplate = null!;
    internal GameObject particalContentTransform = null!;

    protected override void Awake()
    {
        base.Awake();
        SetupSkinUI();
    }

    public override void Show(bool ignoreTransistion = false)
    {
        base.Show(ignoreTransistion);
        SoundManager.Instance?.PlayClickSound();
        // Both panels are set directly, so the opening state does not depend on the toggle raising
        // an event.
        skinBallsPanel.SetActive(true);
        skinParticalPanel.SetActive(false);
        toggleBallSkin.IsOn = true;
    }

    public override void Hide(bool ignoreTransistion = false)
    {
        base.Hide(ignoreTransistion);
        SoundManager.Instance?.PlayClickSound();
    }

    public void OnToggleSkinChanged(Toggle toggle)
    {
        // The toggle is recognised by its object's name, so renaming that object in the scene
        // would leave its panel unswitched; other names are ignored.
        if (toggle.GameObject.Name == "toggleBalls")
        {
            skinBallsPanel.SetActive(toggle.IsOn);
        }
        else if (toggle.GameObject.Name == "toggleParticles")
        {
            skinParticalPanel.SetActive(toggle.IsOn);
        }
    }

    private void SetupSkinUI()
    {
        Fill(skinData, skinItemTemplate, skinContentTransform);
        Fill(particalData, particalItemTemplate, particalContentTransform);
    }

    private void Fill(SkinCharacterController catalogue, ObjectTemplate template, GameObject parent)
    {
        foreach (var entry in catalogue.Skins)
        {
            var row = Engine.Scene.Instantiate(template, parent);
            row.SetActive(true);
            // Asking for the base type lets one method fill both panels, since a trail row's
            // ParticleItem is a SkinItemBase too. A template without one throws here, which ends
            // the building before any later row is made.
            var item = row.GetComponent<SkinItemBase>()
                ?? throw new InvalidOperationException($"Shop row template '{template.Name}' carries no shop row.");
            item.SetupSkinItem(entry);
        }
    }
}
