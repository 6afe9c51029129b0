/*
 * Checks how a ResponseList keeps and raises its calls: persistent ones, bound to a target by
 * method name with an optional fixed argument, and runtime listeners added as delegates. The tests
 * build a list, raise it with Invoke and compare the text that Target's methods or the listeners
 * wrote. The order of those entries matters as much as their content, since it shows which call
 * ran when.
 */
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

        public ResponseList<float>? Again;

        // Raises the list it was called from once more, with a smaller value, before noting its own.
        public void Nest(float v)
        {
            // Invoke(3) raises again with 2 and then 1, where the nesting ends. The notes are
            // written on the way back out, so they read 1, 2, 3, and an argument slot shared
            // between raises would show up as a wrong number.
            if (v > 1f)
                Again!.Invoke(v - 1f);
            Calls.Add($"nest {v}");
        }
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

        // Copying the component copies its whole object, Target included, so the bound calls have
        // to end up on the copy's Target and not on the template's.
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
            // The variable is captured, not its value, so it only has to be set before the first
            // Invoke.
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
        // Binding an unknown name does not throw. The error appears when the list is raised, and
        // the valid call beside it still runs.
        var list = new ResponseList<float>().Bind(target, nameof(Target.Take)).Bind(target, "Nope");
        using var log = Log.Capture();
        list.Invoke(2.5f);
        Assert.Equal(["take 2.5"], target.Calls);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ACallMadeAgainFromInsideItsMethodAndRepeatedCallsEachPassTheirOwnArgument()
    {
        var target = new GameObject("x").AddComponent<Target>();
        var nested = new ResponseList<float>().Bind(target, nameof(Target.Nest));
        target.Again = nested;
        nested.Invoke(3f);
        var fixedCalls = new ResponseList().Bind(target, nameof(Target.Count), 4).Bind(target, nameof(Target.Take), 0.5f);
        fixedCalls.Invoke();
        fixedCalls.Invoke();
        Assert.Equal(["nest 1", "nest 2", "nest 3", "count 4", "take 0.5", "count 4", "take 0.5"], target.Calls);
    }
}
