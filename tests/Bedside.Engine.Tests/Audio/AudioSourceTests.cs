/*
 * Checks how long sounds play, and how pausing, muting, stopping and disabling affect them. The
 * constructor loads a scene with one silent speaker holding a one-second clip, and each test then
 * drives that source and steps the world by quarter seconds. Results are read from the source and
 * from the voices of the audio system.
 */
using Bedside.Engine.Audio;

namespace Bedside.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly World world = new();
    private readonly AudioClip second = AudioClip.FromSamples("click", new float[44100]);
    private readonly AudioClip half = AudioClip.Generated("blip", "sine:880", 0.5f);
    private AudioSource source = null!;

    public AudioSourceTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            source = GameObject.CreateIn(scene, "speaker").AddComponent<AudioSource>();
            // Off, so a voice exists only once a test asks for one.
            source.PlayOnAwake = false;
            source.Clip = second;
        }));
    }

    private AudioSystem Audio => world.GetSystem<AudioSystem>();

    public void Dispose()
    {
        // These are static settings that the tests change, so they go back to their normal values
        // for whichever test comes next.
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
        world.Dispose();
    }

    [Theory]
    [InlineData(1f, false, 4)]
    [InlineData(2f, false, 2)]
    [InlineData(0f, false, -1)]
    [InlineData(1f, true, -1)]
    public void AClipPlaysForItsLengthOverThePitchUnlessItLoops(float pitch, bool loop, int framesPlaying)
    {
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        Time.TimeScale = 0f; // sound keeps real time
        var frames = 0;
        // The limit of 20 frames ends the loop for pitch 0 and for looping, which are reported as
        // -1. Otherwise one second over the pitch gives 4 frames at pitch 1 and 2 at pitch 2.
        while (source.IsPlaying && frames < 20)
        {
            world.Step(Dt);
            frames++;
        }
        Assert.Equal(framesPlaying, source.IsPlaying ? -1 : frames);
        if (loop)
            Assert.InRange(source.Time, 0f, 1f);
    }

    [Fact]
    public void OneShotsOverlapWithoutChangingTheClipAndStopEndsThemAll()
    {
        source.PlayOneShot(half, 0.5f);
        world.Step(Dt);
        source.PlayOneShot(half);
        Assert.Same(second, source.Clip);
        Assert.Equal(2, Audio.VoiceCount);
        Assert.Equal([0.5f, 1f], Audio.Voices.ToArray().Select(v => v.Volume));
        world.Step(Dt);
        Assert.Equal(1, Audio.VoiceCount); // the first one ended after 0.5 s
        // The second one-shot started a frame later and has 0.25 s left, which is enough for the
        // source to count as playing.
        Assert.True(source.IsPlaying);
        world.Step(Dt);
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(half);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void MutedAndPausedSoundsKeepTheirTimingRules()
    {
        source.Mute = true;
        source.Play();
        var id = Audio.Voices[0].Id;
        // Muting sets the voice's volume to zero but keeps the voice, so its time still advances.
        Assert.Equal(0f, Audio.Voices[0].Volume);
        world.Run(2, Dt);
        Assert.Equal(0.5f, source.Time);

        source.Pause();
        world.Run(4, Dt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time);
        source.UnPause();
        AudioListener.Pause = true;
        world.Run(4, Dt);
        Assert.Equal(0.5f, source.Time);
        AudioListener.Pause = false;
        // Neither pause moved the time from 0.5 s, so two more frames complete the second.
        world.Run(2, Dt);
        Assert.False(source.IsPlaying); // muted, it still ended on time

        source.Play();
        Assert.NotEqual(id, Audio.Voices[0].Id);
        // Seeking keeps the voice and raises its version, whereas playing again gave a new id.
        source.Time = 0.75f;
        Assert.Equal(1, Audio.Voices[0].SeekVersion);
    }

    [Fact]
    public void ADisabledSourceCannotPlayAndDisablingStopsIt()
    {
        source.Play();
        source.PlayOneShot(half);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
        using var log = Log.Capture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(log.Warnings);

        // Playing on enable.
        source.PlayOnAwake = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }
}
