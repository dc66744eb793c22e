/*
 * Scene build step that adds nothing: context, layer and camera stay untouched.
 */
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildTouchEffects(BuildContext c, GameObject layer, Camera camera)
    {
    }
}
