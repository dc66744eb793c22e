/*
 * Steps particle emitters inside a real Engine and checks how many particles live, where they are,
 * how they are drawn and what seeds them. Emitter builds an engine with one configured system, Run
 * advances it in frames of 1/60 second, and the tests then read the system's state. Time moves
 * only through engine.Frame, so results do not depend on the wall clock. The seed test builds its
 * own engines, because Emitter gives its system a fixed seed.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class ParticleSystemTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// The seed is set before `configure` runs, and no frame has passed when the pair is returned,
    /// so a test can still change the system or emit by hand at time zero.
    /// </summary>
    private static (Engine Engine, ParticleSystem System) Emitter(Action<ParticleSystem> configure)
    {
        var engine = new Engine();
        var system = engine.Scene.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.SetSeed(3);
            configure(p);
        });
        return (engine, system);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since a quotient a hair under a whole number would lose a
    /// frame if cut off: 0.25 seconds gives 15 frames, 0.05 gives 3.
    /// </summary>
    private static void Run(Engine engine, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            engine.Frame(Frame);
        }
    }

    [Fact]
    public void Rate_and_bursts_emit_the_expected_counts_and_particles_die_at_their_lifetime()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.RateOverTime = 30f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.StartLifetime = 0.5f;
            // Keeps the whole 0.75 seconds inside one cycle, so the burst at time zero comes once.
            p.Duration = 10f;
        });
        Run(engine, 0.25);
        // 12 from the burst and 30/s for a quarter second.
        Assert.InRange(fx.ParticleCount, 12 + 6, 12 + 8);
        Run(engine, 0.5);
        // The burst has died; only the last half second of the rate remains.
        Assert.InRange(fx.ParticleCount, 14, 16);
    }

    [Fact]
    public void A_one_shot_of_bursts_with_a_large_cap_makes_its_room_when_played_not_while_it_bursts()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.IsLooping = false;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 44));
            p.Bursts.Add(new ParticleBurst(0.1f, 24));
            p.StartLifetime = 1f;
        });
        // Made, enabled and played; its first frame bursts.
        Run(engine, 2 * Frame);
        fx.Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(engine, 0.2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first play was two frames old, about 0.03 seconds, when Play started it over: it had
        // given its 44 but not the 24 due at 0.1. The replay gives both, and with a lifetime of
        // one second none has died, which makes 112.
        Assert.Equal(44 + 44 + 24, fx.ParticleCount);
    }

    [Fact]
    public void Emission_off_emits_nothing_and_stop_lets_live_particles_play_out()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.RateOverTime = 100f;
            p.StartLifetime = 0.2f;
            p.IsEmissionEnabled = false;
        });
        Run(engine, 0.5);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsEmitting);

        fx.IsEmissionEnabled = true;
        Run(engine, 0.1);
        Assert.True(fx.ParticleCount > 0);
        fx.Stop();
        Assert.True(fx.IsAlive);
        // Longer than the 0.2 second lifetime, so even a particle born just before Stop is gone.
        Run(engine, 0.25);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_one_shot_that_hides_itself_replays_when_shown_again()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.IsLooping = false;
            p.Duration = 0.2f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.StartLifetime = 0.3f;
            p.StopAction = ParticleStopAction.Hide;
        });
        Run(engine, 0.1);
        Assert.Equal(5, fx.ParticleCount);
        // Reaches 0.6 seconds, past the 0.2 of the cycle and the 0.3 the particles live, so the
        // stop action has had its turn.
        Run(engine, 0.5);
        Assert.False(fx.GameObject.ActiveSelf);

        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        Run(engine, 0.05);
        // Showing the object is enough to replay it, without a call to Play; five means one new
        // burst and nothing left from the first.
        Assert.Equal(5, fx.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, true)]
    [InlineData(SimulationSpace.Local, false)]
    public void World_particles_stay_where_they_were_born_and_local_ones_move_with_the_emitter(SimulationSpace space, bool staysBehind)
    {
        var (engine, fx) = Emitter(p =>
        {
            p.SimulationSpace = space;
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
        });
        // Born at the origin before the emitter moves. With no start speed, only the emitter's
        // move can shift it, so the centre ends at 0 or at 3.
        fx.Emit(1);
        fx.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Run(engine, 0.1);
        Assert.True(fx.TryGetWorldBounds(out var b));
        var centreX = (b.MinX + b.MaxX) / 2f;
        Assert.Equal(staysBehind ? 0f : 3f, centreX, 3);
    }

    [Fact]
    public void A_moving_trail_emits_by_distance_and_freezes_with_game_time()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.SimulationSpace = SimulationSpace.World;
            p.RateOverTime = 0f;
            p.RateOverDistance = 10f;
            p.StartLifetime = 5f;
        });
        engine.Frame(Frame);
        for (var i = 1; i <= 10; i++)
        {
            fx.Transform.LocalPosition = new Vector3(i * 0.1f, 0f, 0f);
            engine.Frame(Frame);
        }
        // Ten moves of 0.1 make one unit, worth 10 particles at 10 per unit; 9 is allowed because
        // float steps can add up to slightly less.
        Assert.InRange(fx.ParticleCount, 9, 10);

        engine.Time.TimeScale = 0f;
        // A jump of 4 units, worth 40 particles if distance still counted while time stands still.
        fx.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var before = fx.ParticleCount;
        Run(engine, 1);
        Assert.Equal(before, fx.ParticleCount);
    }

    [Fact]
    public void Particles_draw_with_frame_zero_of_the_sheet_and_the_start_colour()
    {
        var (engine, fx) = Emitter(p =>
        {
            p.RateOverTime = 0f;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.StartLifetime = 5f;
        });
        var cam = engine.Scene.CreateObject("cam").AddComponent<Camera>();
        var surface = new RecordingSurface();
        engine.Service<RenderSystem>().Surface = surface;
        var star = new Sprite("star", new PixelImage("star", 8, 8));
        fx.Sprite = star;
        fx.Emit(3);
        // One frame draws the three particles through the camera onto the recording surface; the
        // filter below leaves out calls of other kinds.
        engine.Frame(Frame);
        var drawn = surface.Calls.Where(c => c.Kind == "sprite").ToList();
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, c => Assert.Equal("star", c.Name));
        Assert.All(drawn, c => Assert.Equal(new Color(1f, 0.5f, 0f), c.Color));
        Assert.Same(star, fx.SheetFrames[0]);
    }

    [Fact]
    public void Without_a_seed_of_its_own_an_effect_follows_the_engine_seed()
    {
        // Sets no seed on the system, so the engine's seed decides speeds and directions. The
        // bounds of eight scattered particles are compared as exact floats, so equal results need
        // the same draws.
        static (float, float, float, float) Spread(int seed)
        {
            var engine = new Engine(new EngineOptions { Seed = seed });
            var fx = engine.Scene.CreateObject("fx").AddComponent<ParticleSystem>(p =>
            {
                p.RateOverTime = 0f;
                p.StartLifetime = 5f;
                p.StartSpeed = new FloatRange(1f, 4f);
                p.SpreadDegrees = 360f;
            });
            fx.Emit(8);
            Run(engine, 0.5);
            Assert.True(fx.TryGetWorldBounds(out var bounds));
            return bounds;
        }

        Assert.Equal(Spread(7), Spread(7));
        Assert.NotEqual(Spread(7), Spread(8));
    }
}
