/*
 * Pins down the order of lifecycle calls as objects are woken, switched on and off, destroyed and
 * carried across scene loads. Recorders write lines such as "a.Awake" into one shared journal, so
 * a single comparison covers the order across objects. A typical test builds a world, clears the
 * journal of setup calls, then steps frames or changes objects and compares what was added. Small
 * nested behaviours act from inside their own handlers to test reentrant changes. Each test makes
 * its own world, which Dispose ends.
 */
namespace Bedside.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly List<string> journal = [];
    private World? world;

    public void Dispose() => world?.Dispose();

    [Fact]
    public void TheHostTellingTheSameFocusEveryFrameCostsNoAllocation()
    {
        world = TestWorld.With(scene => GameObject.CreateIn(scene, "a").AddRecorder(journal, "a"));
        // This first call may be a real change of focus, so it stays outside the measurement. The
        // 100 repeats must then allocate zero bytes on this thread.
        world.Focus(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            world.Focus(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void LoadedSceneWakesEverythingBeforeAnyFirstFrameCall()
    {
        world = TestWorld.With(scene =>
        {
            var a = GameObject.CreateIn(scene, "a");
            a.AddRecorder(journal, "a");
            var b = GameObject.CreateIn(scene, "b");
            b.AddRecorder(journal, "b");
            // Disabled while the scene is still being built, so it gets Awake with the others but
            // no OnEnable, and no Start in the first frame.
            b.AddRecorder(journal, "b2").Enabled = false;
        });
        Assert.Equal(["a.Awake", "b.Awake", "b2.Awake", "a.OnEnable", "b.OnEnable"], journal);
        journal.Clear();
        world.Step(1 / 60f);
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    [Fact]
    public void InstantiatedMidFrameWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "t");
        world = TestWorld.With(scene => GameObject.CreateIn(scene, "spawner").AddRecorder(journal, "s").OnUpdateDo = r =>
        {
            // Frame 1 is the first step, so exactly one copy is made, in the middle of the Update
            // pass.
            if (Time.FrameCount == 1)
                EngineObject.Instantiate(template);
        });
        journal.Clear();
        world.Step(1 / 60f);
        // The copy wakes inside the spawner's Update. It then gets Start and LateUpdate in the
        // same frame, but its first Update comes only in the next one.
        Assert.Equal(["s.Start", "s.Update", "t.Awake", "t.OnEnable", "t.Start", "s.LateUpdate", "t.LateUpdate"], journal);
        journal.Clear();
        world.Step(1 / 60f);
        Assert.Equal(["s.Update", "t.Update", "s.LateUpdate", "t.LateUpdate"], journal);
        // Only the copy may wake; the template itself has to stay asleep to be copied again.
        Assert.DoesNotContain(template.Components.OfType<Recorder>(), r => r.Awoken);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void ABehaviourStoppedBeforeItsFirstFrameGetsItsStartOnlyOnceItRuns(string how)
    {
        Recorder r = null!;
        world = TestWorld.With(scene => r = GameObject.CreateIn(scene, "r").AddRecorder(journal, "r"));
        // The recorder has already had Awake and OnEnable from the load, but its Start is still
        // waiting for the first frame. Each case stops it in that gap.
        switch (how)
        {
            case "disabled": r.Enabled = false; break;
            case "switched off": r.GameObject.SetActive(false); break;
            default: EngineObject.DestroyImmediate(r.GameObject); break;
        }
        // Two whole frames pass without a Start, so the waiting call must be held back and not
        // made on a stopped behaviour.
        world.Run(2);
        Assert.Equal(how == "destroyed" ? ["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy"] : ["r.Awake", "r.OnEnable", "r.OnDisable"], journal);
        if (how == "destroyed")
            return;

        journal.Clear();
        if (how == "disabled")
            r.Enabled = true;
        else
            r.GameObject.SetActive(true);
        // OnEnable comes again with the switch, then one Start, then two rounds of Update and
        // LateUpdate for the two frames.
        world.Run(2);
        Assert.Equal(["r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void UnderAnInactiveParentNothingRunsUntilItBecomesActive()
    {
        GameObject parent = null!;
        world = TestWorld.With(scene =>
        {
            parent = GameObject.CreateIn(scene, "p");
            parent.SetActive(false);
        });
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "t");
        // The copy is active itself, but its parent is not, so even Awake is put off until the
        // parent is switched on.
        var copy = EngineObject.Instantiate(template, parent.Transform);
        world.Step(1 / 60f);
        Assert.Empty(journal);
        Assert.False(copy.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["t.Awake", "t.OnEnable"], journal);
        // Switching off and on again repeats OnDisable and OnEnable but not Awake, which an object
        // gets once.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["t.Awake", "t.OnEnable", "t.OnDisable", "t.OnEnable"], journal);
    }

    [Fact]
    public void SwitchingOffDisablesEveryDescendantChildrenFirstAndOnce()
    {
        GameObject root = null!, child = null!, grandchild = null!;
        world = TestWorld.With(scene =>
        {
            root = GameObject.CreateIn(scene, "root");
            root.AddRecorder(journal, "root");
            child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            child.AddRecorder(journal, "child");
            grandchild = new GameObject("grand");
            grandchild.Transform.SetParent(child.Transform);
            grandchild.AddRecorder(journal, "grand");
        });
        // A disable handler that switches its own object off again (as a pool does) must not cause a second call.
        child.AddComponent<SelfDisabler>();
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(["grand.OnDisable", "child.OnDisable", "root.OnDisable"], journal);
        // The child's own flag is off because its SelfDisabler cleared it. The grandchild keeps
        // its own flag and is inactive only through its parents.
        Assert.False(child.ActiveSelf);
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
    }

    /// <summary>
    /// Switches its target back on from within the switch-off that is disabling it. Clearing Target
    /// makes this happen once, so a later switch-off is not undone.
    /// </summary>
    private sealed class Reactivator : Behaviour
    {
        public GameObject? Target;

        protected override void OnDisable()
        {
            Target?.SetActive(true);
            Target = null;
        }
    }

    [Fact]
    public void SwitchingBackOnFromADisableHandlerEndsTheCascadeForWhatIsActiveAgain()
    {
        GameObject root = null!;
        world = TestWorld.With(scene =>
        {
            root = GameObject.CreateIn(scene, "root");
            root.AddRecorder(journal, "root");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            // Added before the child's recorder, so it is disabled first and has root active again
            // before either recorder's turn comes.
            child.AddComponent<Reactivator>().Target = root;
            child.AddRecorder(journal, "child");
        });
        world.Step(1 / 60f);
        journal.Clear();

        root.SetActive(false);
        Assert.True(root.ActiveInHierarchy);
        Assert.All(root.GetComponentsInChildren<Behaviour>(), b => Assert.True(b.IsActiveAndEnabled, b.ToString()));
        // Both recorders were active again when the cascade would have reached them, so they get
        // neither OnDisable nor a second OnEnable.
        Assert.Empty(journal);
        world.Step(1 / 60f);
        Assert.Equal(["root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate"], journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        GameObject victim = null!;
        world = TestWorld.With(scene =>
        {
            victim = GameObject.CreateIn(scene, "victim");
            victim.AddRecorder(journal, "v");
            GameObject.CreateIn(scene, "killer").AddRecorder(journal, "k").OnUpdateDo = _ =>
            {
                // The first step is frame 1 and holds the Start calls, so the destruction is asked
                // for in the second, whose journal is compared.
                if (Time.FrameCount == 2)
                    EngineObject.Destroy(victim);
            };
        });
        world.Step(1 / 60f);
        journal.Clear();
        world.Step(1 / 60f);
        // The victim still gets its LateUpdate after the request. OnDisable and OnDestroy follow
        // once all LateUpdate calls are done.
        Assert.Equal(["v.Update", "k.Update", "v.LateUpdate", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], journal);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsLive());
        Assert.DoesNotContain(victim, world.Scenes.ActiveScene!.RootObjects);
    }

    /// <summary>
    /// Changes its object's component list while that object is being destroyed, in the way What
    /// names. Any other text than the two cases adds a recorder.
    /// </summary>
    private sealed class ChangesComponentsOnDestroy : Behaviour
    {
        public string What = "";

        protected override void OnDestroy()
        {
            switch (What)
            {
                case "destroy a sibling":
                    DestroyImmediate(GetComponent<Recorder>());
                    break;
                case "destroy itself":
                    DestroyImmediate(this);
                    break;
                default:
                    GameObject.AddComponent<Recorder>();
                    break;
            }
        }
    }

    [Theory]
    [InlineData("destroy a sibling")]
    [InlineData("destroy itself")]
    [InlineData("add a component")]
    public void ADestructionHandlerMayChangeItsObjectsComponents(string what)
    {
        GameObject go = null!;
        world = TestWorld.With(scene =>
        {
            go = GameObject.CreateIn(scene, "go");
            go.AddComponent<ChangesComponentsOnDestroy>().What = what;
            go.AddRecorder(journal, "r");
        });
        // Copied before the destruction because the handler may change the live list. A removed
        // component might be found only in this copy, and an added one only in the live list, so
        // both are checked.
        var components = go.Components.ToList();
        EngineObject.Destroy(go);
        world.Step(1 / 60f);

        Assert.True(go.IsDestroyed);
        Assert.All(go.Components, c => Assert.True(c.IsDestroyed));
        Assert.All(components, c => Assert.True(c.IsDestroyed));
        // A sibling destroyed by the handler also belongs to the object being destroyed, yet it
        // must get OnDestroy only once.
        Assert.Equal(1, journal.Count(j => j == "r.OnDestroy"));
        Assert.Empty(world.Scenes.ActiveScene!.RootObjects);
    }

    [Theory]
    [InlineData("child, parent", "c.OnDisable c.OnDestroy p.OnDisable p.OnDestroy")]
    [InlineData("parent, child", "c.OnDisable p.OnDisable c.OnDestroy p.OnDestroy")]
    [InlineData("component", "c.OnDisable c.OnDestroy")]
    public void DestroyingAParentAndItsChildOrOneComponentInOneFrame(string what, string calls)
    {
        GameObject parent = null!, child = null!;
        world = TestWorld.With(scene =>
        {
            parent = GameObject.CreateIn(scene, "p");
            parent.AddRecorder(journal, "p");
            child = new GameObject("c");
            child.Transform.SetParent(parent.Transform);
            child.AddRecorder(journal, "c");
        });
        // This routine does not end by itself, so finding it done later shows that destroying its
        // recorder stopped it.
        var routine = child.GetComponent<Recorder>()!.StartRoutine(Forever());
        world.Step(1 / 60f);
        journal.Clear();

        switch (what)
        {
            case "child, parent":
                EngineObject.Destroy(child);
                EngineObject.Destroy(parent);
                break;
            case "parent, child":
                EngineObject.Destroy(parent);
                EngineObject.Destroy(child);
                break;
            default:
                EngineObject.Destroy(child.GetComponent<Recorder>());
                // Until the end of the frame the component is still there.
                Assert.NotNull(child.GetComponent<Recorder>());
                break;
        }
        world.Step(1 / 60f);
        // The suffix also matches LateUpdate, so both kinds of frame call are dropped and only the
        // teardown calls are compared.
        Assert.Equal(calls, string.Join(" ", journal.Where(j => !j.EndsWith("Update", StringComparison.Ordinal))));
        Assert.True(routine.IsDone);
        Assert.Null(child.GetComponent<Recorder>());
        // Destroying just the component leaves its object alive; the other two cases take the
        // object too.
        Assert.Equal(what == "component", child.IsLive());
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    /// <summary>
    /// Asks to be kept through a component on a child object, at a moment when its scene is still
    /// waking.
    /// </summary>
    private sealed class KeepsItself : Behaviour
    {
        protected override void Awake() => DontDestroyOnLoad(this);
    }

    [Fact]
    public void KeepingAChildFromItsAwakeKeepsItsRootAndCopiesUnderKeptObjectsAreKept()
    {
        GameObject root = null!;
        world = TestWorld.With(scene =>
        {
            root = GameObject.CreateIn(scene, "root");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<KeepsItself>();
        });
        // The request came from the child, but it is the root that moves, taking the child along.
        Assert.Same(world.Scenes.Persistent, root.Scene);
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "t");
        // A copy takes the scene of its new parent. It also wakes at once, since no scene is being
        // built here.
        var copy = EngineObject.Instantiate(template, root.Transform);
        Assert.Same(world.Scenes.Persistent, copy.Scene);
        Assert.Equal(["t.Awake", "t.OnEnable"], journal);

        world.Scenes.LoadScene(new SceneDefinition("next", _ => { }));
        Assert.True(root.IsLive() && copy.IsLive());
        // The journal is unchanged after the load, so kept objects are neither disabled nor woken
        // a second time.
        Assert.Equal(["t.Awake", "t.OnEnable"], journal);
    }

    [Fact]
    public void LoadingASceneDisablesThenDestroysTheOldOneAndKeepsKeptObjects()
    {
        world = new World();
        Recorder kept = null!;
        world.Scenes.Register("one", scene =>
        {
            GameObject.CreateIn(scene, "a").AddRecorder(journal, "a");
            var k = GameObject.CreateIn(scene, "kept");
            kept = k.AddRecorder(journal, "kept");
            EngineObject.DontDestroyOnLoad(k);
        });
        world.Scenes.Register("two", scene => GameObject.CreateIn(scene, "b").AddRecorder(journal, "b"));
        // Called between frames, so scene one is loaded on return and the next step is its first
        // frame.
        SceneManager.LoadScene("one");
        world.Step(1 / 60f);
        journal.Clear();

        // Asked for during a frame, the load runs at the end of that frame.
        GameObject.Find("a")!.GetComponent<Recorder>()!.OnUpdateDo = _ =>
        {
            SceneManager.LoadScene("two");
            // Runs inside the frame, right after the request, and shows that the old scene is
            // still the active one.
            Assert.Equal("one", SceneManager.ActiveScene!.Name);
        };
        world.Step(1 / 60f);
        // Drops the frame calls in front of the first OnDisable, leaving the teardown of the old
        // scene followed by the waking of the new one.
        var tail = journal.SkipWhile(j => !j.EndsWith("OnDisable", StringComparison.Ordinal)).ToList();
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable"], tail);
        Assert.Equal("two", SceneManager.ActiveScene!.Name);
        Assert.True(kept.IsLive());
        Assert.True(kept.IsActiveAndEnabled);
    }

    /// <summary>
    /// The negative order puts it ahead of recorders without one, although it sits on the child of
    /// the last root built.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class EarlyRecorder : Recorder
    {
    }

    [Fact]
    public void ObjectsKeptWhileASceneIsBuiltWakeWithItInBuildAndExecutionOrder()
    {
        world = new World();
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "copy");
        world.Scenes.LoadScene(new SceneDefinition("one", scene =>
        {
            GameObject.CreateIn(scene, "a").AddRecorder(journal, "a");
            // A copy made by the builder is part of the scene and sleeps until it wakes.
            EngineObject.Instantiate(template);
            var kept = GameObject.CreateIn(scene, "kept");
            EngineObject.DontDestroyOnLoad(kept);
            kept.AddRecorder(journal, "kept");
            var child = new GameObject("child");
            child.Transform.SetParent(kept.Transform);
            // Keeping a child keeps its root.
            EngineObject.DontDestroyOnLoad(child);
            var early = child.AddComponent<EarlyRecorder>();
            early.Journal = new Journal { Lines = journal };
            early.Label = "early";
            // Neither the copy nor the kept objects may wake while the builder is still running,
            // even though both were made by calls that wake objects elsewhere.
            Assert.Empty(journal);
        }));
        // Awake runs through all objects before any OnEnable. Within each pass the execution order
        // decides first, then the order of building, and moving an object to the persistent scene
        // does not cost it its place.
        Assert.Equal(["early.Awake", "a.Awake", "copy.Awake", "kept.Awake", "early.OnEnable", "a.OnEnable", "copy.OnEnable", "kept.OnEnable"], journal);
        var keptRoot = GameObject.Find("kept")!;
        Assert.Same(world.Scenes.Persistent, keptRoot.Scene);
        Assert.Same(world.Scenes.Persistent, keptRoot.Transform.GetChild(0).GameObject.Scene);

        journal.Clear();
        world.Scenes.LoadScene(new SceneDefinition("two", _ => { }));
        // Unloading disables both of the scene's own roots before it destroys either. The kept
        // root and its child are missing because they stay.
        Assert.Equal(["a.OnDisable", "copy.OnDisable", "a.OnDestroy", "copy.OnDestroy"], journal);
    }

    /// <summary>
    /// Asks for another scene while its own is still waking, which is the nested load the next test
    /// needs.
    /// </summary>
    private sealed class LoadsInAwake : Behaviour
    {
        public string Next = "";

        protected override void Awake() => SceneManager.LoadScene(Next);
    }

    [Fact]
    public void ALoadAskedForWhileASceneLoadsRunsAfterThatLoadHasFinished()
    {
        world = new World();
        var changes = new List<string>();
        world.Scenes.Register("boot", scene => GameObject.CreateIn(scene, "loader").AddComponent<LoadsInAwake>().Next = "hospital");
        world.Scenes.Register("hospital", scene => GameObject.CreateIn(scene, "b").AddRecorder(journal, "b"));
        // Records old scene, new scene and the scene active at that moment. For the first load the
        // old one is null, giving ">boot:boot", and the last part shows that the new scene is
        // already active when the event is raised.
        world.Scenes.ActiveSceneChanged += (old, next) => changes.Add($"{old?.Name}>{next.Name}:{world.Scenes.ActiveScene?.Name}");

        // Between frames the load runs at once; the one asked for from Awake follows it, not inside it.
        SceneManager.LoadScene("boot");
        Assert.Equal([">boot:boot", "boot>hospital:hospital"], changes);
        Assert.Equal(["b.Awake", "b.OnEnable"], journal);
    }

    [Fact]
    public void OfTwoLoadsAskedForInOneFrameTheLastOneWins()
    {
        world = new World();
        world.Scenes.Register("one", scene => GameObject.CreateIn(scene, "one").AddRecorder(journal, "one"));
        world.Scenes.Register("two", scene => GameObject.CreateIn(scene, "two").AddRecorder(journal, "two"));
        world.Scenes.LoadScene(new SceneDefinition("start", scene => GameObject.CreateIn(scene, "s").AddRecorder(journal, "s").OnUpdateDo = _ =>
        {
            SceneManager.LoadScene("one");
            // Both requests wait for the end of the frame, and this one replaces the first, so the
            // objects of scene one are not woken.
            SceneManager.LoadScene("two");
        }));
        world.Step(1 / 60f);
        Assert.Equal("two", SceneManager.ActiveScene!.Name);
        Assert.DoesNotContain("one.Awake", journal);
    }

    [Theory]
    [InlineData(ExceptionPolicy.Rethrow)]
    [InlineData(ExceptionPolicy.Log)]
    public void ASceneBuilderThatThrowsLeavesAnEmptySceneAndWakesNothingItMade(ExceptionPolicy policy)
    {
        world = new World(new WorldOptions { Exceptions = policy });
        var loaded = 0;
        world.Scenes.SceneLoaded += _ => loaded++;
        // A local function, so that both policies run the same load: one must let the exception
        // through, the other must return normally.
        void Load() => world.Scenes.LoadScene(new SceneDefinition("broken", scene =>
        {
            GameObject.CreateIn(scene, "a").AddRecorder(journal, "a");
            var kept = GameObject.CreateIn(scene, "kept");
            kept.AddRecorder(journal, "kept");
            // Moved to the persistent scene before the throw, so clearing only the broken scene
            // would leave this object behind.
            EngineObject.DontDestroyOnLoad(kept);
            throw new InvalidOperationException("bad layout");
        }));

        using var log = Log.Capture();
        // The error is expected, so console output is off during the load; the capture still
        // collects it for the check below.
        Log.ConsoleEnabled = false;
        if (policy == ExceptionPolicy.Rethrow)
            Assert.Throws<InvalidOperationException>(Load);
        else
            Load();
        Log.ConsoleEnabled = true;
        if (policy == ExceptionPolicy.Log)
            Assert.Contains(log.Errors, e => e.Contains("bad layout", StringComparison.Ordinal));

        // The broken scene stays active but empty, the persistent scene is emptied too, and
        // SceneLoaded is not raised for it.
        Assert.Equal("broken", SceneManager.ActiveScene!.Name);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Equal(0, world.Scenes.Persistent.RootCount);
        Assert.Equal(0, loaded);
        world.Scenes.LoadScene(new SceneDefinition("good", scene => GameObject.CreateIn(scene, "b").AddRecorder(journal, "b")));
        world.Step(1 / 60f);
        // Only b appears, which shows both that a later load works normally and that nothing from
        // the broken scene ever woke.
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], journal);
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        public List<GameObject> Spawned = [];

        // Each spawned object spawns again when it goes: unloading must still end.
        protected override void OnDestroy()
        {
            var go = new GameObject("spawned");
            // The one list is handed from each object to the next, so the test sees the whole
            // chain however long it grows.
            Spawned.Add(go);
            go.AddComponent<SpawnsOnDestroy>().Spawned = Spawned;
        }
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsUnloadedGoWithIt()
    {
        world = new World();
        var spawned = new List<GameObject>();
        world.Scenes.LoadScene(new SceneDefinition("one", scene => GameObject.CreateIn(scene, "x").AddComponent<SpawnsOnDestroy>().Spawned = spawned));
        var one = SceneManager.ActiveScene!;
        world.Scenes.LoadScene(new SceneDefinition("two", _ => { }));

        Assert.NotEmpty(spawned);
        Assert.All(spawned, go => Assert.False(go.IsLive()));
        Assert.Equal(0, one.RootCount);
        // No spawner is left in the enabled lists either, so the world will not go on calling
        // objects of the unloaded scene.
        Assert.Equal(0, world.Enabled<SpawnsOnDestroy>().Count);
    }

    [Fact]
    public void EnabledListsKeepTheOrderOfEnablingAndTheMainCameraIsTheFirstEnabled()
    {
        world = TestWorld.With(_ => { });
        var cameras = Enumerable.Range(0, 5).Select(i => new GameObject($"c{i}").AddComponent<Camera>()).ToArray();
        string Names()
        {
            var list = world.Enabled<Camera>();
            var names = new List<string>();
            for (var i = 0; i < list.Count; i++)
                names.Add(list[i].Name);
            return string.Join(" ", names);
        }

        cameras[0].Enabled = false;
        // Switching the object off takes the camera out of the list just as disabling the
        // component does, leaving c1, c3 and c4.
        cameras[2].GameObject.SetActive(false);
        Assert.Equal("c1 c3 c4", Names());
        Assert.Same(cameras[1], Camera.Main);
        // Enabling again puts c0 at the end instead of its old place, so with c3 destroyed the
        // order becomes c1, c4, c0.
        cameras[0].Enabled = true;
        EngineObject.DestroyImmediate(cameras[3].GameObject);
        Assert.Equal("c1 c4 c0", Names());
        // Asking for the base type finds the cameras as well: the same three that are enabled.
        Assert.Equal(3, world.Enabled<Behaviour>().Count);
        // The tag outranks the order: c4 becomes the main camera although c1 was enabled earlier.
        cameras[4].Tag = "MainCamera";
        Assert.Same(cameras[4], Camera.Main);

        // Removing while walking the list shifts what follows, as with a plain list.
        var seen = new List<string>();
        // The view is live, not a copy. Disabling c4 at index 0 shrinks it from three to two, so
        // index 1 now holds c0 and c4 is not visited.
        var view = world.Enabled<Camera>();
        for (var i = 0; i < view.Count; i++)
        {
            seen.Add(view[i].Name);
            if (i == 0)
                cameras[4].Enabled = false;
        }
        Assert.Equal(["c1", "c0"], seen);
    }

    [Fact]
    public void ExceptionsAreLoggedAndTheFrameGoesOnWhenThePolicySaysSo()
    {
        world = new World(new WorldOptions { Exceptions = ExceptionPolicy.Log });
        world.Scenes.LoadScene(new SceneDefinition("s", scene =>
        {
            // Built first, so its exception comes before the Update of the good recorder, which
            // must still run.
            GameObject.CreateIn(scene, "bad").AddRecorder(journal, "bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
            GameObject.CreateIn(scene, "good").AddRecorder(journal, "good");
        }));
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        world.Step(1 / 60f);
        Log.ConsoleEnabled = true;
        Assert.Contains("good.Update", journal);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Switches its object off from inside the call that reports it is being switched off, so the
    /// engine meets a nested SetActive during the cascade.
    /// </summary>
    private sealed class SelfDisabler : Behaviour
    {
        protected override void OnDisable() => GameObject.SetActive(false);
    }
}
