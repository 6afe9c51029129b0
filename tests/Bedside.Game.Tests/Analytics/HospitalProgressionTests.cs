/*
 * Checks which progression events the game reports as a hospital opens, is completed and gives way
 * to the next one. Each test sets saved values, cash or stations before calling Boot, then reads
 * what was recorded through Progressions. That helper keeps only progression events, in the order
 * they were recorded.
 */
using Bedside.Facilities;
using Bedside.Game.Tests.Hospitals;
using Bedside.Hospitals;
using Bedside.Platform;

namespace Bedside.Game.Tests.Analytics;

public sealed class HospitalProgressionTests : HospitalFlowFixture
{
    private List<(AnalyticsSdkProgressionStatus Status, string Name)> Progressions()
    {
        var list = new List<(AnalyticsSdkProgressionStatus, string)>();
        foreach (var e in Analytics.Events)
        {
            if (e.Kind == AnalyticsEventKind.Progression)
                list.Add((e.Status, e.Name));
        }
        return list;
    }

    [Fact]
    public void AFreshInstallReportsTheStartOfHospital1OnItsFirstFrame()
    {
        Boot();
        Assert.Equal([(AnalyticsSdkProgressionStatus.Start, "Hospital_1")], Progressions());
        Assert.Equal(0, HospitalAnalyticsManager.LastHospitalIndex);
        // Single runs over the unfiltered events, so it also fails if the boot records an event of
        // another kind.
        Assert.Equal(0, Analytics.Events.Single().Score);
    }

    [Fact]
    public void TheStartIsReportedOncePerHospitalAcrossRestarts()
    {
        // The saved index counts from 0 and the reported name from 1, so index 1 must give
        // Hospital_2.
        Prefs.SetInt(HospitalIndexManager.PlayerPrefsKey, 1);
        Boot();
        Restart();
        Restart();
        Assert.Equal([(AnalyticsSdkProgressionStatus.Start, "Hospital_2")], Progressions());
    }

    [Fact]
    public void TheLastUpgradeReportsTheCompletionOnceAndTheCompleteHospitalReportsNothingLater()
    {
        // Two stations sharing one definition must not make one upgrade report twice.
        var shared = Stations[0][0];
        Stations[0].Add(shared);
        Boot();
        // Drops the start reported by Boot, so only the completion can show up below.
        Analytics.Clear();

        Stations[0][1].FullUpgrade();
        shared.Upgrade();
        Assert.Empty(Progressions());
        // The first upgrade of the shared station left the hospital incomplete; this second one is
        // the last upgrade missing.
        shared.Upgrade();
        Assert.Equal([(AnalyticsSdkProgressionStatus.Complete, "Hospital_1")], Progressions());

        Restart();
        // The events were not cleared, so this one is the completion from above. A start or a
        // second completion reported by the restart would make two.
        Assert.Single(Progressions());
    }

    [Fact]
    public void BuyingTheNextHospitalReportsItsStartWhenItOpens()
    {
        StartCash = 500;
        Boot();
        BuyNextHospital();

        Assert.Equal(
            [
                (AnalyticsSdkProgressionStatus.Start, "Hospital_1"),
                (AnalyticsSdkProgressionStatus.Complete, "Hospital_1"),
                (AnalyticsSdkProgressionStatus.Start, "Hospital_2"),
            ],
            Progressions());
    }

    [Fact]
    public void AHospitalWithNoStationsReportsNothing()
    {
        Stations[0].Clear();
        Boot();
        Assert.Empty(Progressions());
        // The index stays at -1 when nothing was reported, which keeps it apart from 0, the value
        // after hospital 1 reports its start.
        Assert.Equal(-1, HospitalAnalyticsManager.LastHospitalIndex);
        Assert.Empty(EngineObject.FindObjectsOfType<Station>(true));
    }
}
