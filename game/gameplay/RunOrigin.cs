using Gyrex.Platform;
using Gyrex.Platform.Physics;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Where a run begins: the seed every draw of the run comes from, and the ring's angle in whole
/// turn quanta. Taken at each start so that what came before the run in the session (earlier
/// runs, screens, the physics clock) has no say in it; a replay hands in the recorded ones.
/// </summary>
public sealed class RunOrigin : IEngineService<RunOrigin>
{
    private readonly Engine _engine;
    private (int Seed, int RingQuanta)? _given;

    private RunOrigin(Engine engine) => _engine = engine;

    public static RunOrigin Create(Engine engine) => new(engine);

    public int Seed { get; private set; }

    public int RingQuanta { get; private set; }

    /// <summary>The next run begins from these instead of fresh ones (a replay of a recorded run).</summary>
    public void Give(int seed, int ringQuanta) => _given = (seed, ringQuanta);

    public void Begin(Rigidbody2D? ring)
    {
        Seed = _given?.Seed ?? _engine.Random.NextSeed();
        _engine.Random.Reseed(Seed);
        _engine.Service<PhysicsWorld>().RestartClock();
        RingQuanta = ring is null ? 0 : _engine.Service<RingTurn>().Restart(ring, _given?.RingQuanta);
        _given = null;
    }
}
