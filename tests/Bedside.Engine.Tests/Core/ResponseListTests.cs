namespace Bedside.Engine.Tests.Core;

public sealed class ResponseListTests : IDisposable
{
    private readonly World world = TestWorld.With(_ => { });

    public void Dispose() => world.Dispose();

    private sealed class Target : Behaviour
    {
        public List<string> Calls = [];

        public void Ping() => Calls.Add("ping");

        public void Count(int n) => Calls.Add($"count {n}");

        public void Take(float v) => Calls.Add($"take {v}");
    }

    private sealed class Holder : Behaviour
    {
        public ResponseList OnDone = new();
    }

    [Fact]
    public void PersistentCallsFollowTemplateCopiesAndRuntimeListenersDoNot()
    {
        var template = GameObject.CreateTemplate("t");
        var target = template.AddComponent<Target>();
        var holder = template.AddComponent<Holder>();
        holder.OnDone.Bind(target, nameof(Target.Ping)).Bind(target, nameof(Target.Count), 3);
        var runtimeCalls = 0;
        holder.OnDone.AddListener(() => runtimeCalls++);

        var copy = EngineObject.Instantiate(holder);
        copy.OnDone.Invoke();

        var copiedTarget = copy.GetComponent<Target>()!;
        Assert.Equal(["ping", "count 3"], copiedTarget.Calls);
        Assert.Empty(target.Calls);
        Assert.Equal(0, runtimeCalls);
        Assert.Equal(0, copy.OnDone.ListenerCount);
    }

    [Fact]
    public void AListenerRemovedDuringARaiseStillRunsInThatRaise()
    {
        var list = new ResponseList();
        var calls = new List<string>();
        Action? second = null;
        list.AddListener(() =>
        {
            calls.Add("first");
            list.RemoveListener(second!);
        });
        second = () => calls.Add("second");
        list.AddListener(second);
        list.Invoke();
        list.Invoke();
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void TypedListsPassTheValueAndMissingMethodsAreLogged()
    {
        var target = new GameObject("x").AddComponent<Target>();
        var list = new ResponseList<float>().Bind(target, nameof(Target.Take)).Bind(target, "Nope");
        using var log = Log.Capture();
        list.Invoke(2.5f);
        Assert.Equal(["take 2.5"], target.Calls);
        Assert.Single(log.Errors);
    }
}
