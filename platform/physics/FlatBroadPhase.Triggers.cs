using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Gyrex.Platform.Physics;

/// <summary>
/// A pair with a trigger in it keeps a contact in the library only while the exact bounds of its
/// two shapes meet: the library tests a trigger's contact shape against shape in every step,
/// with new arrays each time, and a ball near the wall has a dozen thorns within the grown
/// bounds. While the shapes are apart the pair is still known here (<see cref="MadePairs"/>),
/// with the place in the order of making it had when its bounds first met, and its end and
/// begin mirror what the library's own contact would have done, so that
/// <see cref="OrderOf"/> can put the begins of a step back in the order they would have had.
/// </summary>
internal sealed partial class FlatBroadPhase
{
    // Covers the rounding between the bounds the library computes and its own shape test, and a
    // turning body's last sub-step of continuous collision, which moves it without new bounds.
    private const float ExactSlack = 0.001f;

    private readonly MadePairs _known = new();
    private long _nextMade;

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

    /// <summary>Contacts put off whose shapes may touch by the next collide pass are made now; the library refuses a pair it already holds.</summary>
    private void MakeWaitingContacts(BroadphaseDelegate callback)
    {
        if (!DefersTriggerContacts)
        {
            return;
        }
        // Pairs the reports add come after these; none of these moves while it is reported.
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
}
