using Bedside.Characters;
using Bedside.Feedback;
using Bedside.Patients;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>What patients wear and carry: the pack on the chest that sparkles while they are treated, and a bag or a bottle in hand.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Names of the template objects that tests look for.</summary>
    public const string CarriedObjectsName = "Carried";

    private Pot? potTemplate;

    private void AddPatientProps(Patient template, string kind)
    {
        var pots = template.GameObject.AddComponent<PotManager>();
        pots.potTemplate = potTemplate ??= CreatePotTemplate();
        pots.bone = HumanoidBone.Spine;
        AddCarriedObjects(template, kind);
    }

    // A rosy pack held to the chest (the look faces +z): it tells a patient from a visitor, sparkles
    // while the treatment runs and is gone once the patient is treated.
    private static Pot CreatePotTemplate()
    {
        var go = GameObject.CreateTemplate("Pot");
        var pot = go.AddComponent<Pot>();
        pot.initialPoolSize = 4;
        var pack = Joint(go.Transform, "Pack", new Vector3(0f, 0.2f, 0.15f));
        Part(pack, "Bag", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.17f, 0.13f, 0.06f), Rgb(244, 128, 140), new Vector3(0f, 0f, 90f), castShadow: false);
        Part(pack, "Cross Up", PrimitiveShape.Box, new Vector3(0f, 0f, 0.03f), new Vector3(0.03f, 0.08f, 0.01f), Color.White, castShadow: false);
        Part(pack, "Cross Across", PrimitiveShape.Box, new Vector3(0f, 0f, 0.03f), new Vector3(0.08f, 0.03f, 0.01f), Color.White, castShadow: false);

        var sparkles = Joint(go.Transform, "Particles", new Vector3(0f, 0.25f, 0.15f)).GameObject;
        var particles = sparkles.AddComponent<ParticleSystem>();
        particles.Main.Duration = 1f;
        particles.Main.Looping = true;
        particles.Main.PlayOnAwake = true;
        particles.Main.StartLifetime = 0.8f;
        particles.Main.StartSpeed = 0.7f;
        particles.Main.StartSize = 0.09f;
        particles.Main.StartColor = Rgb(255, 236, 150);
        particles.Main.GravityModifier = -0.15f;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 14f;
        particles.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        particles.Shape.Radius = 0.12f;
        sparkles.SetActive(false);
        pot.particles = sparkles;
        return pot;
    }

    // What a patient brings along, at its right side: put away while it lies or sits, carried again
    // when it gets up and walks home.
    private static void AddCarriedObjects(Patient template, string kind)
    {
        var holder = Joint(template.Transform, CarriedObjectsName, Vector3.Zero);
        var toggler = holder.GameObject.AddComponent<ObjectToggler>();
        holder.GameObject.AddComponent<PatientItemManager>();
        var thing = Joint(holder, kind == "Chair Patient" ? "Bottle" : "Bag", new Vector3(0.3f, 0.5f, 0.02f));
        if (kind == "Chair Patient")
        {
            Part(thing, "Bottle", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.2f, 0.08f), Rgb(150, 210, 240));
            Part(thing, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.06f, 0.04f, 0.06f), Color.White);
        }
        else
        {
            var color = kind == "Cast Patient" ? Rgb(120, 150, 214) : Rgb(214, 150, 108);
            Part(thing, "Bag", PrimitiveShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(0.1f, 0.24f, 0.3f), color);
            Part(thing, "Flap", PrimitiveShape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.11f, 0.05f, 0.31f), Shade(color, 0.18f));
            Part(thing, "Handle", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.03f, 0.1f, 0.16f), Shade(color, 0.3f));
        }
        toggler.toggledObjects.Add(thing.GameObject);
    }
}
