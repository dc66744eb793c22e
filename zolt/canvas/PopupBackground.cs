using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.Utils;

namespace Zolt.EzCanvas;

/// <summary>
/// Keeps the scene's popups on a stack under its own object, with the dimming layer drawn directly
/// beneath the top one. A tap on the layer closes the top popup; the layer fades out once the last
/// popup has left.
/// </summary>
public sealed class PopupBackground : Component
{
    internal float fadeInDuration = 0.2f;
    internal float fadeOutDuration = 0.2f;
    internal float fullMaskAlpha = 0.5f;
    internal PopupBackgroundMesh? bgMesh;
    internal readonly List<PopupCanvas> popUpList = [];
    private readonly BaseCanvasDelegate _hideFinish;

    public PopupBackground() => _hideFinish = canvas => HideFinish((PopupCanvas)canvas);

    /// <summary>The background created last in the calling main thread's engine, or nothing once it is destroyed.</summary>
    public static PopupBackground? AutoInstance => AutoInstanceIn(Gyrex.Platform.Engine.OfCallingThread);

    // Kept per engine: a replay's scene beside the game's must not take the place of the game's background.
    internal static PopupBackground? AutoInstanceIn(Gyrex.Platform.Engine? engine) =>
        engine is not null && EngineSlot<PopupBackground>.In(engine).Value is { } made && made.IsLiveIn(engine) ? made : null;

    public float FadeInDuration => fadeInDuration;

    public float FadeOutDuration => fadeOutDuration;

    public float FullMaskAlpha => fullMaskAlpha;

    protected override void Awake()
    {
        EngineSlot<PopupBackground>.In(Engine).Value = this;
        if (bgMesh is null)
        {
            var meshObject = GameObject.Scene.CreateObject("BgMesh", GameObject);
            meshObject.AddComponent<RectTransform>();
            bgMesh = meshObject.AddComponent<PopupBackgroundMesh>();
            bgMesh.Setup(this);
        }
    }

    internal void RegistPopup(PopupCanvas _popupCanvas)
    {
        if (popUpList.Contains(_popupCanvas))
        {
            popUpList.Remove(_popupCanvas);
        }
        else
        {
            _popupCanvas.onHideFinished += _hideFinish;
        }
        popUpList.Push(_popupCanvas);
        ActivateMesh(_popupCanvas);
    }

    internal void BackgroundMeshClicked()
    {
        var top = popUpList.Pop();
        if (top is null)
        {
            return;
        }
        top.Hide(false);
        TurnOffActivePopup();
    }

    private void ActivateMesh(BaseCanvas _canvas)
    {
        if (_canvas.GameObject.Parent != GameObject)
        {
            // A UI rectangle is placed by its anchors, not its world position: keep it where it is on screen.
            if (_canvas.RectTransform is { } rect)
            {
                rect.SetParent(GameObject, isKeepingScreenPlacement: true);
            }
            else
            {
                _canvas.GameObject.SetParent(GameObject, keepWorldPosition: true);
            }
        }
        // Layer directly beneath the popup, every other popup beneath the layer.
        bgMesh!.GameObject.SetAsLastSibling();
        _canvas.GameObject.SetAsLastSibling();
        bgMesh.Show(true);
    }

    private void HideFinish(PopupCanvas _popup)
    {
        _popup.onHideFinished -= _hideFinish;
        if (popUpList.PeekLast() == _popup)
        {
            popUpList.Pop();
            TurnOffActivePopup();
        }
        else if (popUpList.Contains(_popup))
        {
            popUpList.Remove(_popup);
            _popup.Hide(false);
        }
    }

    protected override void OnDestroy()
    {
        // Popups outlive a destroyed background (a scene change keeps some); they must not call back into it.
        foreach (var popup in popUpList)
        {
            popup.onHideFinished -= _hideFinish;
        }
        popUpList.Clear();
    }

    private void TurnOffActivePopup()
    {
        if (popUpList.Count == 0)
        {
            bgMesh!.Show(false);
        }
        else
        {
            ActivateMesh(popUpList.PeekLast()!);
        }
    }
}
