using System.Buffers;
using System.Runtime.InteropServices;

namespace Gyrex.Platform.Collections;

/// <summary>
/// A copy of a list to walk while callbacks change the list, in an array borrowed from the shared
/// pool. The lifecycle, the frame's steps, routines, tweens and renderers take such copies every
/// frame and at every activation, start and destruction, so they must leave no garbage behind.
/// Dispose gives the array back; the copy must not be used after that.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable
{
    private readonly T[] _items;

    public PooledSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        if (source is List<T> list)
        {
            CollectionsMarshal.AsSpan(list).CopyTo(_items);
            return;
        }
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
