namespace Gyrex.Platform.Ads;

/// <summary>One load as the SDK was asked for it: what a test or a report can check of every request.</summary>
public readonly record struct AdLoadRecord(AdKind Kind, string UnitId, AdRequest Request);

/// <summary>
/// The engine's ads SDK: initialisation, the ad objects, and the presenter that draws them. Ad
/// objects are made and shown on the main thread; loads are answered and every event is raised
/// on the SDK's worker thread, never on the main thread, so listeners must hand their work over.
/// </summary>
public sealed class AdsSdk : IPlacedFrameSystem
{
    private const int RecordedLoads = 64;

    private readonly List<AdLoadRecord> _loads = [];
    private readonly List<BannerView> _banners = [];
    private readonly List<(double Due, Action Answer)> _waiting = [];
    private RewardBasedVideoAd? _rewardBasedVideo;

    private AdsSdk(Engine engine, IAdNetwork network, AdsSettings settings)
    {
        Engine = engine;
        Network = network;
        Settings = settings;
        Worker = new AdWorker(e => engine.Log.Error($"An ad event listener threw on the ads thread: {e}"));
        Presenter = new AdPresenter(engine, this);
    }

    public Engine Engine { get; }

    public IAdNetwork Network { get; }

    public AdsSettings Settings { get; }

    public AdPresenter Presenter { get; }

    public bool IsInitialized { get; private set; }

    public string AppId { get; private set; } = "";

    /// <summary>The latest loads asked for, oldest first (a bounded record).</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    /// <summary>The thread that raises events while it runs; 0 when it has gone idle.</summary>
    public int WorkerThreadId => Worker.ThreadId;

    /// <summary>Loads whose latency is over go to the worker before the frame's main-thread queue is drained.</summary>
    public FramePhase Phase => FramePhase.BeginFrame;

    public int OrderInPhase => FrameOrder.Main;

    /// <summary>Loads waiting for their answer and events waiting to be raised or being raised.</summary>
    public int PendingWork => _waiting.Count + Worker.PendingCount;

    internal AdWorker Worker { get; }

    // A list, not an interface: the presenter walks it every frame without an enumerator to allocate.
    internal List<BannerView> Banners => _banners;

    /// <summary>Gives the engine its ads SDK (replacing none: a second install returns the first).</summary>
    public static AdsSdk Install(Engine engine, IAdNetwork network, AdsSettings settings)
    {
        if (engine.GetService<AdsSdk>() is { } existing)
        {
            return existing;
        }
        var sdk = engine.Service(e => new AdsSdk(e, network, settings));
        sdk.Presenter.Attach();
        return sdk;
    }

    /// <summary>The engine's SDK, or null when ads are off for this session.</summary>
    public static AdsSdk? Of(Engine engine) => engine.GetService<AdsSdk>();

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
    }

    /// <summary>The SDK's one rewarded video.</summary>
    public RewardBasedVideoAd RewardBasedVideo => _rewardBasedVideo ??= new RewardBasedVideoAd(this);

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, unitId ?? "", size, position);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId ?? "");

    /// <summary>
    /// Hands <paramref name="answer"/> to the worker once <paramref name="seconds"/> of the game's
    /// real (unscaled) time have passed. Counted in the engine's clock, not the wall's, so a game
    /// that runs faster than real time (headless, tests) sees the same loads finish at the same frames.
    /// </summary>
    internal void AfterLatency(double seconds, Action answer) =>
        _waiting.Add((Engine.Time.UnscaledTime + Math.Max(0.0, seconds), answer));

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        var now = Engine.Time.UnscaledTime;
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Due <= now)
            {
                Worker.Queue(_waiting[i].Answer);
                _waiting.RemoveAt(i--);
            }
        }
    }

    internal void NoteLoad(AdKind kind, string unitId, AdRequest request)
    {
        if (_loads.Count == RecordedLoads)
        {
            _loads.RemoveAt(0);
        }
        _loads.Add(new AdLoadRecord(kind, unitId, request));
    }

    internal void Forget(BannerView banner) => _banners.Remove(banner);
}
