/*
 * Checks how a patient's popup moves between full prominence, 1, and subtle, 0.5, and how
 * prominence drives its alpha and scale. The constructor loads a PatientWard before spawning the
 * patient whose popup is used, and each test then steps frames and compares values. xUnit builds a
 * new instance per test, so each starts with its own ward and popup.
 */
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class PatientPopupTests : IDisposable
{
    private readonly PatientWard ward = new();
    private PatientPopup popup = null!;

    public PatientPopupTests()
    {
        ward.Load();
        popup = ward.Spawn().Popup!;
        ward.Run(1);
    }

    public void Dispose() => ward.Dispose();

    [Fact]
    public void ANewPopupIsHiddenAtFullProminenceAndProminenceDrivesTheAlphaAndTheScale()
    {
        Assert.False(popup.IsActive);
        Assert.False(popup.content!.ActiveSelf);
        Assert.Equal(1f, popup.Prominence);

        popup.Prominence = 0.75f;

        Assert.Equal(0.75f, popup.background!.Alpha);
        Assert.Equal(new Vector3(0.75f), popup.scaler!.LocalScale);
    }

    [Fact]
    public void TurningSubtleTakesAQuarterSecondAndTurningBackMidwayAnimatesFromWhereItIs()
    {
        var step = PatientPopup.ProminenceSpeed * PatientWard.Delta;
        // The assignment itself takes the first step; with the 13 and 1 frames below that makes 15
        // steps of 1/60 s, a quarter second from 1 to 0.5.
        popup.IsSubtle = true;
        Assert.Equal(1f - step, popup.Prominence, 4);
        ward.Run(13);
        Assert.True(popup.Prominence > 0.5f);
        ward.Run(1);
        Assert.Equal(0.5f, popup.Prominence);

        popup.IsSubtle = false;
        ward.Run(3);
        var midway = popup.Prominence;
        // The popup turns round before reaching 1, so the three steps, one on assignment and two
        // from frames, are counted down from midway.
        popup.IsSubtle = true;
        ward.Run(2);
        var low = popup.Prominence;
        Assert.Equal(midway - 3 * step, low, 4);

        popup.IsSubtle = false;
        Assert.Equal(low + step, popup.Prominence, 4);
        ward.Run(1);
        Assert.Equal(low + 2 * step, popup.Prominence, 4);
        ward.Run(30);
        Assert.Equal(1f, popup.Prominence);
    }

    [Fact]
    public void APausedGameHoldsAStartedAnimationAndAnUnanimatedUpdateJumpsToTheTarget()
    {
        popup.IsSubtle = true;
        var started = popup.Prominence;
        Time.TimeScale = 0f;
        ward.Run(2);
        var held = popup.Prominence;
        ward.Run(30);
        Assert.Equal(held, popup.Prominence);
        Time.TimeScale = 1f;
        Assert.True(held <= started);

        // IsSubtle is still true, so the target is 0.5; the false argument asks for no animation.
        popup.UpdateSubtleness(false);
        Assert.Equal(0.5f, popup.Prominence);
    }
}
