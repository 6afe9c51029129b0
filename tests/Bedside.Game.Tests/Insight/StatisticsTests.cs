/*
 * Plays scripted sessions of the Clinic and checks the ward's statistics, then what the lens
 * concludes from them: what limits the ward, which upgrade relieves it and how soon that pays
 * back. Sessions run in a ClinicFixture, some with a layout changed through Prepare so that one
 * known thing is scarce. Statistics and lens are reached through static instances, which belong to
 * the clinic running at the time. Tests of the lens call Refresh before reading it, so that it
 * judges the latest figures.
 */
using Bedside.Content;
using Bedside.Facilities;
using Bedside.Game.Tests.Hospitals;
using Bedside.Hospitals;
using Bedside.Insight;
using Bedside.Patients;

namespace Bedside.Game.Tests.Insight;

/// <summary>The ward's figures over scripted headless sessions of the Clinic, and what the lens reads from them.</summary>
public sealed class StatisticsTests
{
    private static WardStatistics Statistics => WardStatistics.Instance!;

    [Fact]
    public void IncomeAndTreatmentsAreTheCashPatientsPaidAndTheFiguresSurviveARestart()
    {
        // One store serves all three clinics below, which is what lets a later one read what an
        // earlier one saved.
        var store = new MemoryPreferenceStore();
        long paid = 0;
        double recentTime, recentIncome;
        // Adds the payments up independently of the statistics. It is a named function so that the
        // same handler can be removed again.
        void Count(Patient p, int amount) => paid += amount;
        using (var clinic = new ClinicFixture(store: store))
        {
            Patient.Paid += Count;
            try
            {
                clinic.DismissGreeting();
                clinic.Play(150f);
            }
            finally
            {
                // The event is static and would go on calling this handler in later clinics, so it
                // is removed even if the session fails.
                Patient.Paid -= Count;
            }
            var figures = Statistics.Hospital;
            Assert.True(paid > 0, "nobody paid in the session");
            Assert.Equal(paid, figures.income);
            Assert.Equal(clinic.TreatedCount, figures.treated);
            // Two finished minutes and the one under way hold every coin.
            Assert.Equal(2, figures.minutes.Count);
            Assert.Equal(paid, figures.minutes.Sum() + figures.minuteIncome);
            Assert.Equal(paid, Statistics.Game.income);
            Assert.InRange(figures.seconds, 145, 155);
            Assert.True(figures.waitCount >= figures.treated, "every patient treated waited at reception first");
            Assert.InRange(figures.BedShare, 0.05, 1);
            Assert.InRange(figures.NurseShare, 0.05, 1);
            Assert.Contains(figures.stations, s => s.id == "bandage" && s.Share > 0);
            // Copied as numbers while this clinic still lives, to be compared with what the next
            // one loads.
            recentTime = Statistics.Recent.time;
            recentIncome = Statistics.Recent.income;
        }

        // The next start reads them back and goes on counting from there.
        using (var clinic = new ClinicFixture(store: store))
        {
            clinic.Run(1f);
            Assert.Equal(paid, Statistics.Hospital.income);
            Assert.Equal(paid, Statistics.Game.income);
            Assert.Equal(2, Statistics.Hospital.minutes.Count);
            Assert.InRange(Statistics.Hospital.seconds, 145, 157);
            // The last minutes come back as well: the lens can tell at once what limits the ward.
            Assert.InRange(Statistics.Recent.time, recentTime, recentTime + 1.5);
            Assert.InRange(Statistics.Recent.income, recentIncome * 0.98, recentIncome + 1);
            WardInsight.Instance!.Refresh();
            Assert.NotEqual(BottleneckKind.Unknown, WardInsight.Instance.Current.Kind);
        }

        // A damaged record of them is dropped, not trusted.
        var damaged = store.GetString(Bedside.Core.SaveKeys.Statistics("Clinic"), "").Replace("\"stationBusy\":[", "\"stationBusy\":[-5,", StringComparison.Ordinal);
        store.SetString(Bedside.Core.SaveKeys.Statistics("Clinic"), damaged);
        using (var clinic = new ClinicFixture(store: store))
        {
            clinic.Run(1f);
            // The recent figures start from nothing and hold just the second run since, while the
            // hospital's totals, which are still sound, are kept.
            Assert.InRange(Statistics.Recent.time, 0, 1.5);
            Assert.Equal(paid, Statistics.Hospital.income);
        }
    }

    [Fact]
    public void BusySharesAndWaitsFollowAScriptedLoad()
    {
        using var clinic = new ClinicFixture();
        clinic.DismissGreeting();
        // Nobody is checked in: the first patient waits, beds, nurses and stations stand idle.
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 15f));
        var start = Time.GameTime;
        clinic.Run(20f);
        var figures = Statistics.Hospital;
        Assert.Equal(0, figures.BedShare);
        Assert.Equal(0, figures.NurseShare);
        Assert.All(figures.stations, s => Assert.Equal(0, s.Share));

        // Every bed taken for exactly as long again as the ward has run so far: half the time.
        var beds = EngineObject.FindObjectsOfType<Bed>().Where(b => b.IsUnlocked).ToList();
        var stand = EngineObject.FindObjectsOfType<BedManager>().Single();
        // The time counted so far, all of it with empty beds. The same time again with full beds
        // gives a share of t / 2t = 0.5.
        var counted = figures.bedTime;
        foreach (var bed in beds)
            bed.Patient = stand;
        clinic.Run((float)counted);
        // The beds are freed again before the real check-in below, which needs one.
        foreach (var bed in beds)
            bed.Patient = null;
        Assert.InRange(figures.BedShare, 0.48, 0.52);

        // The first patient is checked in after its long wait, which is the longest.
        var waited = Time.GameTime - start;
        clinic.TapWaitingPatients();
        clinic.Run(0.5f);
        Assert.True(figures.waitCount >= 1);
        Assert.True(figures.waitLongest >= waited - 0.1, $"longest wait {figures.waitLongest:F1} s, the patient waited {waited:F1} s or more");
    }

    [Fact]
    public void TheLensNamesBedsWhenOnlyBedsLimitAndNursesWhenOnlyNursesDo()
    {
        // Four nurses for one bed leave the bed as the scarce thing.
        Assert.Equal(BottleneckKind.Beds, LimitAfterPlay(layout =>
        {
            layout.nurses.startingNurseCount = 4;
            layout.bedGroups[0].startingBedCount = 1;
        }, out var beds));
        // The clinic is already disposed here, so these checks rely on the lens keeping what it
        // last found.
        Assert.Equal("New Bed", beds.RelievingUpgrade?.DisplayName);
        Assert.StartsWith("Beds are full", beds.Description, StringComparison.Ordinal);

        // One nurse for four beds, with room at reception and a patient every 3 seconds, so that
        // neither beds nor arrivals can be the limit.
        Assert.Equal(BottleneckKind.Nurses, LimitAfterPlay(layout =>
        {
            layout.nurses.startingNurseCount = 1;
            layout.bedGroups[0].startingBedCount = 4;
            layout.reception.startingPositionCount = 4;
            layout.patients.baseSpawnInterval = 3f;
        }, out var nurses));
        Assert.Equal("New Nurse", nurses.RelievingUpgrade?.DisplayName);
        Assert.StartsWith("Nurses are busy", nurses.Description, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLensNamesSlowCheckInsWhenPatientsStandLongWithBedsFreeAndMarksTheReceptionistForHire()
    {
        // Beds and nurses enough for whoever comes, and a player who taps reception only every twenty seconds.
        using var clinic = new ClinicFixture(content => Prepare(content, layout =>
        {
            layout.nurses.startingNurseCount = 3;
            layout.bedGroups[0].startingBedCount = 4;
        }));
        clinic.DismissGreeting();
        // Each round taps once and then lets 20 seconds pass, so patients stand waiting although
        // beds are free.
        while (Time.GameTime < 240f)
        {
            clinic.TapWaitingPatients();
            clinic.Run(20f);
        }
        var insight = WardInsight.Instance!;
        insight.Refresh();
        Assert.Equal(BottleneckKind.CheckIn, insight.Current.Kind);
        Assert.Matches("^Patients wait [0-9]+ s at reception$", insight.Description);
        Assert.Same(clinic.Get<SingleUpgradeBasic_Int>("h1_auto_receptionist"), insight.RelievingUpgrade);
        // Hiring it is worth it, but how much it earns cannot be told from these figures.
        Assert.Null(insight.PaybackOf(insight.RelievingUpgrade!));
    }

    [Fact]
    public void PaybackIsShownForWhatRelievesTheLimitAndForPriceBoostsButNotForBedsThatLimitNothing()
    {
        using var clinic = new ClinicFixture(content => Prepare(content, layout =>
        {
            layout.nurses.startingNurseCount = 1;
            layout.bedGroups[0].startingBedCount = 4;
            layout.reception.startingPositionCount = 4;
            layout.patients.baseSpawnInterval = 3f;
        }));
        clinic.DismissGreeting();
        clinic.Play(150f);
        var insight = WardInsight.Instance!;
        insight.Refresh();
        Assert.Equal(BottleneckKind.Nurses, insight.Current.Kind);
        var nurse = clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1");
        var bed = clinic.Get<SingleUpgradeBasic_Int>("h1_bed_ward_1");
        var boost = ClinicFixture.StationOf("bandage").UpgradeInfo!.itemPriceUpgrades[0];
        // The nurse relieves the limit. The price boost needs no relief to pay, since every
        // treatment sold simply brings in more, while a bed adds nothing as long as nurses are
        // short.
        Assert.NotNull(insight.PaybackOf(nurse));
        Assert.NotNull(insight.PaybackOf(boost));
        Assert.Null(insight.PaybackOf(bed));

        // The rows of the list show the same, and mark the relieving one.
        clinic.Click(EngineObject.FindObjectsOfType<Engine.UI.Button>().Single(b => b.Name == HospitalSceneBuilder.UpgradesButtonName));
        // Gives the list time to open and its rows time to fill in their texts.
        clinic.Run(1.2f);
        var rows = EngineObject.FindObjectsOfType<UpgradeRowInsight>();
        // Rows are matched by the upgrade object itself, not by its name, so that another upgrade
        // with the same title cannot be taken for it.
        var nurseRow = rows.Single(r => ReferenceEquals(r.row!.Upgrade, nurse));
        var bedRow = rows.Single(r => ReferenceEquals(r.row!.Upgrade, bed));
        Assert.StartsWith("pays back in about ", nurseRow.paybackText!.Text, StringComparison.Ordinal);
        Assert.True(nurseRow.lensMark!.ActiveSelf);
        Assert.Equal("", bedRow.paybackText!.Text);
        Assert.False(bedRow.lensMark!.ActiveSelf);
    }

    /// <summary>
    /// Plays three minutes with the changed layout and returns what the lens names as the limit.
    /// The lens itself is handed out as well, and outlives the clinic, which is disposed on return.
    /// </summary>
    private static BottleneckKind LimitAfterPlay(Action<HospitalLayout> change, out WardInsight insight)
    {
        using var clinic = new ClinicFixture(content => Prepare(content, change));
        clinic.DismissGreeting();
        clinic.Play(180f);
        insight = WardInsight.Instance!;
        insight.Refresh();
        return insight.Current.Kind;
    }

    /// <summary>
    /// Changes the layout of the first hospital in the content in place. It is passed to the
    /// fixture as a callback, so each clinic gets its own change.
    /// </summary>
    private static void Prepare(GameContent content, Action<HospitalLayout> change) => change(content.All<HospitalData>()[0].Layout!);
}
