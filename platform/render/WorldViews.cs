namespace Gyrex.Platform.Render;

/// <summary>The enabled views of one engine, in the order they were enabled.</summary>
internal sealed class WorldViews : IEngineService<WorldViews>
{
    private readonly List<IWorldView> _views = [];
    private IWorldView[] _sorted = [];
    private bool _isSortStale;

    public static WorldViews Create(Engine engine) => new();

    /// <summary>In enabling order.</summary>
    public IReadOnlyList<IWorldView> All => _views;

    public void Add(IWorldView view)
    {
        if (!_views.Contains(view))
        {
            _views.Add(view);
            _isSortStale = true;
        }
    }

    public void Remove(IWorldView view)
    {
        if (_views.Remove(view))
        {
            _isSortStale = true;
        }
    }

    /// <summary>By depth, ties in enabling order. The array is reused: do not keep it.</summary>
    public ReadOnlySpan<IWorldView> SortedByDepth()
    {
        for (var i = 1; i < _sorted.Length && !_isSortStale; i++)
        {
            // Depth may change on an enabled view.
            _isSortStale = _sorted[i - 1].Depth > _sorted[i].Depth;
        }
        if (_isSortStale)
        {
            _sorted = [.. _views.OrderBy(static v => v.Depth)];
            _isSortStale = false;
        }
        return _sorted;
    }
}
