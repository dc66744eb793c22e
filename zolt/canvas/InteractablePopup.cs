/*
 * Routes button clicks on a popup to callbacks by text key. In Awake the popup binds the entries
 * of its list, and a bound click calls OnConfirmPopupExecuse with the entry's message. That method
 * looks the key up in onConfirmDict, which onInteract fills, so a callback may be registered
 * before or after binding but must be there by the time of the click.
 */
using Gyrex.Platform.Ui;

namespace Zolt.EzCanvas;

public delegate void OnPopupConfirm();

/// <summary>A popup whose buttons carry a text key each; a click calls the callback registered for its key.</summary>
public class InteractablePopup : PopupCanvas
{
    internal List<InteractableButton> interactableButtons = [];
    private readonly Dictionary<string, OnPopupConfirm> onConfirmDict = [];

    /// <summary>
    /// Registering a key again replaces its earlier callback, so one key runs one callback.
    /// </summary>
    internal void RegistConfirmDelegate(string key, OnPopupConfirm delegateAction) => onConfirmDict[key] = delegateAction;

    /// <summary>
    /// Running the callback does not hide the popup; a callback that should close it has to do so
    /// itself.
    /// </summary>
    internal virtual void OnConfirmPopupExecuse(string keyExecused)
    {
        if (keyExecused is not null && onConfirmDict.TryGetValue(keyExecused, out var confirm))
        {
            confirm();
            return;
        }
        Engine.Log.Warning(string.Format("{0} trying to execuse key {1} but null", Name, keyExecused), Name);
    }

    /// <summary>
    /// Entries must be in the list before this runs; one added later is not bound here.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        foreach (var entry in interactableButtons)
        {
            entry.Setup(this);
        }
    }
}

/// <summary>One keyed button of an interactable popup; the key is read at click time.</summary>
public sealed class InteractableButton
{
    public string message = "";
    public Button? button;

    internal void Setup(InteractablePopup interactablePopup)
    {
        // An entry without a key is logged and left unbound, while a missing button throws and so
        // stops Awake from binding the entries after it.
        if (string.IsNullOrEmpty(message))
        {
            interactablePopup.Engine.Log.Warning(string.Format("An {0} in {1} was trying to setup a null or empty key. This is not allowed", nameof(InteractableButton), interactablePopup.Name), interactablePopup.Name);
            return;
        }
        if (button is null)
        {
            throw new InvalidOperationException($"The entry '{message}' of '{interactablePopup.Name}' has no button.");
        }
        button.OnClick.AddListener(() => interactablePopup.OnConfirmPopupExecuse(message));
    }

    /// <summary>
    /// Wires the click straight to onClick, so callbacks registered on a popup play no part in it.
    /// </summary>
    internal void Setup(string key, Button button, Action onClick)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("String cannot be null");
        }
        message = key;
        if (button is null)
        {
            throw new ArgumentException("Button cannot be null");
        }
        this.button = button;
        if (onClick is null)
        {
            throw new ArgumentException("Action cannot be null");
        }
        button.OnClick.AddListener(onClick);
    }
}

public static class InteractablePopupExtensionMethods
{
    /// <summary>
    /// Returns the popup under its own type T, so calls can be chained without a cast.
    /// </summary>
    public static T onInteract<T>(this T interactablePopup, string interactKey, OnPopupConfirm onPopupConfirm) where T : InteractablePopup
    {
        interactablePopup.RegistConfirmDelegate(interactKey, onPopupConfirm);
        return interactablePopup;
    }
}
