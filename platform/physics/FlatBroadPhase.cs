using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Broad phase for the game's kind of world: a few hundred proxies at most, most of them on one
/// kinematic body that turns every step. A tree broad phase re-inserts every proxy of a turning
/// body each step, which costs more than the rest of the step together. Here proxies are a flat
/// array and moving one is a store; new pairs are looked for only between a moved proxy and
/// proxies of dynamic bodies (nothing else can touch: non-dynamic pairs never collide), so a
/// turning ring costs one test per wall piece and ball.
/// Bounds are the swept bounds the world passes in, grown by a small margin so a resting
/// contact does not flicker.
/// New pairs are reported in the order their fixtures were made, whatever proxy numbers the
/// fixtures hold now: a body switched off and on again gets its proxies back in another order,
/// and contacts made in another order are solved in another order, so a run would depend on
/// what the world went through before it.
/// Trigger pairs get their contacts only when their shapes come near (the other part of this class).
/// </summary>
internal sealed partial class FlatBroadPhase : IBroadPhase
{
    private const float Margin = 0.05f;

    private AABB[] _bounds = new AABB[64];
    private AABB[] _exact = new AABB[64];
    private FixtureProxy[] _nodes = new FixtureProxy[64];
    private bool[] _isAlive = new bool[64];
    private bool[] _isMoved = new bool[64];
    private readonly List<int> _moved = [];
    private readonly Stack<int> _free = new();
    private readonly List<int> _dynamic = [];
    private readonly ConditionalWeakTable<Fixture, StrongBox<long>> _made = new();
    private long[] _stamp = new long[64];
    private (long A, long B, int ProxyA, int ProxyB)[] _pairs = new (long, long, int, int)[64];
    private int _pairCount;
    private long _nextStamp;
    private int _count;
    private int _highWater;
    public int ProxyCount => _count;

    public int AddProxy(ref AABB aabb)
    {
        var id = _free.Count > 0 ? _free.Pop() : _highWater++;
        if (id >= _bounds.Length)
        {
            var size = _bounds.Length * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _exact, size);
            Array.Resize(ref _nodes, size);
            Array.Resize(ref _isAlive, size);
            Array.Resize(ref _isMoved, size);
            Array.Resize(ref _stamp, size);
        }
        _bounds[id] = Grow(aabb);
        _exact[id] = aabb;
        _nodes[id] = default;
        _isAlive[id] = true;
        _count++;
        MarkMoved(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        _known.RemoveProxy(proxyId);
        _isAlive[proxyId] = false;
        _isMoved[proxyId] = false;
        _nodes[proxyId] = default;
        _count--;
        _free.Push(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        _exact[proxyId] = aabb;
        var inner = _bounds[proxyId];
        // Still inside the grown bounds: nothing new can have started.
        if (inner.LowerBound.X <= aabb.LowerBound.X && inner.LowerBound.Y <= aabb.LowerBound.Y
            && inner.UpperBound.X >= aabb.UpperBound.X && inner.UpperBound.Y >= aabb.UpperBound.Y
            && inner.Width <= aabb.Width + 4 * Margin && inner.Height <= aabb.Height + 4 * Margin)
        {
            return;
        }
        _bounds[proxyId] = Grow(aabb);
        MarkMoved(proxyId);
    }

    public void TouchProxy(int proxyId) => MarkMoved(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _nodes[proxyId] = proxy;
        // A fixture keeps its place in the order for as long as it lives; its children follow it.
        var made = long.MaxValue >> 1;
        if (proxy.Fixture is { } fixture)
        {
            // Looked up, then added: a factory that reads the counter would be a new delegate at
            // every call, and proxies come back all game long (thorns parked and raised).
            if (!_made.TryGetValue(fixture, out var stamp))
            {
                stamp = new StrongBox<long>(_nextStamp++ << 16);
                _made.Add(fixture, stamp);
            }
            made = stamp.Value;
        }
        _stamp[proxyId] = made + proxy.ChildIndex;
    }

    public FixtureProxy GetProxy(int proxyId) => _nodes[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _bounds[proxyId];

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        IsInCollidePass = false;
        DropRetyped();
        _dynamic.Clear();
        for (var i = 0; i < _highWater; i++)
        {
            if (_isAlive[i] && IsDynamic(i))
            {
                _dynamic.Add(i);
            }
        }
        foreach (var m in _moved)
        {
            if (!_isAlive[m])
            {
                continue;
            }
            var bounds = _bounds[m];
            if (IsDynamic(m))
            {
                for (var o = 0; o < _highWater; o++)
                {
                    // A pair of two moved dynamic proxies is reported once, from the lower id.
                    if (o == m || !_isAlive[o] || (_isMoved[o] && o < m && IsDynamic(o)))
                    {
                        continue;
                    }
                    if (Overlaps(bounds, _bounds[o]))
                    {
                        AddPair(m, o);
                    }
                }
            }
            else
            {
                foreach (var o in _dynamic)
                {
                    // A moved dynamic proxy reports its own pairs.
                    if (_isMoved[o])
                    {
                        continue;
                    }
                    if (Overlaps(bounds, _bounds[o]))
                    {
                        AddPair(m, o);
                    }
                }
            }
        }
        if (_pairCount > 1)
        {
            _pairs.AsSpan(0, _pairCount).Sort(static (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B));
        }
        for (var i = 0; i < _pairCount; i++)
        {
            Report(callback, _pairs[i].ProxyA, _pairs[i].ProxyB);
        }
        _pairCount = 0;
        MakeWaitingContacts(callback);
        foreach (var m in _moved)
        {
            _isMoved[m] = false;
        }
        _moved.Clear();
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (var i = 0; i < _highWater; i++)
        {
            if (_isAlive[i] && Overlaps(aabb, _bounds[i]) && !callback(i))
            {
                return;
            }
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var sub = input;
        for (var i = 0; i < _highWater; i++)
        {
            if (!_isAlive[i])
            {
                continue;
            }
            var end = sub.Point1 + (sub.Point2 - sub.Point1) * sub.MaxFraction;
            var segment = new AABB(
                new AVector2(MathF.Min(sub.Point1.X, end.X), MathF.Min(sub.Point1.Y, end.Y)),
                new AVector2(MathF.Max(sub.Point1.X, end.X), MathF.Max(sub.Point1.Y, end.Y)));
            if (!Overlaps(segment, _bounds[i]))
            {
                continue;
            }
            var value = callback(ref sub, i);
            if (value == 0f)
            {
                return;
            }
            if (value > 0f)
            {
                sub.MaxFraction = value;
            }
        }
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (var i = 0; i < _highWater; i++)
        {
            _bounds[i].LowerBound -= newOrigin;
            _bounds[i].UpperBound -= newOrigin;
            _exact[i].LowerBound -= newOrigin;
            _exact[i].UpperBound -= newOrigin;
        }
    }

    private void AddPair(int p, int q)
    {
        if (_stamp[q] < _stamp[p])
        {
            (p, q) = (q, p);
        }
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }
        _pairs[_pairCount++] = (_stamp[p], _stamp[q], p, q);
    }

    private bool IsDynamic(int id) => _nodes[id].Fixture?.Body?.BodyType == BodyType.Dynamic;

    private void MarkMoved(int id)
    {
        if (!_isMoved[id])
        {
            _isMoved[id] = true;
            _moved.Add(id);
        }
    }

    private static AABB Grow(in AABB aabb) => new(
        new AVector2(aabb.LowerBound.X - Margin, aabb.LowerBound.Y - Margin),
        new AVector2(aabb.UpperBound.X + Margin, aabb.UpperBound.Y + Margin));

    private static bool Overlaps(in AABB a, in AABB b) =>
        a.LowerBound.X <= b.UpperBound.X && b.LowerBound.X <= a.UpperBound.X
        && a.LowerBound.Y <= b.UpperBound.Y && b.LowerBound.Y <= a.UpperBound.Y;
}
