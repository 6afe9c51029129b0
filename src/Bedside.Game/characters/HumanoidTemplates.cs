namespace Bedside.Characters;

/// <summary>
/// Builds character templates the way every walking figure is put together: a kinematic physics
/// body, a navigation agent with <see cref="Movement_NavMesh"/>, a look manager with its holder, the
/// walk animator and the character component itself.
/// </summary>
public static class HumanoidTemplates
{
    /// <summary>The radius of every walking figure's agent: the walkable floor is planned for it.</summary>
    public const float AgentRadius = 0.3f;

    /// <summary>A pooled character template of type <typeparamref name="T"/>; it wears no look until one is set.</summary>
    public static T Create<T>(string name, float linearSpeed = 2.2f, float angularSpeed = 540f, float radius = AgentRadius, int initialPoolSize = 1)
        where T : Humanoid, new()
    {
        var go = GameObject.CreateTemplate(name);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        var movement = go.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = linearSpeed;
        movement.angularSpeed = angularSpeed;
        var holder = GameObject.CreateTemplate("GraphicHolder");
        holder.Transform.SetParent(go.Transform, false);
        var manager = go.AddComponent<HumanoidGraphicManager>();
        manager.humanoidGraphicHolder = holder.Transform;
        var animator = go.AddComponent<HumanoidAnimator>();
        // The walk cycle keeps the feet from sliding at the usual walking speeds.
        animator.runAnimationSpeedPerUnitSpeed = 1f;
        var humanoid = go.AddComponent<T>();
        humanoid.initialPoolSize = initialPoolSize;
        return humanoid;
    }
}
