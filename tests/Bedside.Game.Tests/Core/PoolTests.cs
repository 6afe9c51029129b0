/*
 * Covers object pooling: Get on a template takes an instance from that template's Pool, which
 * grows when it is empty, and switching an instance off hands it back. Pools live in the current
 * scene, so the constructor loads one first and a scene change makes the old pool useless. A
 * returned instance is available at once but moves under its pool during a later world step, so
 * tests that check parents step the world in between. Item counts its lifecycle calls for the
 * assertions.
 */
using Bedside.Core;

namespace Bedside.Game.Tests.Core;

public sealed class PoolTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private Scene scene = null!;

    public PoolTests()
    {
        LoadScene("ward");
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Replaces the scene field as well, so objects a test creates afterwards go into the new
    /// scene.
    /// </summary>
    private void LoadScene(string name) => world.Scenes.LoadScene(new SceneDefinition(name, s => scene = s));

    /// <summary>
    /// The size is both the first filling and the number of copies added each time the pool runs
    /// dry. With size 1, every Get on an empty pool makes one copy and leaves none waiting.
    /// </summary>
    private static Item Template(int size = 1, bool followParent = true)
    {
        var go = GameObject.CreateTemplate("item");
        var item = go.AddComponent<Item>();
        item.initialPoolSize = size;
        item.disableOnParentDisable = followParent;
        return item;
    }

    private Pool PoolObjectOf(Item template) => Pool.GetPool(template);

    [Fact]
    public void EmptyPoolGrowsByTheInitialSizeAndHandsOutTheFirstCreated()
    {
        var template = Template(3);
        var first = template.Get<Item>(true)!;
        Assert.Equal("item 0", first.Name);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(1, first.Initiated);
        var pool = PoolObjectOf(template);
        Assert.Equal("Pool-item", pool.Name);
        // Three copies were made and one was handed out, which leaves 2.
        Assert.Equal(2, pool.AvailableCount);

        // These two takes empty the pool, so the fourth Get adds three more copies and again
        // leaves 2.
        template.Get<Item>(true);
        template.Get<Item>(true);
        var fourth = template.Get<Item>(true)!;
        // The next growth batch numbers its copies from 0 again.
        Assert.Equal("item 0", fourth.Name);
        Assert.NotSame(first, fourth);
        Assert.Equal(2, pool.AvailableCount);
    }

    [Fact]
    public void ReturnedInstancesAreReusedFirstInFirstOut()
    {
        var template = Template(1);
        var a = template.Get<Item>(true)!;
        var b = template.Get<Item>(true)!;
        var c = template.Get<Item>(true)!;
        // Returned in the order b, a, c, which differs from the order of creation. A stack would
        // hand out c first; the pool has to give b.
        b.GameObject.SetActive(false);
        a.GameObject.SetActive(false);
        c.GameObject.SetActive(false);
        Assert.Same(b, template.Get<Item>(true));
        Assert.Same(a, template.Get<Item>(true));
        Assert.Same(c, template.Get<Item>(true));
    }

    [Fact]
    public void ReturnedInstanceMovesUnderThePoolAtTheNextTidyUp()
    {
        var template = Template(1);
        var holder = GameObject.CreateIn(scene, "holder");
        var item = template.Get<Item>(holder.Transform, true)!;
        Assert.Same(holder.Transform, item.Transform.Parent);
        item.GameObject.SetActive(false);
        // Switching off leaves the parent as it was; the step below makes the move.
        Assert.Same(holder.Transform, item.Transform.Parent);
        world.Step(1 / 60f);
        Assert.Same(PoolObjectOf(template).Transform, item.Transform.Parent);
    }

    [Fact]
    public void InstanceTakenAgainInTheSameFrameIsNeverParentedUnderThePool()
    {
        var template = Template(1);
        var holder = GameObject.CreateIn(scene, "holder");
        var item = template.Get<Item>(holder.Transform, true)!;
        world.Step(1 / 60f);
        item.GameObject.SetActive(false);
        // The returned instance is the one available, so Get hands it out again while its move
        // under the pool is still pending. That move must be dropped, or the next step would pull
        // an instance in use away from its holder.
        Assert.Same(item, template.Get<Item>(true));
        world.Step(1 / 60f);
        Assert.Same(holder.Transform, item.Transform.Parent);
        Assert.True(item.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingOffTheParentOfAnInstanceInUse(bool followParent)
    {
        var template = Template(1, followParent);
        var holder = GameObject.CreateIn(scene, "holder");
        var item = template.Get<Item>(holder.Transform, true)!;
        var pool = PoolObjectOf(template);
        // Taken as a baseline, because the test cares about the one further call and not about
        // earlier ones.
        var disables = item.Disables;
        holder.SetActive(false);

        Assert.Equal(disables + 1, item.Disables);
        // With followParent the instance switches itself off and goes back to the pool. Without
        // it, its own flag stays on: it is merely hidden by the holder and returns with it.
        Assert.Equal(!followParent, item.GameObject.ActiveSelf);
        Assert.Equal(followParent ? 1 : 0, pool.AvailableCount);
        world.Step(1 / 60f);
        Assert.Same(followParent ? pool.Transform : holder.Transform, item.Transform.Parent);

        holder.SetActive(true);
        Assert.Equal(!followParent, item.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WarmupAppliesOnlyToANewPool()
    {
        var template = Template(1);
        // The second argument sets the filling of a new pool in place of initialPoolSize, so 2 are
        // waiting and not 1. The pool exists from here on, and the later requests for 5 add
        // nothing.
        var pool = Pool.GetPool(template, 2);
        Assert.Equal(2, pool.AvailableCount);
        Assert.Same(pool, Pool.GetPool(template, 5));
        template.PreLoad(5);
        template.PreLoad();
        Assert.Equal(2, pool.AvailableCount);
    }

    [Fact]
    public void SceneChangeBuildsAFreshPool()
    {
        var template = Template(1);
        var before = PoolObjectOf(template);
        template.Get<Item>(true);
        LoadScene("next");
        // The template outlives the scene but its pool does not, so the next Get must notice the
        // dead pool and build another in the new scene.
        Assert.False(before.IsLive());

        var item = template.Get<Item>(true)!;
        var after = PoolObjectOf(template);
        Assert.NotSame(before, after);
        Assert.Same(scene, after.GameObject.Scene);
        Assert.Same(scene, item.GameObject.Scene);
        Assert.Single(FindPools());
    }

    [Fact]
    public void InstanceDestroyedWhileWaitingIsNeverHandedOut()
    {
        var template = Template(1);
        var holder = GameObject.CreateIn(scene, "holder");
        var doomed = template.Get<Item>(holder.Transform, true)!;
        world.Step(1 / 60f);
        // Destroying the holder switches the instance off (so it is queued) and then destroys it.
        EngineObject.Destroy(holder);
        world.Step(1 / 60f);
        Assert.False(doomed.IsLive());
        // The destroyed instance had been queued when it was switched off. Get must pass over such
        // an entry and supply a live one.
        var next = template.Get<Item>(true)!;
        Assert.True(next.IsLive());
        Assert.NotSame(doomed, next);
    }

    [Fact]
    public void TemplateThatCannotFillItsPoolFailsLoudly()
    {
        // Growing by 0 leaves the pool empty, so Get throws and does not return null.
        var empty = Template(0);
        Assert.Throws<InvalidOperationException>(() => empty.Get<Item>(true));

        var stored = Template(1);
        // An inactive template fails in the same way, even though its size is 1.
        stored.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => stored.Get<Item>(true));
    }

    [Fact]
    public void GetOfTheWrongTypeThrowsAndTakesNothing()
    {
        var template = Template(1);
        var error = Assert.Throws<InvalidCastException>(() => template.Get<OtherItem>(true));
        Assert.Contains("not OtherItem", error.Message, StringComparison.Ordinal);
        // The failed request must leave the pool usable for the right type.
        Assert.True(template.Get<Item>(true).IsLive());
    }

    [Fact]
    public void CleanPoolRemovesOnlyOneTimeUsePools()
    {
        var once = Template(2);
        once.OneTimeUse = true;
        var kept = Template(1);
        var oncePool = PoolObjectOf(once);
        var keptPool = PoolObjectOf(kept);
        var inUse = once.Get<Item>(true)!;

        using var log = Log.Capture();
        Pool.CleanPool();
        world.Step(1 / 60f);
        Assert.False(oncePool.IsLive());
        Assert.True(keptPool.IsLive());
        // An instance in use outlives the pool it came from; the next lookup of its template then
        // makes a new pool.
        Assert.True(inUse.IsLive());
        Assert.Contains("Cleaning : item", log.Entries.Select(e => e.Message));
        Assert.NotSame(oncePool, PoolObjectOf(once));
    }

    [Fact]
    public void InstancesMadeWhileASceneIsBuiltAreAvailable()
    {
        var template = Template(2);
        Item? taken = null;
        world.Scenes.LoadScene(new SceneDefinition("built", s =>
        {
            scene = s;
            // Fills the pool while the scene is still being built, before its objects wake.
            template.PreLoad();
        }));
        taken = template.Get<Item>(true);
        Assert.NotNull(taken);
        Assert.True(taken.GameObject.ActiveInHierarchy);
        // The hand-out accounts for the one enable. A filling that had switched the copy on and
        // off beforehand would show 2.
        Assert.Equal(1, taken.Enables);
    }

    private static List<Pool> FindPools() => EngineObject.FindObjectsOfType<Pool>();

    private class Item : PooledBehaviour
    {
        public int Initiated;
        public int Enables;
        public int Disables;

        public override void ObjectInitiated() => Initiated++;

        protected override void OnEnable() => Enables++;

        /// <summary>
        /// Passes the call on to PooledBehaviour, as switching off is what returns an instance; an
        /// override without the base call would cut the base class out of that.
        /// </summary>
        protected override void OnDisable()
        {
            Disables++;
            base.OnDisable();
        }
    }

    private sealed class OtherItem : PooledBehaviour
    {
    }
}
