/*
 * Builds a complete but bare game for tests to drive, with helpers that put the ball where a test
 * needs it. The constructor makes the test bed, stores the gems, starts the services, lets the
 * caller add its own set-up, builds the scene and runs one frame. Build creates the pieces from
 * the ring outwards and keeps those that tests read in properties. A typical test calls Launch,
 * then Freeze, then TouchThorn or MoveBallTo, and checks the score, sounds and screens. The
 * fixture owns the bed, so disposing of it ends the game.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Tests;

/// <summary>
/// The game's components wired into a bare field: a ring of radius 2.5 with a wall and 36 thorn
/// places, one ball skin and one trail, the four screens, the wallet, sound, pause and continue.
/// No art and no layout: only what the components read.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const float RingRadius = 2.5f;
    /// <summary>
    /// 0.2 inside the wall's corners, so a ball resting on a spike is a matter for the thorn and
    /// not for the wall.
    /// </summary>
    public const float ThornRadius = 2.3f;

    public GameFixture(int seed = 1, int storedGems = 0, Action<TestBed>? beforeBuild = null)
    {
        Bed = new TestBed(seed);
        // Stored before the scene is built, so the balance is already there when the wallet
        // component first reads it.
        Bed.Engine.Prefs.SetInt("GemNumber", storedGems);
        Bed.Engine.Service<PhysicsWorld>();
        Bed.Engine.Service<GestureRecognizer>();
        // Runs after the physics and gesture services exist but before any component does. The ads
        // fixture relies on this to install its SDK ahead of the ad manager.
        beforeBuild?.Invoke(Bed);
        Bed.Build(scene =>
        {
            Build(scene);
            return 0;
        });
        // One frame lets the new components start before a test touches them.
        Bed.Step();
    }

    public TestBed Bed { get; }

    public GameController Game { get; private set; } = null!;

    public GyrexController Run { get; private set; } = null!;

    public SpawnThornController Thorns { get; private set; } = null!;

    public ItemSpawnController Items { get; private set; } = null!;

    public RotateCircleController Rotate { get; private set; } = null!;

    public GemController Wallet { get; private set; } = null!;

    public SoundManager Sound { get; private set; } = null!;

    public ContinueManager Continue { get; private set; } = null!;

    public PlayState Pause { get; private set; } = null!;

    public GameObject Field { get; private set; } = null!;

    public GameObject Ring { get; private set; } = null!;

    public BaseCanvas Home { get; private set; } = null!;

    public BaseCanvas PlayScreen { get; private set; } = null!;

    public BaseCanvas ScoreScreen { get; private set; } = null!;

    public BaseCanvas Tutorial { get; private set; } = null!;

    public BaseCanvas PausePopup { get; private set; } = null!;

    /// <summary>
    /// The skin lists are plain data rather than scene components, so they exist from construction,
    /// but they stay empty until Build fills them.
    /// </summary>
    public SkinCharacterController Skins { get; } = new();

    public SkinCharacterController Trails { get; } = new();

    /// <summary>
    /// Turns a destroyed ball into null, so a test can use a null check both before the launch and
    /// after a death.
    /// </summary>
    public BallController? Ball => Run.currentBallController.Exists() ? Run.currentBallController : null;

    /// <summary>
    /// Searches the scene's root objects by tag, so it can find a ball that the run does not hold
    /// as its current one.
    /// </summary>
    public GameObject? AnyBall => Bed.Scene.Roots.FirstOrDefault(o => o.CompareTag("Ball") && !o.IsDestroyed);

    /// <summary>
    /// Matches on the clip names given in Build, such as "touch" or "shieldHit"; a misspelt name
    /// simply counts 0.
    /// </summary>
    public int Sounds(string clip) => Bed.Audio.Calls.Count(c => c.Operation == "Play" && c.ClipName == clip);

    public void Start(string mode = "circleMode") => Game.OnPlayButtonClick(mode);

    /// <summary>Starts a run and waits until the ball has been launched.</summary>
    public BallController Launch(string mode = "circleMode")
    {
        Start(mode);
        // Has to come between the start and the launch: it needs the waiting ball, and the power
        // is read when that ball is launched.
        Slow();
        // Just over the one-second wait before a launch.
        Bed.Run(1.05);
        return Ball ?? throw new InvalidOperationException("No ball was launched.");
    }

    /// <summary>A gentle launch for the ball still waiting, so it cannot reach the wall before a test stops it.</summary>
    public void Slow() => Run.WaitingBall!.GetComponent<BallController>()!.startPower = 0.2f;

    /// <summary>Stops the ball where it is (no gravity here): the only contacts are those a test arranges.</summary>
    public void Freeze(BallController ball) => ball.ballRigodbody.Velocity = Vector2.Zero;

    /// <summary>Raises exactly one thorn and moves the frozen ball onto its spike.</summary>
    public ThornController TouchThorn(BallController ball, int index = 0)
    {
        var thorn = Thorns.thornControllersList[index];
        // The spike takes 0.1 s to move, so the 0.2 s run below leaves it fully raised before the
        // ball arrives.
        thorn.Show();
        Bed.Run(0.2);
        // Body and transform are both moved so that physics and scene agree on the ball's place;
        // the two frames after that let the contact be found and handled.
        ball.ballRigodbody.Position = ToVector2(thorn.thornObj.Transform.Position);
        ball.Transform.Position = thorn.thornObj.Transform.Position;
        Bed.Step(2);
        return thorn;
    }

    /// <summary>
    /// Moves the ball without touching its velocity, so one that is still flying drifts on during
    /// the two frames. Freeze it first if it must stay put.
    /// </summary>
    public void MoveBallTo(BallController ball, Vector3 world)
    {
        ball.ballRigodbody.Position = ToVector2(world);
        ball.Transform.Position = world;
        Bed.Step(2);
    }

    public void Dispose() => Bed.Dispose();

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private static TextLabel Label(Scene scene, string name, GameObject? parent = null) =>
        scene.CreateObject(name, parent).AddComponent<TextLabel>();

    private static BaseCanvas Screen(Scene scene, string name, bool isShown)
    {
        var obj = scene.CreateObject(name);
        // The group gets its shown or hidden values before the canvas is added, so the two agree
        // from the start.
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = isShown ? 1f : 0f;
        group.Interactable = isShown;
        group.BlocksRaycasts = isShown;
        var canvas = obj.AddComponent<BaseCanvas>();
        if (!isShown)
        {
            // No transition on these screens: hiding is immediate and leaves the stored state consistent.
            canvas.Hide(true);
        }
        return canvas;
    }

    /// <summary>
    /// The samples are silent; tests recognise a clip by its name alone.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[100], 1000);

    private ObjectTemplate BallTemplate() => new("Ball", root =>
    {
        root.Tag = "Ball";
        var body = root.AddComponent<Rigidbody2D>();
        // With no gravity, a mass of 1, full restitution and no friction, the ball flies straight
        // and keeps its speed at the wall. Tests that need a fall or another mass change the body
        // of the waiting ball.
        body.GravityScale = 0f;
        body.Mass = 1f;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = 0.15f;
        collider.Restitution = 1f;
        collider.Friction = 0f;
        var model = root.AddComponent<ModelHelper>();
        model.ballRenderer = root.AddComponent<SpriteRenderer>();
        model.tailPartical = root.Scene.CreateObject("Trail", root).AddComponent<ParticleSystem>();
        var ball = root.AddComponent<BallController>();
        var shield = root.Scene.CreateObject("Shield", root);
        ball.shieldObj = shield.AddComponent<SpriteRenderer>();
        ball.shieldObj.Sprite = Fixtures.Dot;
    });

    private static ObjectTemplate Pickup(string name, string tag, bool isCoin) => new(name, root =>
    {
        root.Tag = tag;
        // With the ball's radius of 0.15, a pickup is taken once the two centres are within 0.35
        // of each other.
        Fixtures.AddTrigger(root, 0.2f);
        if (isCoin)
        {
            root.AddComponent<CoinElement>();
        }
        else
        {
            root.AddComponent<ShieldElement>();
        }
    });

    private void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        Field = scene.CreateObject("Field");
        Ring = scene.CreateObject("Ring", Field);
        var ringBody = Ring.AddComponent<Rigidbody2D>();
        // Kinematic, so the ring turns as its controller says and the ball's hits cannot push it.
        ringBody.IsKinematic = true;
        var circleShape = scene.CreateObject("CircleShape", Ring);
        var hexShape = scene.CreateObject("HexShape", Ring);
        // Both shapes have their corners at 2.5. With 64 corners the middle of a side is still
        // 2.497 from the centre, close to a true circle; with 6 it is only about 2.165.
        AddWall(circleShape, 64);
        AddWall(hexShape, 6);

        // A child of the ring, so the thorns turn with the wall.
        var thornHolder = scene.CreateObject("Thorns", Ring);
        Thorns = thornHolder.AddComponent<SpawnThornController>();
        Thorns.spinObject = thornHolder;
        Thorns.radiusOfCircle = ThornRadius;
        Thorns.numberOfThorn = 36;
        Thorns.thornTemplate = Fixtures.ThornTemplate(0.1f, 0.3f, 0f);

        var itemsParent = scene.CreateObject("Pickups", Ring);
        Items = scene.CreateObject("ItemSpawner").AddComponent<ItemSpawnController>();
        Items.CircleMainTransform = itemsParent;
        // These limits lie far outside the ring, so in tests they never cut the field short.
        Items.posLeft = -10f;
        Items.posRight = 10f;
        Items.posDown = -10f;
        Items.posTop = 10f;
        Items.coinTemplate = Pickup("Coin", "Coin", isCoin: true);
        Items.shieldTemplate = Pickup("ShieldPickup", "Shield", isCoin: false);

        Rotate = Ring.AddComponent<RotateCircleController>();
        Rotate.mainCircle = Ring;
        Rotate.circleRigidbody = ringBody;

        var template = BallTemplate();
        // Both skins share one ball template, so changing skin alters the look and the price but
        // not the physics.
        Skins.listSkins.Add(new SkinInfo { ID = 0, skinName = "Plain", skinSprite = Fixtures.Dot, skinColor = Color.White, skinKey = "SkinIndex", skinTemplate = template });
        Skins.listSkins.Add(new SkinInfo { ID = 1, skinName = "Red", skinSprite = Fixtures.Dot, skinColor = Color.Red, skinPrice = 10, skinKey = "SkinIndex", skinTemplate = template });
        Trails.listSkins.Add(new SkinInfo { ID = 0, skinName = "Spark", skinSprite = Fixtures.Dot, skinColor = new Color(0f, 1f, 1f), skinKey = "ParticleIndex" });

        Run = scene.CreateObject("Run").AddComponent<GyrexController>();
        Run.spawnThornController = Thorns;
        Run.itemSpawnController = Items;
        Run.skinData = Skins;
        Run.particleData = Trails;
        // The ball tests look for this effect by the name "Burst".
        Run.destroyEffectTemplates = new ObjectTemplate("Burst", root => root.AddComponent<ParticleSystem>());
        // Ties each game mode to its wall; a mode passed to Start needs an entry here to have a
        // shape to play in.
        Run.listShapeOfAllMode.Add(new ShapeObjectStruct(GameMode.Circle, circleShape));
        Run.listShapeOfAllMode.Add(new ShapeObjectStruct(GameMode.HexCircle, hexShape));

        // Only the home screen starts shown, as it would before the first run.
        Home = Screen(scene, "Home", isShown: true);
        Tutorial = Screen(scene, "Tutorial", isShown: false);
        PlayScreen = Screen(scene, "PlayScreen", isShown: false);
        ScoreScreen = Screen(scene, "ScoreScreen", isShown: false);
        PausePopup = Screen(scene, "PausePopup", isShown: false);

        var flow = scene.CreateObject("Flow");
        Game = flow.AddComponent<GameController>();
        Game.circleSceneobject = Field;
        Game.ScoreText = Label(scene, "Score", PlayScreen.GameObject);
        Game.ScoreText.Text = "0";
        Game.HomePanel = Home;
        Game.TutorialPanel = Tutorial;
        Game.PlayStatePanel = PlayScreen;
        Game.ScoreStatePanel = ScoreScreen;
        Game.PauseButton = scene.CreateObject("PauseButton", PlayScreen.GameObject);
        // The button starts inactive, and the pause component is added to it further down while it
        // is still off.
        Game.PauseButton.SetActive(false);
        Game.currentScoreText = Label(scene, "RunScore", ScoreScreen.GameObject);
        Game.bestScoreText = Label(scene, "Best", ScoreScreen.GameObject);
        Game.replayButton = scene.CreateObject("Replay", ScoreScreen.GameObject);
        Game.homeButton = scene.CreateObject("HomeButton", ScoreScreen.GameObject);
        Game.coinCollectedText = Label(scene, "RunGems", ScoreScreen.GameObject);
        Game.newBestScoreEffect = scene.CreateObject("NewBest", ScoreScreen.GameObject);
        var verdict = scene.CreateObject("Verdict", ScoreScreen.GameObject);
        // The verdict object carries both the controller and the label it writes to.
        Game.CongrateTextController = verdict.AddComponent<CongrateTextController>();
        Game.CongrateTextController.congrateText = verdict.AddComponent<TextLabel>();
        Game.CongrateTextController.listCongrateText.Add(new TextInfo("Great", Color.White));
        Game.CongrateTextController.listCongrateText.Add(new TextInfo("Superb", Color.White));
        Game.CongrateTextController.listTryAgainText.Add(new TextInfo("Try again", Color.Red));

        Pause = Game.PauseButton.AddComponent<PlayState>();
        Pause.pausePopup = PausePopup;

        Wallet = flow.AddComponent<GemController>();
        Wallet._gemNumerText = Label(scene, "Gems", Home.GameObject);

        Continue = flow.AddComponent<ContinueManager>();
        Continue.continuePanel = scene.CreateObject("ContinuePanel");
        Continue.continuePanel.SetActive(false);

        // The order of the clips decides which sound each one serves, while their names are what
        // the Sounds helper counts.
        Sound = SoundManagerWiring.Wire(scene.CreateObject("Sound"), new SoundSet(
            new(Clip("music")), new(Clip("touch")), new(Clip("collect")), new(Clip("wrong")), new(Clip("victory")),
            new(Clip("click")), new(Clip("main")), Clip("shieldCollect"), Clip("shieldHit")));
    }

    private static void AddWall(GameObject shape, int corners)
    {
        shape.Tag = "Wall";
        var points = new Vector2[corners];
        // Spreads the corners evenly from angle 0. For 6 corners the first is (2.5, 0) and the
        // second about (1.25, 2.165). The first point is not repeated at the end, since the
        // collider joins the last corner back to it.
        for (var i = 0; i < corners; i++)
        {
            var a = 2f * MathF.PI * i / corners;
            points[i] = new Vector2(RingRadius * MathF.Cos(a), RingRadius * MathF.Sin(a));
        }
        var wall = shape.AddComponent<EdgeLoopCollider2D>();
        wall.SetPoints(points);
        wall.Restitution = 1f;
        wall.Friction = 0f;
    }
}
