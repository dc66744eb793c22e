using Gyrex.Platform;
using Gyrex.Platform.Physics;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The one way the ring is turned. Every turn is counted in whole quanta of
/// <see cref="DegreesPerQuantum"/>, so a run can be played again on exactly the turns it was
/// played on: the turns asked for between two physics phases add up in quanta and become one
/// target, reached by the physics in that frame's steps.
/// </summary>
public sealed class RingTurn : IEngineService<RingTurn>
{
    /// <summary>A power of two: a whole count of quanta is an exact float, and sums of them stay exact.</summary>
    public const float DegreesPerQuantum = 1f / 256f;

    private readonly Engine _engine;
    private PhysicsWorld? _world;
    private float _base;
    private long _baseStep = -1;
    private int _pendingQuanta;
    private int _frameQuanta;

    private RingTurn(Engine engine) => _engine = engine;

    public static RingTurn Create(Engine engine) => new(engine);

    /// <summary>Quanta asked for since the last <see cref="TakeFrameQuanta"/>.</summary>
    public int FrameQuanta => _frameQuanta;

    public static int ToQuanta(float degrees) =>
        float.IsFinite(degrees) ? (int)Math.Clamp(MathF.Round(degrees / DegreesPerQuantum), -int.MaxValue / 4, int.MaxValue / 4) : 0;

    /// <summary>Turns <paramref name="ring"/> by <paramref name="degrees"/>, rounded to whole quanta.</summary>
    public void Turn(Rigidbody2D ring, float degrees) => Turn(ring, ToQuanta(degrees));

    public void Turn(Rigidbody2D ring, int quanta)
    {
        ring.IsKinematic = true;
        if (quanta == 0)
        {
            return;
        }
        var world = _world ??= _engine.Service<PhysicsWorld>();
        // A turn asked for before the physics has stepped builds on the one still pending (two
        // fingers, a key held while swiping, a frame too short for a step); starting again from
        // the placement would drop it.
        if (world.StepCount != _baseStep)
        {
            _base = ring.Transform.Angle;
            _baseStep = world.StepCount;
            _pendingQuanta = 0;
        }
        _pendingQuanta += quanta;
        _frameQuanta += quanta;
        ring.MoveRotation(_base + _pendingQuanta * DegreesPerQuantum);
    }

    /// <summary>The quanta asked for since the last call, handed to whoever keeps the run's input.</summary>
    public int TakeFrameQuanta()
    {
        var taken = _frameQuanta;
        _frameQuanta = 0;
        return taken;
    }

    /// <summary>
    /// At a run's start: the ring stands exactly at its angle rounded to whole quanta (or at
    /// <paramref name="quanta"/> when given), as a ring just made there would, and turns asked
    /// for before are dropped. Returns the angle in quanta.
    /// </summary>
    public int Restart(Rigidbody2D ring, int? quanta = null)
    {
        var at = quanta ?? ToQuanta(ring.Transform.Angle);
        ring.PlaceTurn(at * DegreesPerQuantum);
        _pendingQuanta = 0;
        _frameQuanta = 0;
        _baseStep = -1;
        return at;
    }
}
