/*
 * Checks when the scene calls the lifecycle steps of components and what happens when those steps
 * change the scene themselves. Add creates a Probe that writes its steps to the shared journal and
 * runs the actions stored in its On table. A test then steps the game and compares what Take
 * returns with the expected order. Take also empties the journal, so a comparison covers only what
 * happened since the one before. Later tests cover errors, delayed destruction, scene changes and
 * lookups in the object tree.
 */
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// One list for all probes, so that the order between different objects shows as well.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Awake and OnEnable are held back until the journal and the actions are set; otherwise they
    /// would run inside AddComponent and go unrecorded. The deferral ends as the method returns, so
    /// on an active object both have run by the time the caller has the probe.
    /// </summary>
    private Probe Add(string name, GameObject? parent = null, Action<Probe>? configure = null)
    {
        using (_game.Scene.DeferLifecycle())
        {
            var probe = _game.Scene.CreateObject(name, parent).AddComponent<Probe>();
            probe.Journal = _journal;
            configure?.Invoke(probe);
            return probe;
        }
    }

    /// <summary>
    /// The entries are copied before the list is cleared, so the result stays intact while later
    /// steps are recorded.
    /// </summary>
    private string[] Take()
    {
        var entries = _journal.ToArray();
        _journal.Clear();
        return entries;
    }

    [Fact]
    public void Steps_run_in_the_documented_order_across_a_lifetime()
    {
        var a = Add("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        _game.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());

        // The frame spent disabled leaves no entry besides OnDisable, and enabling again does not
        // repeat Start.
        a.Enabled = false;
        _game.Step();
        a.Enabled = true;
        _game.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Take());

        // No frame passes between the two calls, so both steps must run inside SetActive itself.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], Take());

        // The object still gets the updates of this frame; OnDisable and OnDestroy follow at its
        // end.
        a.Destroy(a.GameObject);
        Assert.True(a.Exists(), "destruction waits for the end of the frame");
        _game.Step();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.False(a.Exists());
        Assert.False(a.GameObject.Exists());
        Assert.Null(_game.Scene.Find("a"));
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_until_it_is_activated()
    {
        var parent = _game.CreateObject("parent");
        parent.SetActive(false);
        var child = Add("child", parent);
        _game.Step();
        // Under an inactive parent not even Awake runs, unlike the merely disabled component in
        // the next test.
        Assert.Empty(Take());

        parent.SetActive(true);
        _game.Step();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], Take());
    }

    [Fact]
    public void A_disabled_component_is_awoken_but_starts_only_when_first_enabled()
    {
        // Disabled while the lifecycle is still deferred, so OnEnable has had no chance to run.
        // Two frames then bring Awake alone.
        var a = Add("a", configure: p => p.Enabled = false);
        _game.Step(2);
        Assert.Equal(["a.Awake"], Take());
        a.Enabled = true;
        _game.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void Fields_set_in_a_template_build_are_in_place_when_awake_runs()
    {
        var seen = new List<string>();
        var template = new ObjectTemplate("Ball", root =>
        {
            root.Tag = "Ball";
            var probe = root.AddComponent<Probe>();
            probe.Journal = _journal;
            // This action is stored before the "Trail" child is made, and the parent is set by
            // Instantiate. Seeing both tag and parent shows that Awake waits until the build is
            // finished and the object is in place.
            probe.On["Awake"] = p => seen.Add($"{p.Tag} parent={p.GameObject.Parent?.Name}");
            _game.Scene.CreateObject("Trail", root);
        });
        var holder = _game.CreateObject("Field");

        var ball = _game.Scene.Instantiate(template, holder);

        Assert.Equal(["Ball parent=Field"], seen);
        Assert.Equal("Trail", Assert.Single(ball.Children).Name);
        // The same probe must be found both downwards from the holder and upwards from the child,
        // which has none itself.
        Assert.Same(holder.GetComponentInChildren<Probe>(), ball.GetComponent<Probe>());
        Assert.Same(ball.GetComponent<Probe>(), ball.Children[0].GetComponentInParent<Probe>());
    }

    /// <summary>
    /// The text before the colon picks the case in the test below, so the two must match. The list
    /// holds the steps of two frames. For the disabled sibling, the first gives a.Update,
    /// b.OnDisable and a.LateUpdate, with b dropping out before its turn, and the second only
    /// a.Update and a.LateUpdate.
    /// </summary>
    public static TheoryData<string, string[]> EditsFromCallbacks() => new()
    {
        {
            "Update adds an object: awoken at once, started and updated from the next frame",
            ["a.Update", "new.Awake", "new.OnEnable", "b.Update", "a.LateUpdate", "b.LateUpdate",
             "new.Start", "a.Update", "b.Update", "new.Update", "a.LateUpdate", "b.LateUpdate", "new.LateUpdate"]
        },
        {
            "Start adds an object: it starts in the next frame, not in the same start pass",
            ["c.Start", "new.Awake", "new.OnEnable", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
             "new.Start", "a.Update", "b.Update", "c.Update", "new.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "new.LateUpdate"]
        },
        {
            "Update destroys a later sibling: it still finishes the frame",
            ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy", "a.Update", "a.LateUpdate"]
        },
        {
            "Update destroys its own object",
            ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.Update", "b.LateUpdate"]
        },
        {
            "Update disables a later sibling: it is skipped at once",
            ["a.Update", "b.OnDisable", "a.LateUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "LateUpdate deactivates a later sibling",
            ["a.Update", "b.Update", "a.LateUpdate", "b.OnDisable", "a.Update", "a.LateUpdate"]
        },
        {
            "OnDestroy adds an object",
            ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy", "new.Awake", "new.OnEnable",
             "new.Start", "b.Update", "new.Update", "b.LateUpdate", "new.LateUpdate"]
        },
        {
            "OnDisable destroys another object: destroyed in the same flush",
            ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy"]
        },
    };

    /// <summary>
    /// The tests step two frames, so an action on Update would otherwise run twice and, for
    /// example, add two objects. The flag is set before the action, so the action cannot run again
    /// from within itself. Each call to Once has its own flag.
    /// </summary>
    private static Action<Probe> Once(Action<Probe> action)
    {
        var hasRun = false;
        return p =>
        {
            if (!hasRun)
            {
                hasRun = true;
                action(p);
            }
        };
    }

    [Theory]
    [MemberData(nameof(EditsFromCallbacks))]
    public void Callbacks_may_add_remove_and_destroy(string scenario, string[] expected)
    {
        var a = Add("a");
        var b = Add("b");
        // Gets Start of "a" and "b" over with, so the expected lists begin with the action under
        // test.
        _game.Step();
        switch (scenario.Split(':')[0])
        {
            case "Update adds an object":
                a.On["Update"] = Once(_ => Add("new"));
                break;
            case "Start adds an object":
                // "c" is added after that first frame so that its Start falls within the frames
                // being checked. Its Awake and OnEnable are dropped by the Take below.
                Add("c", configure: c => c.On["Start"] = Once(_ => Add("new")));
                break;
            case "Update destroys a later sibling":
                a.On["Update"] = Once(self => self.Destroy(b.GameObject));
                break;
            case "Update destroys its own object":
                a.On["Update"] = Once(self => self.Destroy(self.GameObject));
                break;
            case "Update disables a later sibling":
                a.On["Update"] = Once(_ => b.Enabled = false);
                break;
            case "LateUpdate deactivates a later sibling":
                a.On["LateUpdate"] = Once(_ => b.GameObject.SetActive(false));
                break;
            case "OnDestroy adds an object":
                a.On["Update"] = Once(self => self.Destroy(self.GameObject));
                a.On["OnDestroy"] = _ => Add("new");
                break;
            case "OnDisable destroys another object":
                a.On["Update"] = Once(self => self.Destroy(self.GameObject));
                // "b" is marked while "a" is being destroyed, and the same pass must still pick it
                // up. Both are gone after the first frame, so the second adds nothing to the
                // expected list.
                a.On["OnDisable"] = self => self.Destroy(b.GameObject);
                break;
            default:
                // A row without a matching case fails here with its name instead of running with
                // no action set.
                throw new ArgumentException(scenario);
        }
        Take();

        _game.Step(2);

        Assert.Equal(expected, Take());
        // An exception in a callback is logged and not thrown, so the journal alone could miss
        // one.
        _game.AssertNoErrors();
    }

    [Fact]
    public void Awake_that_creates_an_object_sees_it_awoken_before_its_own_enable()
    {
        Add("a", configure: p => p.On["Awake"] = _ => Add("new"));
        _game.Step();
        // The object made in Awake is enabled before its maker and so stays ahead of it in Start,
        // Update and LateUpdate.
        Assert.Equal(["a.Awake", "new.Awake", "new.OnEnable", "a.OnEnable", "new.Start", "a.Start", "new.Update", "a.Update", "new.LateUpdate", "a.LateUpdate"], Take());
    }

    [Fact]
    public void A_throwing_update_is_logged_with_the_object_name_and_others_keep_running()
    {
        var bad = Add("Thorn 7", configure: p => p.On["Update"] = _ => throw new InvalidOperationException("spike jammed"));
        var good = Add("Ring");

        _game.Step(3);

        Assert.Equal(3, good.UpdateCount);
        // A throw does not switch the component off: it is called again in each frame and logs one
        // error each time.
        Assert.Equal(3, bad.UpdateCount);
        var errors = _game.FindLog(LogLevel.Error, "spike jammed");
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Equal("Thorn 7", e.Context);
            Assert.Contains("'Thorn 7'", e.Message);
        });
    }

    [Fact]
    public void Delayed_destruction_counts_game_time_and_stands_still_in_a_pause()
    {
        _game.FrameSeconds = 0.1;
        var a = Add("burst");
        // At 0.1 s a frame the delay is ten frames of game time. Five pass, the twenty paused ones
        // add nothing, and four more make 0.9 s, so the object is still there. Two further frames
        // make 1.1 s, which leaves room for rounding in the sum.
        a.Destroy(a.GameObject, 1f);
        _game.Step(5);
        _game.TimeScale = 0f;
        _game.Step(20);
        Assert.True(a.GameObject.Exists());
        _game.TimeScale = 1f;
        _game.Step(4);
        Assert.True(a.GameObject.Exists());
        _game.Step(2);
        Assert.False(a.GameObject.Exists());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_change_and_others_are_destroyed()
    {
        var kept = Add("Host");
        var child = Add("HostChild", kept.GameObject);
        // Asked for on the child only, yet the parent "Host" must survive too.
        _game.Scene.KeepAcrossLoads(child.GameObject);
        var dropped = Add("Level");
        _game.Step();

        // Building a new scene is what destroys the objects not kept; they still get their
        // OnDestroy.
        _game.Build(scene => scene.CreateObject("Fresh"));

        Assert.True(kept.Exists() && child.Exists());
        Assert.False(dropped.Exists());
        Assert.Contains("Level.OnDestroy", _journal);
        Assert.NotNull(_game.Scene.Find("Fresh"));
        Assert.NotNull(_game.Scene.Find("HostChild"));
    }

    [Fact]
    public void Ancestor_lookups_skip_destroyed_components_and_a_parent_takes_its_children_along()
    {
        var parent = Add("parent");
        var child = Add("child", parent.GameObject);
        // Has no Probe of its own, so the lookup has to climb to find one.
        var grandchild = _game.CreateObject("grandchild", child.GameObject);
        Assert.Same(child, grandchild.GetComponentInParent<Probe>());

        // Destroys only the component. Its object stays in the tree, so the lookup passes through
        // it and reaches the parent's probe.
        child.Destroy(child);
        _game.Step();
        Assert.False(child.Exists());
        Assert.True(child.GameObject.Exists());
        Assert.Same(parent, grandchild.GetComponentInParent<Probe>());

        // This time the whole object goes, and everything below it goes with it.
        parent.Destroy(parent.GameObject);
        _game.Step();
        Assert.False(grandchild.Exists());
        Assert.False(parent.Exists());
        Assert.Null(_game.Scene.Find("grandchild"));
    }
}
