using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Places the coin and the shield inside the ring and keeps at most one of each. Bounds are in
/// tenths of a local unit of <see cref="CircleMainTransform"/>.
/// </summary>
public class ItemSpawnController : Component
{
    internal GameObject CircleMainTransform = null!;
    internal float posTop;
    internal float posDown;
    internal float posLeft;
    internal float posRight;
    internal bool hasCoin;
    internal bool hasShield;
    internal ObjectTemplate coinTemplate = null!;
    internal ObjectTemplate shieldTemplate = null!;
    internal GameObject? currentCoin;
    internal GameObject? currentShield;

    [ThreadStatic]
    private static ItemSpawnController? _instance;

    public static ItemSpawnController? Instance
    {
        get => _instance;
        private set => _instance = value;
    }

    public bool HasCoin => hasCoin;

    public bool HasShield => hasShield;

    protected override void Awake() => Instance = this;

    // Each pickup is made once, before the first run, and put away when collected or cleared; the
    // next one is the same object at a new spot, so play makes no objects for its pickups.
    protected override void Start()
    {
        EnsureCoin();
        EnsureShield();
        currentCoin!.SetActive(hasCoin);
        currentShield!.SetActive(hasShield);
    }

    public void SpawnCoin()
    {
        var spot = RandomPos();
        EnsureCoin();
        currentCoin!.Transform.LocalPosition = spot;
        currentCoin.SetActive(true);
        hasCoin = true;
    }

    public void SpawnShield()
    {
        var spot = RandomPos();
        EnsureShield();
        currentShield!.Transform.LocalPosition = spot;
        currentShield.SetActive(true);
        hasShield = true;
    }

    // Made again only if something destroyed it (a scene cleared around the spawner).
    private void EnsureCoin()
    {
        if (currentCoin.Exists())
        {
            return;
        }
        currentCoin = Engine.Scene.Instantiate(coinTemplate, CircleMainTransform);
        var coin = currentCoin.GetComponent<CoinElement>();
        if (coin is not null)
        {
            coin.OnCollected += OnCoinCollect;
        }
    }

    private void EnsureShield()
    {
        if (currentShield.Exists())
        {
            return;
        }
        currentShield = Engine.Scene.Instantiate(shieldTemplate, CircleMainTransform);
        var shield = currentShield.GetComponent<ShieldElement>();
        if (shield is not null)
        {
            shield.onShieldCollected += OnShieldCollect;
        }
    }

    public void ResetAllItems()
    {
        hasCoin = false;
        hasShield = false;
        if (currentCoin.Exists())
        {
            currentCoin!.SetActive(false);
        }
        if (currentShield.Exists())
        {
            currentShield!.SetActive(false);
        }
    }

    private void OnCoinCollect() => hasCoin = false;

    private void OnShieldCollect()
    {
        Engine.Log.Debug("XXXXX Shield collected");
        hasShield = false;
    }

    // The horizontal draw comes first so that seeded runs place pickups the same way.
    private Vector3 RandomPos()
    {
        // Bounds are divided after the draw: a draw of 25 becomes 2.5 local units.
        var x = Engine.Random.Range(posLeft, posRight) / 10f;
        var y = Engine.Random.Range(posDown, posTop) / 10f;
        return new Vector3(x, y, 0f);
    }
}
