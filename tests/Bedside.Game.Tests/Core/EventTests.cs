/*
 * Checks the events and observable values of Bedside.Core: callback lists, the component that
 * relays them, and the game events which a scene's registry publishes. Tests that need the
 * component lifecycle load a SceneDefinition, whose build callback assigns fields before the
 * components wake. xUnit makes a new instance of the class per test, so state and world start
 * fresh each time. The published start event, the reader's field and the list of woken events are
 * static, and belong to no single test instance.
 */
using Bedside.Core;

namespace Bedside.Game.Tests.Core;

public sealed class EventTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the process state exists before the world is
    /// built; Dispose goes the other way round.
    /// </summary>
    private readonly ProcessState state = new();

    private readonly World world = new();

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void ScriptableEventRunsOverTheListAsItWasWhenTheRaiseBegan()
    {
        var e = new ScriptableEvent();
        var calls = new List<string>();
        void B() => calls.Add("b");
        void C() => calls.Add("c");
        // Changes the list from [A, B] to [A, C] in the middle of a raise. The running raise must
        // still reach B and must not reach C.
        void A()
        {
            calls.Add("a");
            e -= B;
            e += C;
        }
        e += A;
        e += B;

        e.Invoke();
        Assert.Equal(["a", "b"], calls);

        // The second raise begins with [A, C]. A then adds another C, which has to wait as well,
        // so one "c" is recorded and not two.
        calls.Clear();
        e.Invoke();
        Assert.Equal(["a", "c"], calls);
    }

    [Fact]
    public void SameCallbackAddedTwiceAndRemovedOnceStillRunsOnce()
    {
        var e = new ScriptableEvent();
        var count = 0;
        void Handler() => count++;
        e += Handler;
        e += Handler;
        e.Invoke();
        Assert.Equal(2, count);
        // Each use of Handler as an argument may be a separate delegate object, but delegates
        // compare by target and method, so the removal finds one of the two entries and leaves the
        // other.
        e -= Handler;
        e.Invoke();
        Assert.Equal(3, count);
        e -= Handler;
        // This removal matches nothing, as the line above took the last entry; it must pass
        // without an exception.
        e -= Handler;
        e.Invoke();
        Assert.Equal(3, count);
    }

    [Fact]
    public void MissingEventFailsWithItsMessage()
    {
        ScriptableEvent? missing = null;
        // The += operator is a static method, so it runs even with null on its left and can throw
        // with its own text.
        var add = Assert.Throws<NullReferenceException>(() => missing += () => { });
        Assert.Equal("ScriptableEvent is null!", add.Message);
        var remove = Assert.Throws<NullReferenceException>(() => missing -= () => { });
        Assert.Equal("ScriptableEvent is null!", remove.Message);
    }

    [Fact]
    public void ThrowingSubscriberStopsTheRaiseAndReachesTheRaiser()
    {
        var e = new ScriptableEvent();
        var later = false;
        // Subscribers run in the order they were added, so the throwing one comes before the one
        // that sets the flag. Assert.Throws accepts the exact type alone, which shows that the
        // exception arrives unwrapped.
        e += () => throw new InvalidOperationException("boom");
        e += () => later = true;
        Assert.Throws<InvalidOperationException>(e.Invoke);
        Assert.False(later);
    }

    [Fact]
    public void ListenerFollowsTheEventOnlyWhileEnabled()
    {
        var e = new ScriptableEvent();
        Counter? counter = null;
        GameObject? go = null;
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            go = GameObject.CreateIn(scene, "listener");
            counter = go.AddComponent<Counter>();
            var listener = go.AddComponent<ScriptableEventListener>();
            listener.Event = e;
            listener.Listener.Bind(counter, nameof(Counter.Hit));
        }));
        e.Invoke();
        // Of the three raises, the one made while the object is inactive is missed, which leaves 2
        // hits. Switching the object on again must restore the subscription once, not twice.
        go!.SetActive(false);
        e.Invoke();
        go.SetActive(true);
        e.Invoke();
        Assert.Equal(2, counter!.Hits);
    }

    [Fact]
    public void ValueNotifiesAtEveryWriteEvenWhenEqual()
    {
        var v = new ScriptableInt { value = 3 };
        var seen = new List<int>();
        v.ValueChanged += seen.Add;
        // The first write changes 3 to 5 and the second changes nothing, yet both notify.
        v.Value = 5;
        v.Value = 5;
        int read = v;
        Assert.Equal([5, 5], seen);
        Assert.Equal(5, read);
    }

    [Fact]
    public void GetRandomOnEmptyAndSingleLists()
    {
        var list = new ScriptableValueList<string>();
        Assert.Null(list.GetRandom());
        // A null list counts as empty: the result is null and nothing is thrown.
        list.value = null!;
        Assert.Null(list.GetRandom());
        list.value = ["only"];
        for (var i = 0; i < 5; i++)
            Assert.Equal("only", list.GetRandom());
    }

    [Fact]
    public void StartEventRunsOncePerRegistryLifetime()
    {
        var asset = new GameStartEvent();
        var runs = 0;
        // Both loads hand over the same asset, so anything the first scene leaves on it would be
        // seen in the second.
        void LoadHospital() => world.Scenes.LoadScene(new SceneDefinition("h", scene =>
            GameObject.CreateIn(scene, "events").AddComponent<GameEventsManager>().gameStartEvent = asset));

        LoadHospital();
        Assert.Same(asset, GameStartEvent.EventObject);
        GameStartEvent.Register(() => runs++);
        GameStartEvent.Invoke();
        GameStartEvent.Invoke();
        Assert.Equal(1, runs);
        Assert.True(GameStartEvent.IsActive);

        // The new scene's registry clears the asset (activation and callbacks) when the old one goes.
        LoadHospital();
        Assert.False(GameStartEvent.IsActive);
        Assert.False(asset.hasListener);
        // The total becomes 2: one run from the first scene and one from this registration. Had
        // the first callback survived the scene change, it would be 3.
        GameStartEvent.Register(() => runs++);
        GameStartEvent.Invoke();
        GameStartEvent.Invoke();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void RunOnceEventRaisedWithNobodyListeningIsUsedUp()
    {
        var asset = new GameStartEvent();
        Assert.False(asset.hasListener);
        // A raise with no listener still spends the single activation, so the callback registered
        // next is passed over until ResetActivation. The refused raise does not drop that
        // callback.
        asset.Raise();
        var ran = false;
        asset.RegisterListener(() => ran = true);
        asset.Raise();
        Assert.False(ran);
        asset.ResetActivation();
        asset.Raise();
        Assert.True(ran);
    }

    [Fact]
    public void RepeatableEventRunsEveryRaiseAndStaysActive()
    {
        var e = new GameEvent();
        var runs = 0;
        e.RegisterListener(() => runs++);
        e.Raise();
        e.Raise();
        Assert.Equal(2, runs);
        Assert.True(e.isActive);
        // Clear drops the callbacks, so the raise after it adds nothing to the 2 runs.
        e.Clear();
        e.Raise();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void RegistryWakesEventsByInitOrderAndMatchesExactClassOnly()
    {
        var manager = default(OrderedRegistry);
        world.Scenes.LoadScene(new SceneDefinition("r", scene =>
        {
            manager = GameObject.CreateIn(scene, "events").AddComponent<OrderedRegistry>();
            manager.late = new RecordingEvent { InitOrder = 5, name = "late" };
            manager.firstA = new RecordingEvent { InitOrder = -1, name = "firstA" };
            manager.firstB = new RecordingEvent { InitOrder = -1, name = "firstB" };
        }));
        // Two events share InitOrder -1 and keep their declaration order; the one with 5 follows.
        // Woken is static, so this exact comparison relies on no other test waking a
        // RecordingEvent.
        Assert.Equal(["firstA", "firstB", "late"], RecordingEvent.Woken);
        Assert.Same(manager!.firstA, OrderedRegistry.FindEventByType(typeof(RecordingEvent)));
        // RecordingEvent derives from GameEvent, but asking for the base class finds nothing.
        // Asking for the exact class gave the first match in waking order.
        Assert.Null(OrderedRegistry.FindEventByType(typeof(GameEvent)));

        // A registry without a start event leaves that class unpublished.
        GameStartEvent.EventObject = null;
        world.Scenes.LoadScene(new SceneDefinition("h", scene => GameObject.CreateIn(scene, "events").AddComponent<GameEventsManager>()));
        Assert.Null(GameStartEvent.EventObject);
        Assert.Null(GameEventsManager.FindEventByType(typeof(GameStartEvent)));
    }

    [Fact]
    public void RegistryWakesBeforeOtherComponentsOfItsScene()
    {
        var asset = new GameStartEvent();
        // Cleared beforehand, so a value found by the reader must come from this load.
        GameStartEvent.EventObject = null;
        world.Scenes.LoadScene(new SceneDefinition("h", scene =>
        {
            // The reader is created ahead of the registry. Waking in creation order would let it
            // see null, so the test passes just when the registry wakes first.
            GameObject.CreateIn(scene, "reader").AddComponent<StartEventReader>();
            GameObject.CreateIn(scene, "events").AddComponent<GameEventsManager>().gameStartEvent = asset;
        }));
        Assert.Same(asset, StartEventReader.SeenAtAwake);
    }

    private sealed class Counter : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    private sealed class StartEventReader : Behaviour
    {
        public static GameStartEvent? SeenAtAwake;

        protected override void Awake() => SeenAtAwake = GameStartEvent.EventObject;
    }

    private sealed class RecordingEvent : GameEvent
    {
        public static readonly List<string> Woken = [];

        public override void OnAwake() => Woken.Add(name);
    }

    private sealed class OrderedRegistry : EventsManagerBase<OrderedRegistry>
    {
        /// <summary>
        /// Declared ahead of the other two, so a registry that ignored InitOrder would wake it
        /// first.
        /// </summary>
        public RecordingEvent? late;
        public RecordingEvent? firstA;
        public RecordingEvent? firstB;
    }
}
