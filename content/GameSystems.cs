using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

/// <summary>
/// The engine's subsystems the game scene needs, installed in frame order: input first, then the
/// gestures and the UI event system that read it. A windowed backend later swaps in its own input
/// source, drawing surface and audio device; everything else stays.
/// </summary>
public static class GameSystems
{
    public static void Install(Engine engine, Tunables tunables, IInputSource? input = null)
    {
        InputSystem.Install(engine, input ?? new ScriptedInputSource());
        var gestures = GestureRecognizer.Install(engine);
        gestures.MinimumSwipeDistance = MathF.Max(2f, engine.Screen.Height * tunables.Gestures.MinSwipeFraction);
        EventSystem.Install(engine);
        var physics = PhysicsWorld.Install(engine);
        physics.Gravity = new Vector2(0f, tunables.Physics.GravityY);
        AudioSystem.Of(engine);
        RenderSystem.Of(engine);
    }
}
