using Bedside.Core;

namespace Bedside.Characters;

/// <summary>
/// The pooled base of every walking figure (patients, nurses, pedestrians). Its companions live on
/// the same object and are looked up at creation: the look manager, the movement and the physics body.
/// </summary>
public class Humanoid : PooledBehaviour
{
    public HumanoidGraphicManager? GraphicManager { get; private set; }

    public Movement? Movement { get; private set; }

    public Rigidbody? PhysicsBody { get; private set; }

    protected override void Awake()
    {
        GraphicManager = GetComponent<HumanoidGraphicManager>();
        Movement = GetComponent<Movement>();
        PhysicsBody = GetComponent<Rigidbody>();
    }
}

/// <summary>Base of every component that belongs to one character; finds the character on its object at creation.</summary>
public abstract class HumanoidComponent : Behaviour
{
    public Humanoid? Humanoid { get; private set; }

    protected override void Awake() => Humanoid = GetComponent<Humanoid>();
}
