using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// The pairs of proxies the library holds a contact for, together with the trigger pairs whose
/// contact the broad phase has put off while their shapes are apart, each with the place in the
/// order of making its contact had when it was first made. The library goes through its contacts
/// newest first, so within a step that place alone decides which of two begins comes first.
/// Few at a time (the contacts of one ball), so a flat array is searched.
/// </summary>
internal sealed class MadePairs
{
    private Pair[] _pairs = new Pair[16];

    public int Count { get; private set; }

    public ref Pair this[int index] => ref _pairs[index];

    public int IndexOf(int proxyA, int proxyB)
    {
        var (low, high) = proxyA < proxyB ? (proxyA, proxyB) : (proxyB, proxyA);
        for (var i = 0; i < Count; i++)
        {
            if (_pairs[i].Low == low && _pairs[i].High == high)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A pair whose contact the library has just made.</summary>
    public void Add(int proxyA, int proxyB, long made, BodyType typeA, BodyType typeB)
    {
        if (Count == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }
        var isInOrder = proxyA < proxyB;
        _pairs[Count++] = new Pair
        {
            Low = isInOrder ? proxyA : proxyB,
            High = isInOrder ? proxyB : proxyA,
            Made = made,
            HasContact = true,
            TypeOfLow = isInOrder ? typeA : typeB,
            TypeOfHigh = isInOrder ? typeB : typeA,
        };
    }

    public void RemoveAt(int index)
    {
        _pairs[index] = _pairs[--Count];
        _pairs[Count] = default;
    }

    public void Remove(int proxyA, int proxyB)
    {
        var i = IndexOf(proxyA, proxyB);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    /// <summary>A proxy taken out takes its contacts with it.</summary>
    public void RemoveProxy(int proxy)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            if (_pairs[i].Low == proxy || _pairs[i].High == proxy)
            {
                RemoveAt(i);
            }
        }
    }

    internal struct Pair
    {
        public int Low;
        public int High;

        /// <summary>Place in the order of making; a later contact has a larger one.</summary>
        public long Made;

        /// <summary>False while the contact is put off: the library has none for the pair now.</summary>
        public bool HasContact;

        // A body's type changed drops all its contacts in the library; the pair then starts anew.
        public BodyType TypeOfLow;
        public BodyType TypeOfHigh;
    }
}
