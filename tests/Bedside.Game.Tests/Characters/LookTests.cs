/*
 * Tests how looks are dealt, locked, worn and turned. The list tests use plain objects, the lock
 * test reads the preference store directly to see what was saved, and the last two tests
 * instantiate a character in a loaded scene. Each test gets its own store, process state and
 * world, because xUnit makes a new instance of the class per test and disposes it afterwards.
 */
using Bedside.Characters;
using Bedside.Core;

namespace Bedside.Game.Tests.Characters;

public sealed class LookTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ProcessState state;
    private readonly World world = new();
    private Scene scene = null!;

    public LookTests()
    {
        state = new ProcessState(store);
        // The scene is loaded up front, so that characters instantiated by the tests have one to
        // live in.
        world.Scenes.LoadScene(new SceneDefinition("looks", s => scene = s));
    }

    public void Dispose()
    {
        // The world goes first, while the process state it ran under is still in place.
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheBagDealsEveryLookOncePerCycle()
    {
        var a = CharacterFixture.Look("a");
        var b = CharacterFixture.Look("b");
        var c = CharacterFixture.Look("c");
        var list = new ScriptableHumanoidGraphicInfoList { value = [a, b, c] };

        for (var cycle = 0; cycle < 4; cycle++)
        {
            var dealt = new[] { list.GetRandom(), list.GetRandom(), list.GetRandom() };
            // Equivalent ignores order, so a cycle may deal the looks in any order, but each
            // exactly once.
            Assert.Equivalent(new[] { a, b, c }, dealt, strict: true);
        }

        // A look listed twice comes twice per cycle; Reset starts a fresh cycle.
        list.value = [a, a, b];
        list.Reset();
        var twice = new[] { list.GetRandom(), list.GetRandom(), list.GetRandom() };
        Assert.Equal(2, twice.Count(x => x == a));
        // The fourth draw opens a new cycle of three, which leaves two.
        list.GetRandom();
        Assert.Equal(2, list.RemainingInCycle);
        list.Reset();
        // After Reset nothing remains until the next draw fills the cycle again.
        Assert.Equal(0, list.RemainingInCycle);
    }

    [Fact]
    public void AnEmptyOrMissingListDealsNothing()
    {
        Assert.Null(new ScriptableHumanoidGraphicInfoList().GetRandom());
        Assert.Null(new ScriptableHumanoidGraphicInfoList { value = null! }.GetRandom());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LockStateIsSavedUnderTheLookKey(bool lockedByDefault)
    {
        var look = new HumanoidGraphicInfo { key = "look_scrubs", isLockedByDefault = lockedByDefault };
        Assert.Equal(lockedByDefault, look.IsLocked);
        // Reading the lock falls back to the default and must not write it to the store.
        Assert.False(store.HasKey("look_scrubs_locked"));

        look.IsLocked = !lockedByDefault;
        // The value -1 stands for a missing key. A look locked by default is unlocked here and
        // saves 0, and the other case saves 1.
        Assert.Equal(lockedByDefault ? 0 : 1, store.GetInt("look_scrubs_locked", -1));
        Assert.Equal(!lockedByDefault, look.IsLocked);

        Assert.Equal(0, look.WatchCount);
        look.WatchCount = 2;
        Assert.Equal(2, store.GetInt("look_scrubs_watchCount", -1));
        Assert.Equal(3, look.RequiredWatchCount);
        Assert.False(look.IsAd());
        look.myType = HumanoidGraphicInfo.Type.ad;
        // Only the type was changed since the check above, so it is what decides the answer.
        Assert.True(look.IsAd());
    }

    [Fact]
    public void ChangingTheModelReturnsTheOldOneToItsPoolAndSeatsTheNewOne()
    {
        var character = EngineObject.Instantiate(CharacterFixture.Template<Humanoid>(), new Vector3(1, 0, 1), Quaternion.Identity);
        var manager = character.GraphicManager!;
        var events = new List<string>();
        manager.Unset += g => events.Add("unset " + (g?.Name ?? "none"));
        manager.Set += g => events.Add("set " + g.Name);
        var gownTemplate = CharacterFixture.LookTemplate("gown");

        var first = gownTemplate.Get<HumanoidGraphic>(false)!;
        // An odd position and scale, so the checks below prove that the manager resets both when
        // it seats the model under the holder.
        first.Transform.LocalPosition = new Vector3(3, 3, 3);
        first.Transform.LocalScale = new Vector3(2f);
        manager.HumanoidGraphic = first;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(manager.humanoidGraphicHolder, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        // The same model again stays worn and is not handed back to the pool.
        manager.HumanoidGraphic = first;
        Assert.True(first.GameObject.ActiveSelf);
        // Had the worn model been handed back, one would be available here.
        Assert.Equal(0, Pool.GetPool(gownTemplate).AvailableCount);

        // The first model is still worn, so the pool has to supply another instance.
        var second = gownTemplate.Get<HumanoidGraphic>(true)!;
        manager.HumanoidGraphic = second;
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, Pool.GetPool(gownTemplate).AvailableCount);
        // Each assignment raises Unset with the old model and then Set with the new one, even when
        // both are the same. The replacement folds the two instance names into one, so the check
        // does not depend on how the pool numbers them.
        Assert.Equal(["unset none", "set gown 0", "unset gown 0", "set gown 0", "unset gown 0", "set gown 0"], events.Select(e => e.Replace("gown 1", "gown 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void GradualSetGraphicForwardTurnsAtThreeHundredSixtyDegreesASecondThenSnaps()
    {
        var character = EngineObject.Instantiate(CharacterFixture.Template<Humanoid>(), Vector3.Zero, Quaternion.Identity);
        var manager = character.GraphicManager!;
        var holder = manager.humanoidGraphicHolder!;
        // Gives the frame a delta of 0.1 seconds before the turn begins.
        world.Step(0.1f);
        manager.GradualSetGraphicForward(() => Vector3.UnitX);
        // No step has run since the call, so the turn makes its first move at once: 360 degrees a
        // second for 0.1 seconds is 36.
        Assert.Equal(36f, CharacterFixture.Yaw(holder.Rotation), 2);

        // The turn follows scaled time, so five steps at scale 0 must not move it.
        Time.TimeScale = 0f;
        world.Run(5, 0.1f);
        Assert.Equal(36f, CharacterFixture.Yaw(holder.Rotation), 2);
        Time.TimeScale = 1f;
        world.Step(0.1f);
        Assert.Equal(72f, CharacterFixture.Yaw(holder.Rotation), 2);
        // Another 36 degrees would reach 108, past the target at 90, so the look must land exactly
        // on +X instead of overshooting.
        world.Run(2, 0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, holder.Forward) < 1e-6f);

        // A new turn replaces the one running.
        manager.GradualSetGraphicForward(() => -Vector3.UnitZ);
        manager.GradualSetGraphicForward(() => Vector3.UnitZ);
        // Five steps allow up to 180 degrees, enough to come round to +Z. If the turn towards -Z
        // still ran, it would pull the look the other way.
        world.Run(5, 0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, holder.Forward) < 1e-5f);
    }
}
