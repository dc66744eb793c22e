using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Online;

/// <summary>
/// Mirrors a few single values at the root of the cloud database (a score, a name, the ad unit
/// identifiers) into fields other parts may read, and holds the ad switch. It subscribes only
/// when the network is reachable at start-up and drops its subscriptions when destroyed.
/// </summary>
public class DataController : Component
{
    private CloudReference? _highScoreRef;
    private CloudReference? _namePlayerRef;
    private CloudReference? _AndroidID;
    private CloudReference? _bannerMarlo_Adroid;
    private CloudReference? _interMarlo_Android;
    private CloudReference? _rewardMarlo_Android;
    // Their platform has no nodes in this database; kept so that the layout of the fields reads as designed.
#pragma warning disable CS0169, CS0649
    private CloudReference? _IosID;
    private CloudReference? _bannerMarlo_IOS;
    private CloudReference? _interMarlo_IOS;
    private CloudReference? _rewardMarlo_IOS;
    private CloudReference? _IsMarlo;
#pragma warning restore CS0169, CS0649
    public int highScoreFromServer;
    public string nameOfPlayer = "";
    public string IsMarloValue = "";
    public static bool IsMarlo = true;
    public string AndroidID = "";
    public string bannerAndroidID = "";
    public string interAndroidID = "";
    public string rewardAndroidID = "";
    public string IosID = "";
    public string bannerIosID = "";
    public string interIosID = "";
    public string rewardIosID = "";
    internal CloudStatus dependencyStatus = CloudStatus.UnavailableOther;

    [ThreadStatic]
    private static DataController? _instance;

    private readonly EventHandler<CloudValueEventArgs> _onHighScore;
    private readonly EventHandler<CloudValueEventArgs> _onNamePlayer;
    private readonly EventHandler<CloudValueEventArgs> _onAndroidID;
    private readonly EventHandler<CloudValueEventArgs> _onBanner;
    private readonly EventHandler<CloudValueEventArgs> _onInter;
    private readonly EventHandler<CloudValueEventArgs> _onReward;

    public DataController()
    {
        _onHighScore = OnHighScoreUpdated;
        _onNamePlayer = OnNamePlayerUpdated;
        _onAndroidID = OnAndroidIDUpdated;
        _onBanner = OnBannerAndroidUpdated;
        _onInter = OnInterAndroidUpdated;
        _onReward = OnRewardAndroidUpdated;
    }

    public static DataController? Instance => _instance.Exists() ? _instance : null;

    /// <summary>True once the six nodes are subscribed: the network was there at start-up.</summary>
    internal bool IsSubscribed => _highScoreRef is not null;

    protected override void Awake() => _instance = this;

    protected override void Start() =>
        CloudStartupCheck.Run(Engine, (status, database) =>
        {
            if (!this.Exists())
            {
                return;
            }
            dependencyStatus = status;
            if (status == CloudStatus.Available)
            {
                SetUpServer(database);
            }
        });

    private void SetUpServer(CloudDatabase database)
    {
        if (!Engine.Device.IsNetworkReachable)
        {
            Engine.Log.Info("The network is not reachable: the remote values keep their defaults for this session.");
            return;
        }
        _highScoreRef = Subscribe(database, "score", _onHighScore);
        _namePlayerRef = Subscribe(database, "name", _onNamePlayer);
        _AndroidID = Subscribe(database, "AndroidAppID", _onAndroidID);
        _bannerMarlo_Adroid = Subscribe(database, "BannerAndroid", _onBanner);
        _interMarlo_Android = Subscribe(database, "InterAndroid", _onInter);
        _rewardMarlo_Android = Subscribe(database, "RewardAndroid", _onReward);
    }

    private static CloudReference Subscribe(CloudDatabase database, string node, EventHandler<CloudValueEventArgs> handler)
    {
        var reference = database.GetReference(node);
        reference.ValueChanged += handler;
        return reference;
    }

    protected override void OnDestroy()
    {
        Unsubscribe(_highScoreRef, _onHighScore);
        Unsubscribe(_namePlayerRef, _onNamePlayer);
        Unsubscribe(_AndroidID, _onAndroidID);
        Unsubscribe(_bannerMarlo_Adroid, _onBanner);
        Unsubscribe(_interMarlo_Android, _onInter);
        Unsubscribe(_rewardMarlo_Android, _onReward);
    }

    private static void Unsubscribe(CloudReference? reference, EventHandler<CloudValueEventArgs> handler)
    {
        if (reference is not null)
        {
            reference.ValueChanged -= handler;
        }
    }

    /// <summary>Writes the "score" node, without waiting for it; nothing before set-up.</summary>
    public void UploadHighScore(int _highScore) => Upload(_highScoreRef, (long)_highScore);

    /// <summary>Writes the "name" node, without waiting for it; nothing before set-up.</summary>
    public void UploadNameOfPlayer(string name) => Upload(_namePlayerRef, name);

    private void Upload(CloudReference? reference, object value)
    {
        if (reference is null)
        {
            return;
        }
        var log = Engine.Log;
        reference.SetValueAsync(value).ContinueWith(
            t => log.Warning($"Writing {reference.Key} failed: {t.Exception?.InnerException?.Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private void OnHighScoreUpdated(object? sender, CloudValueEventArgs e)
    {
        if (Mirror(e) is not { } snapshot)
        {
            return;
        }
        if (!snapshot.Exists)
        {
            highScoreFromServer = 0;
        }
        else if (int.TryParse(Text(snapshot), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            highScoreFromServer = value;
        }
        else
        {
            Engine.Log.Error($"The remote score is not a whole number; {highScoreFromServer.ToString(CultureInfo.InvariantCulture)} is kept.");
        }
    }

    private void OnNamePlayerUpdated(object? sender, CloudValueEventArgs e)
    {
        if (Mirror(e) is { } snapshot)
        {
            nameOfPlayer = snapshot.Exists ? Text(snapshot) : InforButtonController.DefaultName;
        }
    }

    private void OnAndroidIDUpdated(object? sender, CloudValueEventArgs e) => MirrorText(e, ref AndroidID);

    private void OnBannerAndroidUpdated(object? sender, CloudValueEventArgs e) => MirrorText(e, ref bannerAndroidID);

    private void OnInterAndroidUpdated(object? sender, CloudValueEventArgs e) => MirrorText(e, ref interAndroidID);

    private void OnRewardAndroidUpdated(object? sender, CloudValueEventArgs e) => MirrorText(e, ref rewardAndroidID);

    /// <summary>Copies an event's value, as text, into <paramref name="field"/>; on an error the field is kept.</summary>
    private void MirrorText(CloudValueEventArgs e, ref string field)
    {
        if (Mirror(e) is { } snapshot)
        {
            field = Text(snapshot);
        }
    }

    /// <summary>The ad switch's handler. No node carries the switch, so nothing subscribes it and it stays on.</summary>
    private void _IsMarlo_ValueChanged(object? sender, CloudValueEventArgs e)
    {
        if (e.Error is not null || e.Snapshot is not { Exists: true } snapshot)
        {
            return;
        }
        IsMarloValue = Text(snapshot);
        IsMarlo = string.Equals(IsMarloValue, "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The snapshot of an event, or null after logging its error.</summary>
    private CloudSnapshot? Mirror(CloudValueEventArgs e)
    {
        if (e.Error is { } error)
        {
            Engine.Log.Error(error.Message);
            return null;
        }
        return e.Snapshot;
    }

    /// <summary>A value as text: a map or a list as its stored form, a number in invariant digits.</summary>
    private static string Text(CloudSnapshot snapshot) => snapshot.Value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => snapshot.ToJson(),
    };
}
