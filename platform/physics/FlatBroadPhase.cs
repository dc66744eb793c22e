using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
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
/// A pair with a trigger in it keeps a contact in the library only while the exact bounds of its
/// two shapes meet: the library tests a trigger's contact shape against shape in every step,
/// with new arrays each time, and a ball near the wall has a dozen thorns within the grown
/// bounds. While the shapes are apart the pair is still known here (<see cref="MadePairs"/>),
/// with the place in the order of making it had when its bounds first met, and its end and
/// begin mirror what the library's own contact would have done, so that
/// <see cref="OrderOf"/> can put the begins of a step back in the order they would have had.
/// </summary>
internal sealed class FlatBroadPhase : IBroadPhase
{
    private const float Margin = 0.05f;

    // Covers the rounding between the bounds the library computes and its own shape test, and a
    // turning body's last sub-step of continuous collision, which moves it without new bounds.
    private const float ExactSlack = 0.001f;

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
    private readonly MadePairs _known = new();
    private long _nextMade;

    public int ProxyCount => _count;

    /// <summary>The library's contact manager, whose count of contacts tells when a reported pair became a contact.</summary>
    public ContactManager? Contacts { get; set; }

    /// <summary>Whether a trigger's contact waits until its shapes' exact bounds meet; off, every pair of grown bounds is a contact.</summary>
    public bool DefersTriggerContacts { get; set; } = true;

    /// <summary>
    /// True from the library's first bounds test of a step's contacts until it next looks for new
    /// pairs: a begin told meanwhile is one of the step's collide pass, which goes through the
    /// contacts newest first; the begins of its continuous collision come after, in their own order.
    /// </summary>
    public bool IsInCollidePass { get; private set; }

    /// <summary>Contacts the library holds or, for triggers, would hold now (for tests).</summary>
    internal int KnownPairCount => _known.Count;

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

    /// <summary>
    /// The library's test, in its collide pass, of whether a contact may stay. Grown bounds apart
    /// end it as they always did; a trigger's contact also goes while the exact bounds are apart
    /// (the shapes cannot touch), but its pair stays known, as the contact would have stayed.
    /// </summary>
    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        IsInCollidePass = true;
        if (!Overlaps(_bounds[proxyIdA], _bounds[proxyIdB]))
        {
            _known.Remove(proxyIdA, proxyIdB);
            return false;
        }
        if (DefersTriggerContacts && IsTriggerPair(proxyIdA, proxyIdB) && !ExactOverlaps(proxyIdA, proxyIdB))
        {
            var i = _known.IndexOf(proxyIdA, proxyIdB);
            if (i >= 0)
            {
                _known[i].HasContact = false;
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Before the library's collide pass: what it would do there to the contacts put off, which it
    /// does not hold. A pair whose filter now refuses it, or whose grown bounds are apart, ends;
    /// pairs of a switched-off body or of two resting ones stay, as the library skips those.
    /// </summary>
    public void BeforeStep()
    {
        IsInCollidePass = false;
        for (var i = _known.Count - 1; i >= 0; i--)
        {
            ref var pair = ref _known[i];
            var a = _nodes[pair.Low].Fixture;
            var b = _nodes[pair.High].Fixture;
            if (a?.Body is not { } bodyA || b?.Body is not { } bodyB || bodyA.BodyType != pair.TypeOfLow || bodyB.BodyType != pair.TypeOfHigh)
            {
                _known.RemoveAt(i);
                continue;
            }
            if (!bodyA.Enabled || !bodyB.Enabled)
            {
                continue;
            }
            if (!Filters(a, b))
            {
                // The library's own contact, if any, goes in its collide pass: the filter's change flagged it.
                _known.RemoveAt(i);
                continue;
            }
            if (!IsAwake(bodyA) && !IsAwake(bodyB))
            {
                continue;
            }
            if (!pair.HasContact && !Overlaps(_bounds[pair.Low], _bounds[pair.High]))
            {
                _known.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Where the contact's pair stands in the order of making: of two begins in one collide pass,
    /// the library tells the larger first. A pair unknown here gets the smallest.
    /// </summary>
    public long OrderOf(Contact contact)
    {
        var i = _known.IndexOf(contact.FixtureA.Proxies[contact.ChildIndexA].ProxyId, contact.FixtureB.Proxies[contact.ChildIndexB].ProxyId);
        return i >= 0 ? _known[i].Made : long.MinValue;
    }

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
        if (DefersTriggerContacts)
        {
            // Put-off contacts whose shapes may touch by the next collide pass are made now; the
            // library refuses a pair it already holds.
            var known = _known.Count;
            for (var i = 0; i < known; i++)
            {
                ref var pair = ref _known[i];
                if (!pair.HasContact && Overlaps(_bounds[pair.Low], _bounds[pair.High])
                    && (!IsTriggerPair(pair.Low, pair.High) || ExactOverlaps(pair.Low, pair.High)))
                {
                    Report(callback, pair.Low, pair.High);
                }
            }
        }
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
        }
    }

    /// <summary>Hands the pair to the library and notes its place in the order of making if it became a contact.</summary>
    private void Report(BroadphaseDelegate callback, int p, int q)
    {
        var before = Contacts?.ContactCount ?? 0;
        callback(p, q);
        if (Contacts is null || Contacts.ContactCount == before)
        {
            return;
        }
        var i = _known.IndexOf(p, q);
        if (i >= 0)
        {
            if (!_known[i].HasContact)
            {
                // A contact put off is made at last: it keeps the place it was first given.
                _known[i].HasContact = true;
                return;
            }
            // The library had dropped it without a word (a filter): this one is new.
            _known.RemoveAt(i);
        }
        _known.Add(p, q, _nextMade++, _nodes[p].Fixture.Body.BodyType, _nodes[q].Fixture.Body.BodyType);
    }

    /// <summary>A body whose type changed has lost all its contacts in the library; their pairs start anew.</summary>
    private void DropRetyped()
    {
        for (var i = _known.Count - 1; i >= 0; i--)
        {
            ref var pair = ref _known[i];
            if (_nodes[pair.Low].Fixture?.Body?.BodyType != pair.TypeOfLow || _nodes[pair.High].Fixture?.Body?.BodyType != pair.TypeOfHigh)
            {
                _known.RemoveAt(i);
            }
        }
    }

    private bool IsTriggerPair(int p, int q) => (_nodes[p].Fixture?.IsSensor ?? false) || (_nodes[q].Fixture?.IsSensor ?? false);

    private bool ExactOverlaps(int p, int q)
    {
        ref var a = ref _exact[p];
        ref var b = ref _exact[q];
        return a.LowerBound.X - ExactSlack <= b.UpperBound.X && b.LowerBound.X - ExactSlack <= a.UpperBound.X
            && a.LowerBound.Y - ExactSlack <= b.UpperBound.Y && b.LowerBound.Y - ExactSlack <= a.UpperBound.Y;
    }

    private static bool IsAwake(Body body) => body.Awake && body.BodyType != BodyType.Static;

    /// <summary>The library's filter of fixture pairs by group, category and mask.</summary>
    private static bool Filters(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup)
        {
            return a.CollisionGroup > 0;
        }
        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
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
