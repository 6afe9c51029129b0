using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Facilities;

/// <summary>
/// A world with one scene to build stations, beds and boxes in, on a fresh store and fresh pools.
/// Things are built under <see cref="Root"/>, which stays switched off until <see cref="Wake"/>,
/// so that every component wakes with its fields set, as in a loaded scene.
/// </summary>
public abstract class FacilitiesFixture : UpgradeFixture, IDisposable
{
    protected const float Frame = 0.05f;

    protected FacilitiesFixture()
    {
        World.Scenes.LoadScene(new SceneDefinition("facilities-test", s => Scene = s));
        Root = GameObject.CreateIn(Scene, "Root");
        Root.SetActive(false);
    }

    protected GameObject Root { get; }

    protected World World { get; } = new();

    protected Scene Scene { get; private set; } = null!;

    /// <summary>Switches on everything built so far; its first frame comes with the next step.</summary>
    protected void Wake() => Root.SetActive(true);

    /// <summary>Runs frames of <see cref="Frame"/> seconds until <paramref name="seconds"/> of game time have passed.</summary>
    protected void RunFor(float seconds) => World.Run((int)MathF.Round(seconds / Frame), Frame);

    public new void Dispose()
    {
        Timer.UnpauseTimers();
        World.Dispose();
        base.Dispose();
    }

    protected static TreatmentItemInfo Treatment(string id, UpgradeInfo_Station? upgrade = null)
    {
        var treatment = new TreatmentItemInfo { id = id, name = id, upgradeInfo = upgrade };
        treatment.itemTemplate = ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(treatment, ItemModel.BandageRoll, initialPoolSize: 3);
        return treatment;
    }

    /// <summary>A station of <paramref name="sectionCount"/> sections, each with its machine, ring, animator and stand.</summary>
    protected Station AddStation(string name, UpgradeInfo_Station? upgrade, TreatmentItemInfo treatment, int sectionCount = 3)
    {
        var go = Child(Root, name).GameObject;
        var station = go.AddComponent<Station>();
        station.upgradeInfo = upgrade;
        station.itemInfo = treatment;
        for (var i = 0; i < sectionCount; i++)
        {
            var sectionObject = Child(go, name + " Section " + i).GameObject;
            sectionObject.Transform.LocalPosition = new Vector3(2f * i, 0f, 0f);
            var section = sectionObject.AddComponent<StationSection>();
            section.animator = sectionObject.AddComponent<Animator>();
            section.content = Child(sectionObject, "Machine").GameObject;
            var ring = Child(sectionObject, "Timer");
            section.radialTimer = ring.GameObject.AddComponent<RadialTimer>();
            section.radialTimer.content = Child(ring.GameObject, "Ring").GameObject;
            section.nursePosition = Child(sectionObject, "Stand");
            station.sections.Add(section);
        }
        return station;
    }

    /// <summary>A nurse stand-in with two hands and no work of its own.</summary>
    protected ShowcaseHelper AddNurse(string name = "Nurse")
    {
        var go = Child(Root, name).GameObject;
        var nurse = go.AddComponent<ShowcaseHelper>();
        nurse.hands = Child(go, "Hands");
        return nurse;
    }

    /// <summary>Live, switched-on items of <paramref name="treatment"/> in the scene.</summary>
    protected static int ActiveItems(TreatmentItemInfo treatment)
        => EngineObject.FindObjectsOfType<TreatmentItem>().Count(i => ReferenceEquals(i.ItemInfo, treatment));

    protected static Transform Child(GameObject parent, string name)
    {
        var go = GameObject.CreateIn(parent.Scene!, name);
        go.Transform.SetParent(parent.Transform, false);
        return go.Transform;
    }
}
