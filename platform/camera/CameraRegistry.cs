namespace Gyrex.Platform.Cameras;

/// <summary>The enabled cameras of one engine, in the order they were enabled.</summary>
internal sealed class CameraRegistry : IEngineService<CameraRegistry>
{
    private readonly List<Camera> _cameras = [];
    private Camera[] _sorted = [];
    private bool _isSortStale;

    public static CameraRegistry Create(Engine engine) => new();

    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
            _isSortStale = true;
        }
    }

    public void Remove(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            _isSortStale = true;
        }
    }

    /// <summary>By depth, ties in enabling order. The array is reused: do not keep it.</summary>
    public ReadOnlySpan<Camera> SortedByDepth()
    {
        for (var i = 1; i < _sorted.Length && !_isSortStale; i++)
        {
            // Depth may change on an enabled camera.
            _isSortStale = _sorted[i - 1].Depth > _sorted[i].Depth;
        }
        if (_isSortStale)
        {
            _sorted = [.. _cameras.OrderBy(static c => c.Depth)];
            _isSortStale = false;
        }
        return _sorted;
    }
}
