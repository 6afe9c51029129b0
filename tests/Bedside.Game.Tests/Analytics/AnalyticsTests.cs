/*
 * Tests the analytics gateway and the log that writes events to a local file. The first class
 * swaps the static AnalyticsSdk.Instance for an in-memory one and checks which names, statuses and
 * events reach it. The second runs LocalAnalyticsLog against a temporary directory and reads back
 * its output, one JSON object per line. The log writes on another thread, so those tests dispose
 * it before they read the file or the drop count. xUnit makes a new object for each test case, so
 * constructor and Dispose frame every case.
 */
using System.IO;
using System.Text.Json;
using Bedside.Analytics;
using Bedside.Platform;
using Status = Bedside.Analytics.AnalyticsManager.ProgressionStatus;

namespace Bedside.Game.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly MemoryAnalyticsSdk sdk = new();

    public AnalyticsTests() => AnalyticsSdk.Instance = sdk;

    /// <summary>
    /// The instance is static, so it is cleared to keep later tests from sending events into this
    /// test's list.
    /// </summary>
    public void Dispose() => AnalyticsSdk.Instance = null!;

    public static TheoryData<string, string> Names => new()
    {
        { AnalyticsEventNames.Hospital(1), "Hospital_1" },
        { AnalyticsEventNames.Hospital(12), "Hospital_12" },
        { AnalyticsEventNames.TutorialStart("CheckIn"), "Tutorial:CheckIn:Start" },
        { AnalyticsEventNames.TutorialFinish("CheckIn"), "Tutorial:CheckIn:Finish" },
        { AnalyticsEventNames.Upgrade("Station_Bandage"), "Upgrade:Station_Bandage" },
        { AnalyticsEventNames.SingleUpgrade(2, "Nurse_1"), "Upgrade:2:Nurse_1" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EventNamesAreBuiltExactly(string built, string expected) => Assert.Equal(expected, built);

    /// <summary>
    /// Statuses come in as plain numbers so that values outside the enum, such as 7 and −1, can be
    /// cast and tried too.
    /// </summary>
    [Theory]
    [InlineData(0, AnalyticsSdkProgressionStatus.Undefined)]
    [InlineData(1, AnalyticsSdkProgressionStatus.Start)]
    [InlineData(2, AnalyticsSdkProgressionStatus.Complete)]
    [InlineData(3, AnalyticsSdkProgressionStatus.Fail)]
    [InlineData(7, AnalyticsSdkProgressionStatus.Undefined)]
    [InlineData(-1, AnalyticsSdkProgressionStatus.Undefined)]
    public void StatusesMapByNumberAndAnythingElseIsUndefined(int status, AnalyticsSdkProgressionStatus expected)
        => Assert.Equal(expected, AnalyticsManager.ConvertProgressionStatus((Status)status));

    [Fact]
    public void GatewayPassesEventsToTheSharedInstance()
    {
        AnalyticsManager.TrackDesignEvent("Upgrade:Station_A");
        AnalyticsManager.TrackProgressionEvent(Status.Start, "Hospital_1", 0);
        // An unknown status does not stop the event: it still goes out, marked Undefined.
        AnalyticsManager.TrackProgressionEvent((Status)7, "Hospital_1", "Ward", 5);
        AnalyticsManager.TrackProgressionEvent(Status.Complete, "a", "b", "c", 9);

        // Event times differ from run to run, so they are blanked on copies before comparing.
        // Levels that the shorter overloads lack are expected as null.
        Assert.Equal(
            [
                AnalyticsEvent.Design("Upgrade:Station_A", 0f, default),
                AnalyticsEvent.Progression(AnalyticsSdkProgressionStatus.Start, "Hospital_1", null, null, 0, default),
                AnalyticsEvent.Progression(AnalyticsSdkProgressionStatus.Undefined, "Hospital_1", "Ward", null, 5, default),
                AnalyticsEvent.Progression(AnalyticsSdkProgressionStatus.Complete, "a", "b", "c", 9, default),
            ],
            sdk.Events.Select(e => e with { TimeUtc = default }));
    }

    [Fact]
    public void WithoutAnInstanceEventsAreDropped()
    {
        AnalyticsSdk.Instance = null!;
        Assert.True(AnalyticsSdk.IsDiscarding);
        AnalyticsManager.TrackDesignEvent("Upgrade:Station_A");
        // The in-memory list still exists but is no longer the instance, so it must stay empty.
        Assert.Empty(sdk.Events);
    }
}

public sealed class LocalAnalyticsLogTests : IDisposable
{
    /// <summary>
    /// An upper limit for waiting on the writer, so that a stuck one fails the test instead of
    /// hanging it. It does not slow down a passing run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// A fresh name per test case keeps parallel runs apart. The directory is not created here; the
    /// log has to do that itself.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "bedside-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory may be missing, or its path may have been used for a plain file, for which
        // this check is false.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void EventsQueueWhileTheWriterIsBusyAndGoOutInBatchesOffTheCallingThread()
    {
        using var writing = new System.Threading.ManualResetEventSlim();
        using var release = new System.Threading.ManualResetEventSlim();
        var batches = new List<(int Size, int Thread)>();
        // The callback receives the batch size on the writer's thread before the batch reaches the
        // file. Blocking in it holds the writer still while the test queues more events.
        var log = new LocalAnalyticsLog(directory, TimeSpan.Zero, size =>
        {
            lock (batches)
                batches.Add((size, Environment.CurrentManagedThreadId));
            writing.Set();
            release.Wait(Patience);
        });

        log.NewDesignEvent("Upgrade:Station_A", 0f);
        // Waiting here fixes the first batch at one event. Without it, the following calls could
        // slip into the same batch and the sizes would vary.
        Assert.True(writing.Wait(Patience));
        // The writer is held inside its first batch; these calls must not wait for it.
        for (var i = 0; i < 5; i++)
            log.NewDesignEvent("Upgrade:" + i, 0f);
        log.NewProgressionEvent(AnalyticsSdkProgressionStatus.Complete, "Hospital_1", null, null, 0);
        Assert.False(File.Exists(log.FilePath));
        // Must come before Dispose, which waits for the queue to be written. The event stays set,
        // so the second batch passes straight through.
        release.Set();
        log.Dispose();

        // The first event went alone; the five design events and the progression event queued
        // meanwhile form one batch of 6, making 7 lines.
        Assert.Equal([1, 6], batches.Select(b => b.Size));
        Assert.All(batches, b => Assert.NotEqual(Environment.CurrentManagedThreadId, b.Thread));
        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(7, lines.Length);
        Assert.Equal(0, log.DroppedCount);

        using (var first = JsonDocument.Parse(lines[0]))
        {
            var e = first.RootElement;
            Assert.Equal("design", e.GetProperty("kind").GetString());
            Assert.Equal("Upgrade:Station_A", e.GetProperty("name").GetString());
            Assert.Equal(0, e.GetProperty("value").GetDouble());
            Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _));
        }
        using (var last = JsonDocument.Parse(lines[6]))
        {
            var e = last.RootElement;
            Assert.Equal("progression", e.GetProperty("kind").GetString());
            Assert.Equal("Complete", e.GetProperty("status").GetString());
            // Null levels are left out of the array and not written as JSON nulls.
            Assert.Equal(["Hospital_1"], e.GetProperty("progression").EnumerateArray().Select(p => p.GetString()));
            Assert.Equal(0, e.GetProperty("score").GetInt32());
        }
    }

    [Fact]
    public void DisposeWritesWhatIsQueuedAndALaterLogAppends()
    {
        // With an hour as the interval, the lines can reach the file in time just because Dispose
        // writes out the queue.
        using (var log = new LocalAnalyticsLog(directory, TimeSpan.FromHours(1)))
        {
            log.NewDesignEvent("first \"quoted\"", 0f);
            log.NewProgressionEvent(AnalyticsSdkProgressionStatus.Start, "Hospital_1", "Ward", "Bed", 3);
        }
        // A second log on the same directory must add to the file: 2 lines + 1 = 3.
        using (var log = new LocalAnalyticsLog(directory, TimeSpan.Zero))
            log.NewDesignEvent("second", float.NaN);

        var lines = File.ReadAllLines(Path.Combine(directory, LocalAnalyticsLog.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("first \"quoted\"", JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
        Assert.Equal(["Hospital_1", "Ward", "Bed"], JsonDocument.Parse(lines[1]).RootElement.GetProperty("progression").EnumerateArray().Select(p => p.GetString()));
        // JSON has no number for NaN, so the value is stored as a string and the line stays
        // parseable.
        Assert.Equal("NaN", JsonDocument.Parse(lines[2]).RootElement.GetProperty("value").GetString());
    }

    [Fact]
    public void AnUnwritableLogWarnsOnceAndDropsEvents()
    {
        // A plain file takes the directory's path, so the log cannot create its directory and
        // writing fails.
        File.WriteAllText(directory, "a file where the directory should be");
        try
        {
            using var capture = Log.Capture();
            var log = new LocalAnalyticsLog(directory, TimeSpan.Zero);
            log.NewDesignEvent("a", 0f);
            log.NewDesignEvent("b", 0f);
            log.Dispose();
            // An event after Dispose must not throw; it is counted as dropped, which makes 2 + 1 =
            // 3.
            log.NewDesignEvent("after", 0f);

            // Two events fail to be written, but one warning has to do, so a broken disk does not
            // flood the log.
            Assert.Single(capture.Warnings);
            Assert.Equal(3, log.DroppedCount);
        }
        finally
        {
            // The class's Dispose removes directories alone, so this file has to be deleted here.
            File.Delete(directory);
        }
    }
}
