using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Platform;

namespace Bedside.Game.Tests;

/// <summary>
/// The process-wide state a game test leans on, made fresh for the test and put back after it:
/// the preference store, the object pools, the analytics sink, the named materials and the screen
/// size (back to the reference portrait screen, whatever size the test set). A test
/// class holds one as its first field, so that it is in place before the world its other fields
/// build, and disposes it last.
/// </summary>
internal sealed class ProcessState : IDisposable
{
    public ProcessState(IPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        AnalyticsSdk.Instance = Analytics;
        Pool.InitPool();
    }

    /// <summary>The store the test's saving goes to.</summary>
    public IPreferenceStore Store { get; }

    /// <summary>Every analytics event the test sent.</summary>
    public MemoryAnalyticsSdk Analytics { get; } = new();

    public void Dispose()
    {
        Pool.InitPool();
        MaterialLibrary.Clear();
        SingleUpgrade.CurrentHospitalIndex = null;
        AnalyticsSdk.Reset();
        Prefs.Store = new MemoryPreferenceStore();
        (Screen.Width, Screen.Height) = (ReferenceWidth, ReferenceHeight);
    }

    /// <summary>The screen the game is laid out for, and the one every test starts on.</summary>
    public const int ReferenceWidth = 540;

    public const int ReferenceHeight = 960;
}
