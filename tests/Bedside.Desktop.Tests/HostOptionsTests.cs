/*
 * Checks the host's command line, from arguments to options or an error text, and the window sizes
 * it derives. TryParse returns false with a message for bad input, so tests of valid input pass
 * that message to the assertion to show why parsing failed.
 */
namespace Bedside.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // Both spellings are covered: a value as the next argument, and a value joined by an
        // equals sign as in --scene=showcase.
        string[] args = ["--data-dir", "/tmp/d", "--scene=showcase", "--screenshot", "a.png", "--frames", "30", "--windowed", "540x960", "--no-msaa"];
        Assert.True(HostOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("showcase", o.Scene);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Msaa);
        Assert.True(HostOptions.TryParse(["--msaa"], out var m, out _));
        Assert.True(m.Msaa);
        Assert.True(HostOptions.TryParse([], out m, out _));
        // Msaa has three states: true, false, and null when neither switch is given, so "not
        // chosen" stays distinct from "off".
        Assert.Null(m.Msaa);
        Assert.False(o.Help);
    }

    [Fact]
    public void TheSavedGameToolsAreParsed()
    {
        Assert.True(HostOptions.TryParse(["--export-save", "out.db", "--content-dir", "/c"], out var o, out var error), error);
        Assert.Equal(("out.db", "/c", true), (o.ExportSave, o.ContentDir, o.IsSaveCommand));
        Assert.True(HostOptions.TryParse(["--restore-backup=2"], out o, out _));
        Assert.Equal(2, o.RestoreBackup);
        Assert.True(HostOptions.TryParse(["--import-save", "in.db"], out o, out _));
        Assert.Equal("in.db", o.ImportSave);
        Assert.True(HostOptions.TryParse(["--list-backups"], out o, out _));
        Assert.True(o.ListBackups);
        Assert.True(HostOptions.TryParse([], out o, out _));
        Assert.False(o.IsSaveCommand);
    }

    [Fact]
    public void ScreenshotWithoutFramesRendersOneFrame()
    {
        Assert.True(HostOptions.TryParse(["--screenshot", "x.png"], out var o, out _));
        Assert.Equal(1, o.Frames);
        Assert.True(HostOptions.TryParse([], out o, out _));
        // Zero frames is the value when no count is given, yet an explicit --frames 0 is rejected
        // below.
        Assert.Equal(0, o.Frames);
        Assert.False(o.IsWindowed);
    }

    /// <summary>
    /// The first string is a part of the expected error and the rest are the arguments. In the
    /// third row --frames follows --data-dir directly and must not be swallowed as its value.
    /// </summary>
    [Theory]
    [InlineData("unknown argument", "--fullscreen")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames", "3")]
    [InlineData("--frames expects a whole number", "--frames", "0")]
    [InlineData("--frames expects a whole number", "--frames", "-4")]
    [InlineData("--frames expects a whole number", "--frames", "ten")]
    [InlineData("--windowed expects WxH", "--windowed", "540")]
    [InlineData("--windowed expects WxH", "--windowed", "99x960")]
    [InlineData("--windowed expects WxH", "--windowed", "540x960x2")]
    [InlineData("--windowed expects WxH", "--windowed", "-540x960")]
    [InlineData("cannot be combined", "--screenshot", "a.png", "--bench-frames", "10")]
    [InlineData("one at a time", "--export-save", "a.db", "--list-backups")]
    [InlineData("--restore-backup expects a whole number", "--restore-backup", "0")]
    [InlineData("--import-save needs a value", "--import-save")]
    public void RejectsBadArguments(string expected, params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The separator may be x or X. The last row has sizes of 160 and 16384 that must be accepted,
    /// while a width of 99 is refused above.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("160x16384", 160, 16384)]
    public void ParsesWindowSizes(string text, int width, int height)
    {
        Assert.True(HostOptions.TryParseSize(text, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// The results keep a shape of about 9:16. For 1920x1080 the height is 85% of 1080, which is
    /// 918, and 918 * 9 / 16 = 516.4 gives 516. A 400 pixel wide monitor has no room for 516, so
    /// the width decides and 360x640 is expected.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(400, 1080, 360, 640)]
    public void FitsAPortraitWindowToTheMonitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), DesktopHost.FitPortrait(monitorWidth, monitorHeight));
    }
}
