namespace Gyrex.Platform.Ads;

/// <summary>
/// What every ad shares: its unit, its load state and the events of loading. The state is read
/// by the main thread and written by the worker when a load is answered, so it sits behind a
/// lock; a load's answer that arrives after a newer load or after the ad was destroyed is dropped.
/// </summary>
public abstract class AdObject
{
    private readonly object _gate = new();
    private AdLoadState _state;
    private HouseCreative? _creative;
    private int _generation;

    private protected AdObject(AdsSdk sdk, AdKind kind, string unitId)
    {
        Sdk = sdk;
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }

    public string UnitId { get; private set; }

    public bool IsDestroyed
    {
        get
        {
            lock (_gate)
            {
                return _state == AdLoadState.Destroyed;
            }
        }
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    private protected AdsSdk Sdk { get; }

    /// <summary>Loaded and not shown yet (a shown ad is used up until it loads again).</summary>
    public bool IsLoaded()
    {
        lock (_gate)
        {
            return _state == AdLoadState.Loaded;
        }
    }

    internal HouseCreative? Creative
    {
        get
        {
            lock (_gate)
            {
                return _creative;
            }
        }
    }

    private protected void BeginLoad(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (_gate)
        {
            if (_state == AdLoadState.Destroyed)
            {
                return;
            }
            UnitId = unitId ?? "";
            _state = AdLoadState.Loading;
            _creative = null;
            generation = ++_generation;
        }
        Sdk.NoteLoad(Kind, UnitId, request);
        var unit = UnitId;
        if (!Sdk.IsInitialized)
        {
            Sdk.Worker.Queue(() => Answer(generation, AdFill.Failed("The ads SDK has not been initialised")));
            return;
        }
        Sdk.AfterLatency(Sdk.Network.LatencySeconds(Kind), () => Answer(generation, Sdk.Network.Answer(Kind, unit, request)));
    }

    /// <summary>Takes the loaded ad for showing; false when there is none to show.</summary>
    private protected bool TryTakeForShow()
    {
        lock (_gate)
        {
            if (_state != AdLoadState.Loaded)
            {
                return false;
            }
            _state = AdLoadState.Shown;
            return true;
        }
    }

    private protected void MarkDestroyed()
    {
        lock (_gate)
        {
            _state = AdLoadState.Destroyed;
            _creative = null;
            _generation++;
        }
    }

    internal void RaiseOpening() => Sdk.Worker.Queue(() => OnAdOpening?.Invoke(this, EventArgs.Empty));

    internal void RaiseClosed() => Sdk.Worker.Queue(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    internal void RaiseLeavingApplication() => Sdk.Worker.Queue(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    // Runs on the worker.
    private void Answer(int generation, AdFill fill)
    {
        lock (_gate)
        {
            if (generation != _generation || _state != AdLoadState.Loading)
            {
                return;
            }
            _state = fill.IsFilled ? AdLoadState.Loaded : AdLoadState.Failed;
            _creative = fill.Creative;
        }
        if (fill.IsFilled)
        {
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(fill.Error ?? "No fill"));
        }
    }

    private enum AdLoadState
    {
        Idle,
        Loading,
        Loaded,
        Failed,
        Shown,
        Destroyed,
    }
}
