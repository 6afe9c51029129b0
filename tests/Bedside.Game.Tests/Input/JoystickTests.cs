/*
 * Drives the on-screen joystick with a simulated pointer and checks the press, drag and release
 * events it raises. The provider creates the input manager from a template, the constructor writes
 * the manager's events into a journal as short texts, and Move returns what one pointer move
 * added. The last tests cover the manager's lifetime and a ride steered by its events.
 */
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

public sealed class JoystickTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly List<string> journal = [];
    private readonly InputProvider provider = new();
    private InputManager manager = null!;

    public JoystickTests()
    {
        // The shorter side is 540 px: the drag counts from 54 px and is capped at 108 px.
        provider.inputManagerTemplate = Template();
        world.Scenes.LoadScene(new SceneDefinition("joystick", _ => { }));
        manager = provider.InputManager!;
        manager.OnTouchEvent += pressed => journal.Add(pressed ? "press" : "release");
        // Sideways movement on the screen arrives as X and upward movement as Z. The invariant
        // format keeps the decimal point the same in every culture.
        manager.OnDragEvent += (direction, strength) => journal.Add(FormattableString.Invariant($"drag {direction.X:0.##},{direction.Z:0.##} {strength:0.##}"));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private static InputManager Template(bool distanceSensitive = false)
    {
        var template = GameObject.CreateTemplate("Input Manager").AddComponent<InputManager>();
        template._dragMin = 0.1f;
        template._dragMax = 0.2f;
        template._distanceSensitive = distanceSensitive;
        return template;
    }

    private List<string> Move(float x, float y)
    {
        // Clearing first limits the result to this move's events, and the copy returned stays
        // intact when the journal is cleared again.
        journal.Clear();
        world.Input.SetPointer(new Vector2(x, y));
        world.Step(Frame);
        return [.. journal];
    }

    [Fact]
    public void ADragCountsOnlyPastTheMinimumRadiusAndThenUntilRelease()
    {
        world.Input.PressAt(new Vector2(100f, 100f));
        world.Step(Frame);
        Assert.Equal(["press"], journal);
        // 40 px from the press is inside the 54 px radius, so nothing is reported; the next move,
        // at 60 px, starts the drag.
        Assert.Empty(Move(140f, 100f));
        Assert.False(manager.IsDragging);

        Assert.Equal(["drag 1,0 1"], Move(160f, 100f));
        Assert.True(manager.IsDragging);
        // Back to 10 px from the press: once begun, the drag goes on inside the radius, at full
        // strength because distance does not count here.
        Assert.Equal(["drag 1,0 1"], Move(110f, 100f));
        Assert.Equal(["drag -1,0 1"], Move(60f, 100f));

        world.Input.Release();
        // Drops the last drag entry, so that the journal then holds the release alone.
        journal.Clear();
        world.Step(Frame);
        Assert.Equal(["release"], journal);
        Assert.False(manager.IsDragging);
        Assert.Empty(Move(300f, 300f));
    }

    [Fact]
    public void StrengthGrowsWithDistanceUpToTheMaximumRadiusWhenDistanceSensitive()
    {
        manager._distanceSensitive = true;
        world.Input.PressAt(new Vector2(200f, 200f));
        world.Step(Frame);

        // 81 px of the maximum 108 px give 0.75; the next move, 200 px down, is capped at 1.
        Assert.Equal(["drag 0,1 0.75"], Move(200f, 281f));
        Assert.Equal(["drag 0,-1 1"], Move(200f, 0f));
    }

    [Fact]
    public void TheProviderFindsTheManagerAndMakesAKeptOneWhenItsSceneIsGone()
    {
        Assert.Same(manager, provider.InputManager);
        world.Scenes.LoadScene(new SceneDefinition("next", _ => { }));

        // The kept manager survives the load; a provider whose manager has gone makes a new one.
        Assert.Same(manager, provider.InputManager);
        EngineObject.Destroy(manager.GameObject);
        world.Step(Frame);
        var fresh = provider.InputManager;
        Assert.NotNull(fresh);
        Assert.NotSame(manager, fresh);
    }

    [Fact]
    public void TheTestRideDrivesByTheDragStopsAtATouchAndLetsGoWhenDestroyed()
    {
        var ride = GameObject.CreateIn(world.Scenes.ActiveScene!, "ride").AddComponent<TestRide>();
        ride.inputProvider = provider;
        ride.Speed = 6f;
        world.Step(Frame);
        world.Input.PressAt(new Vector2(100f, 100f));
        world.Step(Frame);
        Move(300f, 100f);
        Assert.Equal(new Vector3(1f, 0f, 0f), ride.MovementDirection);
        world.Run(6, Frame);
        // Six frames of 1/60 s at speed 6 cover 0.6; the range leaves room for the frame already
        // stepped in Move.
        Assert.InRange(ride.Transform.Position.X, 0.6f, 0.8f);

        world.Input.Release();
        world.Step(Frame);
        Assert.Equal(Vector3.Zero, ride.MovementDirection);

        EngineObject.Destroy(ride.GameObject);
        world.Step(Frame);
        world.Input.PressAt(new Vector2(100f, 100f));
        world.Step(Frame);
        Move(300f, 100f);
        // The direction was zero when the ride was destroyed. A handler still attached would have
        // set it to (1, 0, 0) during this second drag.
        Assert.Equal(Vector3.Zero, ride.MovementDirection);
    }
}
