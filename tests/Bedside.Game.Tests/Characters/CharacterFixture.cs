/*
 * Builds the floor, characters and looks that character tests need, from code instead of shipped
 * content. Template gives a character to instantiate, LookTemplate a model to wear, and Look wraps
 * such a model in the info object that look lists deal. Wear takes a pooled copy of a look and
 * puts it on a character through its graphic manager.
 */
using Bedside.Characters;
using Bedside.Engine.Animation;
using Bedside.Engine.Navigation;
using Bedside.Engine.Physics;

namespace Bedside.Game.Tests.Characters;

/// <summary>Builds characters the way the templates do: body, movement, agent, look manager and a look with an animator.</summary>
internal static class CharacterFixture
{
    /// <summary>A 20 × 10 floor from (0, 0, 0) to (20, 0, 10).</summary>
    public static void Floor(Scene scene)
    {
        var floor = GameObject.CreateIn(scene, "floor");
        floor.Transform.Position = new Vector3(10f, 0f, 5f);
        // The size is centred on the object, so the position is half of it: 10 of 20 along X and 5
        // of 10 along Z.
        floor.AddComponent<NavFloor>().Size = new Vector2(20f, 10f);
    }

    /// <summary>A character template: kinematic body, navigation movement, agent, look manager with a holder, walk animator.</summary>
    public static T Template<T>(string name = "walker", float speed = 3.5f)
        where T : Humanoid, new()
    {
        var go = GameObject.CreateTemplate(name);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        var movement = go.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = speed;
        movement.angularSpeed = 720f;
        // The look hangs from this child, so a test can turn or replace the look apart from the
        // character's own transform.
        var holder = GameObject.CreateTemplate("holder");
        holder.Transform.SetParent(go.Transform, false);
        var manager = go.AddComponent<HumanoidGraphicManager>();
        manager.humanoidGraphicHolder = holder.Transform;
        go.AddComponent<HumanoidAnimator>();
        // The character component goes on last, when the body, agent, movement, look manager and
        // animator are already on the object.
        return go.AddComponent<T>();
    }

    /// <summary>A pooled look template: a model with an animator and two hands.</summary>
    public static HumanoidGraphic LookTemplate(string name)
    {
        var go = GameObject.CreateTemplate(name);
        var graphic = go.AddComponent<HumanoidGraphic>();
        graphic.animator = go.AddComponent<Animator>();
        var right = GameObject.CreateTemplate("right");
        right.Transform.SetParent(go.Transform, false);
        var left = GameObject.CreateTemplate("left");
        left.Transform.SetParent(go.Transform, false);
        graphic.rightHand = right.Transform;
        graphic.leftHand = left.Transform;
        return graphic;
    }

    /// <summary>
    /// The key doubles as the name, and a fresh look template is built unless one is passed, so two
    /// looks share a model only on request.
    /// </summary>
    public static HumanoidGraphicInfo Look(string key, HumanoidGraphic? template = null)
        => new() { name = key, key = key, graphicTemplate = template ?? LookTemplate(key) };

    /// <summary>
    /// The character must already have its graphic manager, as Template gives it.
    /// </summary>
    public static void Wear(Humanoid humanoid, HumanoidGraphic template)
        => humanoid.GraphicManager!.HumanoidGraphic = template.Get<HumanoidGraphic>(true);

    /// <summary>
    /// The heading in degrees, from -180 to 180: 0 faces +Z, 90 faces +X and -90 faces -X.
    /// </summary>
    public static float Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}
