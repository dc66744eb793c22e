using System.Buffers;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// A copy of a list to walk while callbacks change the list, in an array borrowed from the shared
/// pool. The lifecycle takes such copies at every activation, start and destruction, which happen
/// all game long (pickups, bursts, screens), so they must leave no garbage behind. Dispose gives
/// the array back; the copy must not be used after that.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable
    where T : class
{
    private readonly T[] _items;

    public PooledSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++)
        {
            _items[i] = source[i];
        }
    }

    public int Count { get; }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    public void Dispose()
    {
        if (_items.Length > 0)
        {
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
        }
    }
}
