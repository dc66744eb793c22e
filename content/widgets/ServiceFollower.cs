using Gyrex.Platform;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A widget whose look follows one event of an engine service. It hears the event only while it is
/// enabled, so a hidden widget neither costs a frame anything nor keeps a handler the service would
/// call after the widget is gone, and it looks again whenever it is enabled, since the service may
/// have changed while it was hidden.
/// </summary>
public abstract class ServiceFollower<TService, TChange> : Component where TService : class, IEngineService<TService>
{
    private Action<TChange> _heard = null!;

    /// <summary>The service followed; null until the widget is first enabled.</summary>
    protected TService? Followed { get; private set; }

    protected override void Awake() => _heard = Heard;

    protected override void OnEnable()
    {
        Followed = Engine.Service<TService>();
        Follow(Followed, _heard);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Followed is not null)
        {
            Unfollow(Followed, _heard);
        }
    }

    protected abstract void Follow(TService service, Action<TChange> heard);

    protected abstract void Unfollow(TService service, Action<TChange> heard);

    /// <summary>What a change does; by default the widget looks again.</summary>
    protected virtual void Heard(TChange change) => Refresh();

    protected abstract void Refresh();
}
