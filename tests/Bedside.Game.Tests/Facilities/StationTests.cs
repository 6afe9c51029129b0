/*
 * Checks how a station opens its sections, hands them to nurses and prepares items in them. The
 * level and its milestones decide how many sections are unlocked; the provider picks a free one
 * for an item; the nurse is then set on the section, and the section's Run routine, hosted by the
 * nurse, waits out the preparation and puts a pooled item in her hands. Claiming and running are
 * separate steps, and the section stays claimed until its nurse is cleared. Taps on sections and
 * the milestone toasts are checked at the end.
 */
using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Game.Tests.PlayerInput;
using static Bedside.Facilities.StationMilestoneUpgrade;

namespace Bedside.Game.Tests.Facilities;

public sealed class StationTests : FacilitiesFixture
{
    /// <summary>
    /// Shared by several tests; each one places it at level 3, so that level raises the count from
    /// one section to two.
    /// </summary>
    private static readonly StationMilestoneUpgrade OneMoreSection = Bonus(TypeEnum.sectionCount, OperatorEnum.add, 1);

    /// <summary>
    /// The base is one section. Level 3 adds one, and level 6 adds five more, making 7, which is
    /// more than the station has, so the count must not be used as an index without a limit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 3)] // 7 sections counted, 3 listed: all of them
    public void TheFirstFrameUnlocksAsManySectionsAsTheLevelCounts(int level, int unlocked)
    {
        var upgrade = Station("S", 10, Milestone(3, OneMoreSection), Milestone(6, Bonus(TypeEnum.sectionCount, OperatorEnum.add, 5)));
        Prefs.SetInt("S", level);
        var station = AddStation("Station", upgrade, Treatment("bandage", upgrade));
        Wake();
        World.Step(Frame);

        for (var i = 0; i < station.Sections.Count; i++)
        {
            // The unlocked sections are the first ones in the list, and the visible content of
            // each must agree with its flag.
            Assert.Equal(i < unlocked, station.Sections[i].IsUnlocked);
            Assert.Equal(i < unlocked, station.Sections[i].content!.ActiveSelf);
            Assert.Same(station, station.Sections[i].Station);
        }
    }

    /// <summary>
    /// The upgrade info raises the level and the station reacts at once, with no frame before the
    /// checks. Going from 2 to 3 passes the milestone and opens section 1 only.
    /// </summary>
    [Fact]
    public void EveryLevelUpRecountsTheSectionsAndPlaysTheEffectAtSectionZero()
    {
        var upgrade = Station("S", 10, Milestone(3, OneMoreSection));
        Prefs.SetInt("S", 2);
        var station = AddStation("Station", upgrade, Treatment("bandage", upgrade));
        station.upgradedParticleTemplate = Bursts.CreateTemplate("Burst", Color.White);
        Wake();
        World.Step(Frame);
        Assert.False(station.Sections[1].IsUnlocked);

        upgrade.Upgrade();
        Assert.True(station.Sections[1].IsUnlocked);
        Assert.False(station.Sections[2].IsUnlocked);
        Assert.Equal([station.Sections[0].Transform.Position], Effects());

        // No milestone at level 4: the effect plays all the same.
        World.Step(Frame);
        upgrade.Upgrade();
        Assert.Equal(2, Effects().Count);
        Assert.False(station.Sections[2].IsUnlocked);

        // The upgrade info outlives the station, so a later level must no longer reach the
        // destroyed one. Skipping the two earlier effects leaves just a third, which must not
        // exist.
        EngineObject.Destroy(station.GameObject);
        World.Step(Frame);
        upgrade.Upgrade();
        Assert.Empty(Effects().Skip(2));

        // Collects the positions of the bursts currently found in the world, so one call tells
        // both how many effects there are and where they stand.
        static List<Vector3> Effects() => [.. EngineObject.FindObjectsOfType<PooledParticleSystem>().Select(e => e.Transform.Position)];
    }

    /// <summary>
    /// At level 3 the bandage stations have two unlocked sections out of three. The provider asks
    /// only the first station that makes the item and does not move on when that one is full or
    /// switched off.
    /// </summary>
    [Fact]
    public void TheProviderOffersTheFirstFreeUnlockedSectionOfTheFirstStationMakingTheItem()
    {
        var upgrade = Station("S", 10, Milestone(3, OneMoreSection));
        Prefs.SetInt("S", 3);
        var bandage = Treatment("bandage", upgrade);
        var cast = Treatment("cast");
        var first = AddStation("First", upgrade, bandage);
        var second = AddStation("Second", upgrade, bandage);
        var castStation = AddStation("Cast", null, cast);
        var provider = Child(Root, "Provider").GameObject.AddComponent<StationProvider>();
        Wake();
        World.Step(Frame);
        // The provider is given no list by the test; it gathers the stations itself, and their
        // order decides which one counts as first.
        Assert.Equal([first, second, castStation], provider.stations);

        var a = AddNurse("A");
        var b = AddNurse("B");
        Assert.True(provider.TryGetStationForItem(bandage, out var sectionA));
        Assert.Same(first.Sections[0], sectionA);
        // Setting the nurse is what makes a section taken, so the next request gets section 1.
        sectionA.Nurse = a;
        Assert.True(provider.TryGetStationForItem(bandage, out var sectionB));
        Assert.Same(first.Sections[1], sectionB);
        sectionB.Nurse = b;
        // Section 2 is locked and the second station is never asked.
        Assert.False(provider.TryGetStationForItem(bandage, out var none));
        Assert.Null(none);

        sectionA.Nurse = null;
        Assert.True(provider.TryGetStationForItem(bandage, out var again));
        Assert.Same(first.Sections[0], again);
        // A nurse that is gone frees her section.
        sectionA.Nurse = a;
        EngineObject.Destroy(a.GameObject);
        World.Step(Frame);
        Assert.False(first.Sections[0].IsOccupied);

        // A station without upgrade info still offers its first section.
        Assert.True(provider.TryGetStationForItem(cast, out var castSection));
        Assert.Same(castStation.Sections[0], castSection);

        // A locked (inactive) station keeps its nurses waiting, even with a free one of the same kind further on.
        first.GameObject.SetActive(false);
        Assert.False(provider.TryGetStationForItem(bandage, out _));
        // This is a new treatment that no station was given, so sharing a name with an existing
        // one does not help it.
        Assert.False(provider.TryGetStationForItem(Treatment("bandage"), out _));
    }

    /// <summary>
    /// Level 8 takes 2 s. The ring is half full after 1 s, nothing is handed over at 1.9 s, and the
    /// item is there at 2.05 s.
    /// </summary>
    [Fact]
    public void APreparationFillsTheRingThenPutsTheItemInTheNursesHands()
    {
        var upgrade = Station("S", 10);
        Prefs.SetInt("S", 8); // 2 seconds
        var bandage = Treatment("bandage", upgrade);
        var section = AddStation("Station", upgrade, bandage).Sections[0];
        var nurse = AddNurse();
        Wake();
        World.Step(Frame);

        // The section is claimed first and then run. The routine goes as far as its first wait
        // within StartRoutine, so the animation and the ring can be checked without a frame.
        section.Nurse = nurse;
        nurse.StartRoutine(section.Run(nurse));
        Assert.True(section.IsPreparing);
        Assert.True(section.animator!.GetBool(StationSection.AnimateParameter));
        Assert.True(section.radialTimer!.isVisible);
        Assert.Equal(0f, section.radialTimer.FillAmount);

        RunFor(1f);
        Assert.Equal(0.5f, section.radialTimer.FillAmount, 0.03f);
        // A level bought now only shortens the next item.
        upgrade.Upgrade();
        RunFor(0.9f);
        Assert.Equal(0, nurse.ItemCount);

        RunFor(0.15f);
        Assert.Equal(1, nurse.ItemCount);
        Assert.Equal(1, ActiveItems(bandage));
        Assert.Equal(1f, section.radialTimer.FillAmount);
        Assert.False(section.radialTimer.isVisible);
        Assert.False(section.animator.GetBool(StationSection.AnimateParameter));
        Assert.False(section.IsPreparing);
        // The fetch state frees the section; the section does not free itself.
        Assert.True(section.IsOccupied);
    }

    /// <summary>
    /// The pause is shared by all timers rather than set on a section. The 3 s spent paused must
    /// not count: 0.5 s before it and 1.45 s after it make 1.95 s, still short of the 2 s, and a
    /// further 0.1 s finishes the item.
    /// </summary>
    [Fact]
    public void TheSharedTimerPauseHoldsAPreparation()
    {
        var upgrade = Station("S", 10);
        Prefs.SetInt("S", 8);
        var section = AddStation("Station", upgrade, Treatment("bandage", upgrade)).Sections[0];
        var nurse = AddNurse();
        Wake();
        World.Step(Frame);
        nurse.StartRoutine(section.Run(nurse));
        RunFor(0.5f);

        Timer.PauseTimers();
        var fill = section.radialTimer!.FillAmount;
        RunFor(3f);
        Assert.Equal(fill, section.radialTimer.FillAmount);
        Assert.Equal(0, nurse.ItemCount);

        // The pause has to be lifted explicitly; until then the ring stays exactly where it
        // stopped.
        Timer.UnpauseTimers();
        RunFor(1.45f);
        Assert.Equal(0, nurse.ItemCount);
        RunFor(0.1f);
        Assert.Equal(1, nurse.ItemCount);
    }

    /// <summary>
    /// The one level has a duration of 0 s. The routine must finish inside StartRoutine without a
    /// wait, so the ring is never shown or filled and the animation flag is off again.
    /// </summary>
    [Fact]
    public void WithoutPreparationTimeTheItemIsHandedOverInTheSameFrame()
    {
        var upgrade = new UpgradeInfo_Station { key = "S", name = "S" };
        upgrade.values.Add(new UpgradeState_Station(new Station.Properties(0f, 5), default));
        var bandage = Treatment("bandage", upgrade);
        var section = AddStation("Station", upgrade, bandage).Sections[0];
        var nurse = AddNurse();
        Wake();
        World.Step(Frame);

        var routine = nurse.StartRoutine(section.Run(nurse));

        Assert.True(routine.IsDone);
        Assert.Equal(1, nurse.ItemCount);
        Assert.False(section.radialTimer!.isVisible);
        Assert.Equal(0f, section.radialTimer.FillAmount);
        Assert.False(section.animator!.GetBool(StationSection.AnimateParameter));
    }

    /// <summary>
    /// At level 0 a preparation takes 10 s, so after 1 s it is well under way when the nurse is
    /// destroyed. The section must clean up its ring, animation and preparing state although its
    /// routine never reaches its end.
    /// </summary>
    [Fact]
    public void ANurseRemovedWhileWaitingLeavesTheSectionFreeAndStillAndGetsNoItem()
    {
        var upgrade = Station("S", 10);
        var bandage = Treatment("bandage", upgrade);
        var section = AddStation("Station", upgrade, bandage).Sections[0];
        var nurse = AddNurse();
        Wake();
        World.Step(Frame);
        section.Nurse = nurse;
        nurse.StartRoutine(section.Run(nurse));
        RunFor(1f);

        // Her routine, and the section's inside it, ends with her; her fetch state's exit frees the section.
        EngineObject.Destroy(nurse.GameObject);
        World.Step(Frame);
        // Does by hand what the fetch state does on exit, since no fetch state runs in this test.
        section.Nurse = null;

        Assert.False(section.IsPreparing);
        Assert.False(section.radialTimer!.isVisible);
        Assert.False(section.animator!.GetBool(StationSection.AnimateParameter));
        // Longer than the whole preparation, so an item from a routine that had survived its nurse
        // would have turned up by now.
        RunFor(10f);
        Assert.Equal(0, ActiveItems(bandage));

        // A nurse who is already gone is not served at all.
        var routine = RoutineRunner.Run(section.Run(nurse));
        Assert.True(routine.IsDone);
        Assert.Equal(0, ActiveItems(bandage));
    }

    /// <summary>
    /// A nurse here holds two items. The third is taken from the pool, refused, and must be
    /// returned; if it were dropped, the active count would be 3 while her hands still held 2.
    /// </summary>
    [Fact]
    public void AnItemRefusedByFullHandsGoesBackToItsPool()
    {
        // With a duration of 0 s each Run completes on the spot, so three deliveries need no
        // frames between them.
        var upgrade = new UpgradeInfo_Station { key = "S", name = "S" };
        upgrade.values.Add(new UpgradeState_Station(new Station.Properties(0f, 5), default));
        var bandage = Treatment("bandage", upgrade);
        var section = AddStation("Station", upgrade, bandage).Sections[0];
        var nurse = AddNurse();
        Wake();
        World.Step(Frame);
        nurse.StartRoutine(section.Run(nurse));
        nurse.StartRoutine(section.Run(nurse));
        Assert.Equal(2, ActiveItems(bandage));

        nurse.StartRoutine(section.Run(nurse));

        Assert.Equal(2, nurse.ItemCount);
        Assert.Equal(2, ActiveItems(bandage));
    }

    /// <summary>
    /// The popup object is inactive, as a closed popup is, and the sections must find it all the
    /// same. The cover occupies a 100 by 100 corner, so the pointer at 300, 300 is clear of it and
    /// at 50, 50 lies on it.
    /// </summary>
    [Fact]
    public void ATapOpensThePopupOnTheStationUnlessItLandsOnTheInterface()
    {
        var upgrade = Station("S", 10);
        var station = AddStation("Station", upgrade, Treatment("bandage", upgrade));
        var popup = Child(Root, "Popup").GameObject.AddComponent<RecordingPopup>();
        popup.GameObject.SetActive(false);
        var canvas = InputScenes.AddPixelCanvas(Scene);
        var cover = UIFactory.CreateImage(canvas.Transform, "Cover", Color.White);
        InputScenes.Place(cover.RectTransform, 0f, 0f, 100f, 100f);
        World.Input.SetPointer(new Vector2(300f, 300f));
        Wake();
        World.Step(Frame);

        // Section 1 is still locked at this level, yet tapping it opens the popup for the whole
        // station.
        station.Sections[1].TapHandler();
        Assert.Equal([station], popup.Opened);

        World.Input.SetPointer(new Vector2(50f, 50f));
        World.Step(Frame);
        // The handler is called just as before; only the pointer's place over the interface makes
        // it ignore the tap, so the list keeps its single entry.
        station.Sections[0].TapHandler();
        Assert.Single(popup.Opened);
    }

    /// <summary>
    /// The operand is rounded half to even for display: 2.5 reads as x2 and 3.5 as +4. Type and
    /// operator values outside their enums fall back to the profit wording and the multiply sign.
    /// </summary>
    [Theory]
    [InlineData(TypeEnum.sectionCount, OperatorEnum.add, 1f, "+1 Machine")]
    [InlineData(TypeEnum.itemPrice, OperatorEnum.multiply, 2f, "x2 Profit")]
    [InlineData(TypeEnum.itemPrice, OperatorEnum.multiply, 2.5f, "x2 Profit")]
    [InlineData(TypeEnum.itemPrice, OperatorEnum.add, 3.5f, "+4 Profit")]
    [InlineData((TypeEnum)7, (OperatorEnum)7, 3f, "x3 Profit")]
    public void MilestoneToastsNameTheBonus(TypeEnum type, OperatorEnum op, float operand, string text)
        => Assert.Equal(text, StationMilestoneToast.Describe(Bonus(type, op, operand)));

    /// <summary>
    /// A toast is created from a template that lives outside the scene and hung under the given
    /// parent. It must keep the template's local offset of 40 instead of being placed anew.
    /// </summary>
    [Fact]
    public void AToastIsTakenUnderItsParentWithItsOwnPlacementAndText()
    {
        var template = GameObject.CreateTemplate("Toast");
        var toastTemplate = template.AddComponent<StationMilestoneToast>();
        template.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        var canvas = InputScenes.AddPixelCanvas(Scene);
        toastTemplate.descriptionText = UIFactory.CreateLabel(canvas.Transform, "Text", "");
        // The label is built on a canvas and then moved under the template, so that it is cloned
        // together with the toast.
        toastTemplate.descriptionText.Transform.SetParent(template.Transform, false);
        Wake();
        World.Step(Frame);

        var toast = toastTemplate.Create(canvas.Transform, OneMoreSection);

        Assert.Same(canvas.Transform, toast.Transform.Parent);
        Assert.Equal(new Vector3(0f, 40f, 0f), toast.Transform.LocalPosition);
        Assert.Equal("+1 Machine", toast.descriptionText!.Text);
        // The copy's text field must point to its own label; if it still pointed to the
        // template's, each new toast would overwrite the text of the others.
        Assert.NotSame(toastTemplate.descriptionText, toast.descriptionText);
    }

    /// <summary>Records the stations it is opened on; found by sections even while hidden.</summary>
    private sealed class RecordingPopup : Behaviour, IStationPopup
    {
        public List<Station> Opened { get; } = [];

        public void Open(Station station) => Opened.Add(station);
    }
}
