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
/// The engine's subsystems the game scene needs; each runs at the place in the frame it declares
/// (input before the gestures and UI events that read it), whatever order they are asked for in.
/// A windowed backend later swaps in its own input source, drawing surface and audio device;
/// everything else stays.
/// </summary>
public static class GameSystems
{
    public static void Install(Engine engine, Tunables tunables, IInputSource? input = null)
    {
        engine.Service<InputSystem>().UseSource(input ?? new ScriptedInputSource());
        var gestures = engine.Service<GestureRecognizer>();
        gestures.MinimumSwipeDistance = MathF.Max(2f, engine.Screen.Height * tunables.Gestures.MinSwipeFraction);
        engine.Service<EventSystem>();
        var physics = engine.Service<PhysicsWorld>();
        physics.Gravity = new Vector2(0f, tunables.Physics.GravityY);
        engine.Service<AudioSystem>();
        engine.Service<RenderSystem>();
    }
}
