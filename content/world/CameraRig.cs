using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.World;

/// <summary>The world's camera and its shake, and the touch layer with its own camera over the screens.</summary>
internal sealed class CameraRig(Scene scene, Tunables tunables, GameArtSet art)
{
    public (Camera Camera, CameraShake Shake) Build()
    {
        // The camera sits under the touch layer whose origin is the view's bottom-left corner,
        // so tap effects placed from normalised touch positions land under the finger.
        var half = tunables.Camera.OrthographicSize;
        var halfWidth = half * 9f / 16f;
        var layer = scene.CreateObject("TouchLayer");
        layer.Transform.LocalPosition = new Vector3(-halfWidth, -half, 0f);
        var cameraObject = scene.CreateObject("Main Camera", layer);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(halfWidth, half, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = half;
        camera.BackgroundColor = Palette.SkyBottom;
        camera.CullingMask = ~(1 << SortingOrders.TouchRenderLayer);
        var shake = cameraObject.AddComponent<CameraShake>();
        // Touch effects get a camera of their own that draws after the screens, so a tap on a
        // button or on the pause popup shows over it.
        var touchCamera = scene.CreateObject("Touch Camera", layer).AddComponent<Camera>();
        touchCamera.Transform.LocalPosition = cameraObject.Transform.LocalPosition;
        touchCamera.OrthographicSize = half;
        touchCamera.ClearsBackground = false;
        touchCamera.DrawsOverUi = true;
        touchCamera.CullingMask = 1 << SortingOrders.TouchRenderLayer;
        new TouchEffects(scene, art).Build(layer, touchCamera);
        return (camera, shake);
    }
}
