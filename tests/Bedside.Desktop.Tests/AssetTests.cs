/*
 * Checks the generated icons, atlas, mip levels and sounds against numeric limits, and against the
 * names and lengths that the shipped content and FeedbackSounds ask for. IconArt.All and
 * SoundSynth.All pair names with functions; the tests loop over them, so a new entry is checked
 * without editing a test. The tests need no order among themselves, but the first one sets the
 * static IconNameRule.KnownIcons and has to clear it again.
 */
using Bedside.Desktop.Assets;

namespace Bedside.Desktop.Tests;

/// <summary>The procedural art and sound are made on the CPU, so they are checked without a window.</summary>
public class AssetTests
{
    [Fact]
    public void EveryIconTheShippedContentNamesIsOneTheAtlasDraws()
    {
        var content = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding Bedside.slnx; with no such
        // folder above, Parent ends as null and the loop throws.
        while (!File.Exists(Path.Combine(content.FullName, "Bedside.slnx")))
            content = content.Parent!;
        // Has to be set before the load. The only assertion is that assets came back, so an icon
        // name the atlas lacks can fail this test only by making LoadDirectory throw.
        Bedside.Content.IconNameRule.KnownIcons = SpriteAtlas.Names;
        try
        {
            var loaded = Bedside.Content.ContentLoader.LoadDirectory(Path.Combine(content.FullName, "content"));
            Assert.NotEmpty(loaded.Assets);
        }
        finally
        {
            // The rule is static, so a value left here would carry over into later content loads
            // in the same process.
            Bedside.Content.IconNameRule.KnownIcons = null;
        }
    }

    [Fact]
    public void EveryIconDrawsSomethingInsideItsCanvas()
    {
        foreach (var (name, draw) in IconArt.All)
        {
            var canvas = new IconCanvas(IconArt.Size, IconArt.Size);
            draw(canvas);
            var covered = 0;
            var border = 0f;
            for (var y = 0; y < canvas.Height; y++)
            {
                for (var x = 0; x < canvas.Width; x++)
                {
                    var a = canvas.AlphaAt(x, y);
                    if (a > 0.5f)
                        covered++;
                    // Keeps the strongest alpha on the outermost pixels; faint antialiasing below
                    // 0.5 may still reach the edge.
                    if (x == 0 || y == 0 || x == canvas.Width - 1 || y == canvas.Height - 1)
                        border = MathF.Max(border, a);
                }
            }
            // A real icon covers a fair share of its cell and is not cut off at the edge.
            Assert.True(covered > canvas.Width * canvas.Height / 12, $"{name} covers only {covered} pixels");
            Assert.True(border < 0.5f, $"{name} touches the edge of its canvas");
        }
    }

    [Fact]
    public void TheAtlasHoldsEveryIconOnceWithoutOverlap()
    {
        var atlas = SpriteAtlas.Build();
        Assert.Equal(IconArt.All.Count, atlas.Cells.Count);
        var cells = atlas.Cells.Values.ToList();
        foreach (var c in cells)
        {
            // Equivalent to X >= Padding and X + Width + Padding <= atlas width, so the padding
            // also fits at the outer edges.
            Assert.InRange(c.X - SpriteAtlas.Padding, 0, SpriteAtlas.Width - c.Width - (2 * SpriteAtlas.Padding));
            Assert.InRange(c.Y - SpriteAtlas.Padding, 0, atlas.Height - c.Height - (2 * SpriteAtlas.Padding));
        }
        for (var i = 0; i < cells.Count; i++)
        {
            for (var j = i + 1; j < cells.Count; j++)
            {
                // Cells clash when their gap is under Padding on both axes. A gap of exactly
                // Padding passes, so neighbours may share one strip.
                var overlap = cells[i].X < cells[j].X + cells[j].Width + SpriteAtlas.Padding
                    && cells[j].X < cells[i].X + cells[i].Width + SpriteAtlas.Padding
                    && cells[i].Y < cells[j].Y + cells[j].Height + SpriteAtlas.Padding
                    && cells[j].Y < cells[i].Y + cells[i].Height + SpriteAtlas.Padding;
                Assert.False(overlap, $"cells {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void MipLevelsHalveDownToOnePixelAndKeepColourUnderTransparentTexels()
    {
        // A 6×3 image, left half opaque red, right half transparent black.
        var pixels = new byte[6 * 3 * 4];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var i = ((y * 6) + x) * 4;
                pixels[i] = 255;
                pixels[i + 3] = 255;
            }
        }
        var chain = MipChain.Build(pixels, 6, 3, 4);
        // 6×3, 3×1, 1×1.
        Assert.Equal(3, chain.Levels);
        Assert.Equal((6 * 3 * 4) + (3 * 1 * 4) + (1 * 1 * 4), chain.Data.Length);
        // Level two starts at byte 72; its texel 1, at +4, merges columns 2 (red) and 3
        // (transparent). Alpha averages to about 127.5, while red stays 255 only if colour is
        // weighted by alpha.
        var second = 6 * 3 * 4;
        // The texel straddling red and transparent stays red, at half alpha.
        Assert.Equal(255, chain.Data[second + 4]);
        Assert.Equal(0, chain.Data[second + 5]);
        Assert.InRange(chain.Data[second + 7], 126, 129);
    }

    [Fact]
    public void SoundsAreAudibleAndDoNotClip()
    {
        foreach (var (name, make) in SoundSynth.All)
        {
            var pcm = make();
            var loop = SoundSynth.Loops.Contains(name);
            // At least 20 ms, and at most 2 seconds for a clip or 30 for a loop.
            Assert.InRange(pcm.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * (loop ? 30 : 2));
            Assert.InRange(pcm.Length / (float)SoundSynth.SampleRate, SoundSynth.LengthOf(name) - 0.001f, SoundSynth.LengthOf(name) + 0.001f);
            // Widened to int because Math.Abs throws on short.MinValue.
            var peak = pcm.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1000);
            if (loop)
            {
                // A loop joins end to start: the last sample leads smoothly into the first.
                Assert.True(Math.Abs(pcm[^1] - pcm[0]) < peak / 20, $"{name} has a seam");
            }
            else
            {
                // Clips end quietly, so that they do not click when they stop.
                var tail = pcm[^64..].Max(s => Math.Abs((int)s));
                Assert.True(tail < peak / 8, $"{name} ends loudly");
            }
            // A second run must give identical samples, so a generator can't use unseeded
            // randomness or keep state between calls.
            Assert.Equal(pcm, make());
        }
    }

    [Fact]
    public void EverySoundTheGameAsksForIsSynthesisedAtTheLengthItsClipExpects()
    {
        // Reflection picks up each public AudioClip property; GetValue(null) needs them to be
        // static.
        var clips = typeof(Bedside.Feedback.FeedbackSounds).GetProperties()
            .Where(p => p.PropertyType == typeof(Bedside.Engine.Audio.AudioClip))
            .Select(p => (Bedside.Engine.Audio.AudioClip)p.GetValue(null)!)
            .ToList();
        Assert.Equal(Bedside.Feedback.FeedbackSounds.GeneratorIds.Count, clips.Count);
        foreach (var clip in clips)
        {
            Assert.Contains(Bedside.Feedback.FeedbackSounds.GeneratorIds, id => id == clip.GeneratorId);
            Assert.Contains(SoundSynth.All, s => s.Name == clip.GeneratorId);
            Assert.InRange(clip.Length, SoundSynth.LengthOf(clip.GeneratorId) - 0.001f, SoundSynth.LengthOf(clip.GeneratorId) + 0.001f);
        }
    }
}
