/*
 * Checks how a display name maps to a local socket path, with null for a remote or malformed name,
 * and that a window probe fails with a reason instead of throwing.
 */
namespace Bedside.Desktop.Tests;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":12.0", "/tmp/.X11-unix/X12")]
    [InlineData("localhost:10.0", null)]
    [InlineData(":abc", null)]
    public void FindsTheSocketOfALocalDisplay(string display, string? socket)
    {
        Assert.Equal(socket, DisplayProbe.LocalSocketPath(display));
    }

    [SkippableFact]
    public void ADisplayWithoutServerCannotOpenAWindow()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 displays exist only on Linux here");
        Assert.False(DisplayProbe.CanOpenWindow(":54321", out var detail));
        Assert.NotEmpty(detail);
        // A blank name is refused too, with words that mention the DISPLAY variable.
        Assert.False(DisplayProbe.CanOpenWindow("  ", out detail));
        Assert.Contains("DISPLAY", detail, StringComparison.Ordinal);
    }
}
