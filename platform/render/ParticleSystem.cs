using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Render;

/// <summary>Where live particles are kept: relative to the emitter (they move with it) or in the world (they stay behind: trails).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>What happens to the emitter's object when a one-shot system has finished.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>The object is made inactive; showing it again replays the effect (pooled effects).</summary>
    Hide,
    Destroy,
}

/// <summary>A closed range a value is drawn from uniformly; a single value when both ends match.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>At <see cref="Time"/> seconds into each cycle, <see cref="Count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits and draws short-lived sprites. Emission runs on scaled game time (pausing with the game)
/// unless <see cref="UsesUnscaledTime"/>. Particles start on a circle of <see cref="ShapeRadius"/>
/// around the object, moving outward within <see cref="SpreadDegrees"/> of the object's up
/// direction (360 = every direction), and fade and shrink over their life as configured.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Made when first needed, at its size: a system is configured after it is made, and
    // making room before its cap is known would make it twice.
    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private Vector2 _lastWorldPosition;
    private bool _hasLastPosition;
    private Random? _random;
    private static Sprite? s_defaultSprite;

    /// <summary>Length of one cycle in seconds; bursts repeat each cycle; a one-shot system ends after one.</summary>
    public float Duration { get; set; } = 1f;

    public bool IsLooping { get; set; } = true;

    /// <summary>Restart whenever the component or its object becomes enabled (so showing a pooled effect replays it).</summary>
    public bool PlaysOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Diameter in world units (the sprite's longer side).</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour at the end of each particle's life, reached linearly.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size multiplier at the end of each particle's life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>World units per second squared, applied to every particle.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed kept per second (1 = no drag).</summary>
    public float SpeedKeptPerSecond { get; set; } = 1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    public bool UsesUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 500;

    private const int FullRoomLimit = 256;

    /// <summary>Emission switch; bursts and rates only emit while it is on.</summary>
    public bool IsEmissionEnabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter travels (trails).</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    public float ShapeRadius { get; set; }

    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>Frames of the texture sheet; particles step through them over their life.</summary>
    public List<Sprite> SheetFrames { get; } = [];

    /// <summary>Frame 0 of the texture sheet, the sprite every particle shows when there is one frame.</summary>
    public Sprite? Sprite
    {
        get => SheetFrames.Count > 0 ? SheetFrames[0] : null;
        set
        {
            if (value is null)
            {
                SheetFrames.Clear();
            }
            else if (SheetFrames.Count == 0)
            {
                SheetFrames.Add(value);
            }
            else
            {
                SheetFrames[0] = value;
            }
        }
    }

    /// <summary>The system runs: its cycle is going (or looping) and it has not been stopped.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && IsEmissionEnabled;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seeds the system's own random numbers, for repeatable effects.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts a new cycle from its beginning (live particles stay).</summary>
    public void Play()
    {
        // A system with a small cap (a trail) gets room for all of it now, so it never grows
        // while it plays; so does a one-shot of bursts alone (a death, a tap), which can never
        // hold more than its bursts. Any other large cap stays a bound, reached by doubling if ever.
        var room = MaxParticles <= FullRoomLimit ? MaxParticles : Math.Min(MaxParticles, BurstsOnlyRoom());
        if (_particles.Length < room)
        {
            Array.Resize(ref _particles, room);
        }
        IsPlaying = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _emitDebt = 0f;
        _hasLastPosition = false;
    }

    // Particles still alive from an earlier play count too, so a replay adds to what is live.
    private int BurstsOnlyRoom()
    {
        if (IsLooping || RateOverTime > 0f || RateOverDistance > 0f)
        {
            return 0;
        }
        var total = _count;
        foreach (var burst in Bursts)
        {
            total += Math.Max(0, burst.Count);
        }
        return total;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="isClearing"/>.</summary>
    public void Stop(bool isClearing = false)
    {
        IsPlaying = false;
        if (isClearing)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whatever the emission switch says.</summary>
    public void Emit(int count)
    {
        var world = WorldPlacement();
        for (var i = 0; i < count; i++)
        {
            Spawn(world, world.Position);
        }
    }

    // Seeded while the scene is built (unless a seed was given), not at the first particle, which
    // may come mid-play: the generator is one allocation, and the engine's seed stream is drawn in
    // build order, the same in every run.
    protected internal override void Awake()
    {
        base.Awake();
        _random ??= new Random(Engine.Random.NextSeed());
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlaysOnEnable)
        {
            Clear();
            Play();
        }
    }

    protected internal override void Update()
    {
        var dt = UsesUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame step calls this).</summary>
    public void Simulate(float dt)
    {
        AgeParticles(dt);
        var world = WorldPlacement();
        if (IsPlaying)
        {
            EmitFor(dt, world);
            _cycleTime += dt;
            if (_cycleTime >= Duration)
            {
                if (IsLooping)
                {
                    _cycleTime %= Math.Max(Duration, 1e-4f);
                    _nextBurst = 0;
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
        _lastWorldPosition = world.Position;
        _hasLastPosition = true;
        if (!IsPlaying && _count == 0 && !IsLooping && StopAction != ParticleStopAction.None)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (StopAction == ParticleStopAction.Hide)
        {
            GameObject.SetActive(false);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    private void EmitFor(float dt, in Placement world)
    {
        if (!IsEmissionEnabled)
        {
            return;
        }
        var from = _hasLastPosition ? _lastWorldPosition : world.Position;
        var travelled = Vector2.Distance(from, world.Position);
        var due = RateOverTime * dt + RateOverDistance * travelled + _emitDebt;
        var n = (int)due;
        _emitDebt = due - n;
        // Spread over the frame's path, so a fast emitter leaves an even trail rather than clumps.
        for (var i = 0; i < n; i++)
        {
            var t = (i + 1f) / n;
            Spawn(world, Vector2.Lerp(from, world.Position, t));
        }
        var end = _cycleTime + dt;
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time < end)
        {
            for (var i = 0; i < Bursts[_nextBurst].Count; i++)
            {
                Spawn(world, world.Position);
            }
            _nextBurst++;
        }
    }

    private void Spawn(in Placement world, Vector2 worldOrigin)
    {
        if (_count >= MaxParticles)
        {
            return;
        }
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, MaxParticles <= FullRoomLimit ? MaxParticles : Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        }
        var r = _random ??= new Random(Engine.Random.NextSeed());
        var baseAngle = 90f + (float)(r.NextDouble() - 0.5) * SpreadDegrees;
        var radians = baseAngle * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var offset = direction * ShapeRadius * (float)r.NextDouble();
        var speed = StartSpeed.Lerp((float)r.NextDouble());
        ref var p = ref _particles[_count++];
        if (SimulationSpace == SimulationSpace.World)
        {
            var turn = Matrix3x2.CreateRotation(world.AngleRadians);
            p.Position = worldOrigin + Vector2.Transform(offset, turn);
            p.Velocity = Vector2.Transform(direction, turn) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = direction * speed;
        }
        p.Age = 0f;
        p.Lifetime = Math.Max(1e-3f, StartLifetime.Lerp((float)r.NextDouble()));
        p.Size = StartSize.Lerp((float)r.NextDouble());
        p.Rotation = StartRotation.Lerp((float)r.NextDouble());
        p.AngularVelocity = AngularVelocity.Lerp((float)r.NextDouble());
        p.Color = StartColor;
    }

    private void AgeParticles(float dt)
    {
        var keep = SpeedKeptPerSecond >= 1f ? 1f : MathF.Pow(Math.Max(0f, SpeedKeptPerSecond), dt);
        var gravity = Gravity * dt;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private readonly record struct Placement(Vector2 Position, float AngleRadians);

    private Placement WorldPlacement()
    {
        var m = LocalToWorld2D;
        return new Placement(m.Translation, MathF.Atan2(m.M12, m.M11));
    }

    public override bool TryGetWorldBounds(out (float MinX, float MinY, float MaxX, float MaxY) bounds)
    {
        bounds = default;
        if (_count == 0)
        {
            return false;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, size = 0f;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i].Position;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
            size = MathF.Max(size, _particles[i].Size * MathF.Max(1f, EndSize));
        }
        var b = (minX - size, minY - size, maxX + size, maxY + size);
        bounds = SimulationSpace == SimulationSpace.World ? b : Affine.UnitBounds(
            Matrix3x2.CreateScale(b.Item3 - b.Item1, b.Item4 - b.Item2) * Matrix3x2.CreateTranslation(b.Item1, b.Item2) * LocalToWorld2D);
        return true;
    }

    protected internal override void Draw(IDrawSurface surface, in Matrix3x2 worldToScreen)
    {
        var toScreen = SimulationSpace == SimulationSpace.World ? worldToScreen : LocalToWorld2D * worldToScreen;
        var frames = SheetFrames.Count;
        var fallback = frames == 0 ? DefaultSprite : null;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var sprite = fallback ?? SheetFrames[Math.Min(frames - 1, (int)(t * frames))];
            var color = Tinted(p.Color, t);
            if (color.A <= 0f)
            {
                continue;
            }
            var size = p.Size * (1f + (EndSize - 1f) * t);
            var world = sprite.WorldSize;
            var scale = size / MathF.Max(1e-6f, MathF.Max(world.X, world.Y));
            var unit = Affine.UnitToRect(world.X * scale, world.Y * scale, new Vector2(0.5f, 0.5f))
                * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(p.Position);
            surface.DrawSprite(sprite, unit * toScreen, color);
        }
    }

    private Color Tinted(Color start, float t)
    {
        var e = EndColor;
        return new Color(start.R * (1f + (e.R - 1f) * t), start.G * (1f + (e.G - 1f) * t), start.B * (1f + (e.B - 1f) * t), start.A * (1f + (e.A - 1f) * t));
    }

    private static Sprite DefaultSprite => s_defaultSprite ??= ProceduralArt.Glow("particle", 32, Color.White, 1.5f).ToSprite(32f);

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float AngularVelocity;
        public Color Color;
    }
}
