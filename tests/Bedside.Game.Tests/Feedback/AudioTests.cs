/*
 * Exercises pooled audio events, the one-shot player and the sound and music switches in a running
 * World with generated clips. Tests load a scene through LoadWithManager, or build their own when
 * a manager or listener must be absent. They then play events and look at the source an event
 * cached, at the manager's pools or at the voices of the AudioSystem. Time moves only through
 * world.Step and world.Run, so the frame counts decide whether a clip has ended.
 */
using Bedside.Core;
using Bedside.Engine.Audio;
using Bedside.Engine.UI;
using Bedside.Feedback;

namespace Bedside.Game.Tests.Feedback;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in textual order, so the state is in place
    /// before the World is created.
    /// </summary>
    private readonly ProcessState state = new();

    private const float Dt = 1f / 60f;
    private readonly World world = new();
    /// <summary>
    /// At 60 frames a second this clip lasts 3 frames and the long one 120, which is what the frame
    /// counts in the tests are measured against.
    /// </summary>
    private readonly AudioClip shortClip = AudioClip.Generated("short", FeedbackSounds.ClickId, 0.05f);
    private readonly AudioClip longClip = AudioClip.Generated("long", FeedbackSounds.MusicLoopId, 2f);
    private Scene scene = null!;

    public void Dispose()
    {
        // Teardown runs in the reverse order of creation, so objects destroyed with the world
        // still find the process state.
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Builds the listener and the manager first and then runs the caller's additions in the same
    /// scene callback, so they exist before the first step. The manager is handed out through the
    /// closure, which relies on LoadScene running the callback before it returns.
    /// </summary>
    private AudioManager LoadWithManager(Action<Scene>? more = null)
    {
        AudioManager manager = null!;
        world.Scenes.LoadScene(new SceneDefinition("audio", s =>
        {
            scene = s;
            var listener = GameObject.CreateIn(s, "Listener");
            listener.AddComponent<AudioListener>();
            manager = GameObject.CreateIn(s, "Audio").AddComponent<AudioManager>();
            more?.Invoke(s);
        }));
        return manager;
    }

    /// <summary>
    /// Read afresh on every access, so a test sees the voices as they stand after its latest step.
    /// </summary>
    private ReadOnlySpan<AudioVoice> Voices => world.GetSystem<AudioSystem>().Voices;

    [Fact]
    public void OverlappingClicksGrowTheSfxPoolAndALaterClickReusesTheFirstSource()
    {
        var click = new HyperAudioEvent_Simple { clip = shortClip };
        var buttons = new List<Button>();
        var manager = LoadWithManager(s =>
        {
            GameObject.CreateIn(s, "Setter").AddComponent<ButtonAudioSetter>().audioEvent = click;
            for (var i = 0; i < 3; i++)
            {
                var go = GameObject.CreateIn(s, $"Button {i}");
                go.SetActive(i != 2); // a switched-off button gets the sound too
                buttons.Add(go.AddComponent<Button>());
            }
        });
        // The setter was created before the buttons, so it gets a frame with the buttons in the
        // scene before they are clicked.
        world.Step(Dt);

        // The three clicks fall in one frame, so no source has come free in between and the pool
        // has to grow to three.
        foreach (var button in buttons)
            button.OnClick.Invoke();
        var pool = manager.Sources[ClipType.sfx];
        Assert.Equal("sfx", pool.GameObject.Name);
        Assert.Same(manager.Transform, pool.Transform.Parent);
        Assert.Equal(3, pool.AllSource.Count);
        Assert.Equal(3, Voices.Length);

        // Ten frames are about 0.17 s, well past the 0.05 s clip, so the three sources are free
        // and the next click must not add a fourth.
        world.Run(10, Dt);
        Assert.Equal(0, Voices.Length);
        buttons[1].OnClick.Invoke();
        Assert.Equal(3, pool.AllSource.Count);
        Assert.Same(pool.AllSource[0], click.cachedSource);
    }

    [Fact]
    public void StoppingALoopLeavesASourceThePoolHasGivenToAnotherSound()
    {
        var manager = LoadWithManager();
        var loop = new HyperAudioEvent_loop { clipType = ClipType.music, clip = longClip };
        var other = new HyperAudioEvent_Simple { clipType = ClipType.music, clip = shortClip };

        loop.PlayClip();
        var source = loop.cachedSource!;
        Assert.True(source.Loop);
        // 200 frames are about 3.3 s against a clip of 2 s.
        world.Run(200, Dt); // a loop outlives its clip's length
        Assert.True(source.IsPlaying);

        loop.StopAudio();
        Assert.False(source.IsPlaying);
        other.PlayClip();
        Assert.Same(source, other.cachedSource);

        // The loop still remembers the source, but the other sound is using it now. Neither the
        // volume nor the stop may get through, or an old loop could cut off a stranger's sound.
        loop.SetVolume(0.1f);
        loop.StopAudio();
        Assert.True(source.IsPlaying);
        Assert.NotEqual(0.1f, source.Volume);
        Assert.Single(manager.Sources[ClipType.music].AllSource);
    }

    [Fact]
    public void StopSourceLeavesASoundThatDoesNotLoopToPlayToItsEnd()
    {
        LoadWithManager();
        var sound = new HyperAudioEvent_Simple { clip = longClip };
        sound.PlayClip();
        var source = sound.cachedSource!;

        // The clip lasts 120 frames. After 60 it is halfway and must still play despite the stop
        // request; after 130 it has ended by itself.
        AudioManager.StopSource(ClipType.sfx, source);
        world.Run(60, Dt);
        Assert.True(source.IsPlaying);
        world.Run(70, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASequencedEventPlaysItsClipsInTurnAndStartsAgain()
    {
        LoadWithManager();
        AudioClip a = AudioClip.Generated("a", "a", 1f), b = AudioClip.Generated("b", "b", 1f), c = AudioClip.Generated("c", "c", 1f);
        var sequence = new HyperAudioEvent_Sequenced { clips = [a, b, c] };
        var played = new List<AudioClip?>();
        // Five plays over three clips use the indexes 0, 1, 2, 0, 1 and leave 2 as the next one,
        // which is the value CurrentIndex must show.
        for (var i = 0; i < 5; i++)
        {
            sequence.PlayClip();
            played.Add(sequence.cachedSource!.Clip);
        }
        Assert.Equal([a, b, c, a, b], played);
        Assert.Equal(2, sequence.CurrentIndex);
    }

    [Fact]
    public void WithoutAManagerOrWithoutClipsNothingPlays()
    {
        // The first half has no manager in the scene: playing must leave the cached source null,
        // and stopping a null source must not throw.
        world.Scenes.LoadScene(new SceneDefinition("empty", _ => { }));
        var simple = new HyperAudioEvent_Simple { clip = shortClip, cachedSource = null };
        simple.PlayClip();
        Assert.Null(simple.cachedSource);
        AudioManager.StopSource(ClipType.sfx, null!);

        LoadWithManager();
        using var log = Log.Capture();
        var random = new HyperAudioEvent_Random { name = "empty random" };
        var sequence = new HyperAudioEvent_Sequenced { name = "empty sequence" };
        random.PlayClip();
        sequence.PlayClip();
        Assert.Null(random.cachedSource);
        Assert.Null(sequence.cachedSource);
        // One error for the random event and one for the sequence.
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(0, Voices.Length);
    }

    [Fact]
    public void TheVolumeIsDrawnInTheRangeOnEveryPlay()
    {
        LoadWithManager();
        var sound = new HyperAudioEvent_Simple { clip = shortClip, volumeRange = new Vector2(0.2f, 0.4f) };
        var volumes = new HashSet<float>();
        // The set drops equal values, so more than one entry after twenty plays shows that the
        // volume is not drawn once and then kept.
        for (var i = 0; i < 20; i++)
        {
            sound.PlayClip();
            var v = sound.cachedSource!.Volume;
            Assert.InRange(v, 0.2f, 0.4f);
            volumes.Add(v);
        }
        Assert.True(volumes.Count > 1);
    }

    /// <summary>
    /// An area of 10 by 6 around a listener at the origin reaches 5 along x and 3 along z. So 4.9
    /// and -2.9 are inside, while 5.1 and -3.1 are just outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.9f, -2.9f, true)]
    [InlineData(5.1f, 0f, false)]
    [InlineData(0f, -3.1f, false)]
    public void APositionalSoundPlaysOnlyInsideTheListenerArea(float x, float z, bool plays)
    {
        var manager = LoadWithManager();
        manager.ListenerArea = new Vector2(10f, 6f);
        var sound = new HyperAudioEvent_Simple { clip = shortClip };
        // The height of 7 is larger than either half size, so the sound plays only if y is left
        // out of the test.
        sound.PlayClip(new Vector3(x, 7f, z));
        Assert.Equal(plays, sound.cachedSource is not null);
    }

    [Fact]
    public void APositionalSoundNeedsAListener()
    {
        // The manager is present here, so the missing listener is the only reason for silence.
        world.Scenes.LoadScene(new SceneDefinition("no listener", s => GameObject.CreateIn(s, "Audio").AddComponent<AudioManager>()));
        var sound = new HyperAudioEvent_Simple { clip = shortClip };
        sound.PlayClip(Vector3.Zero);
        Assert.Null(sound.cachedSource);
    }

    [Fact]
    public void ASecondManagerDestroysItself()
    {
        var first = LoadWithManager();
        var second = GameObject.CreateIn(scene, "Audio 2").AddComponent<AudioManager>();
        // The step lets the second manager's removal take effect before it is checked.
        world.Step(Dt);
        Assert.False(second.IsLive());
        Assert.Same(first, AudioManager.Instance);
    }

    [Fact]
    public void TheMuteFlagSilencesOnlyTheOneShotPlayerAndTwoTogglesRestoreIt()
    {
        // Saved before the scene loads, because the player must pick up the flag by the time
        // loading is done.
        SaveKeys.SetBool(SaveKeys.AudioPlayer, true);
        AudioPlayer player = null!;
        AudioSource playerSource = null!;
        LoadWithManager(s =>
        {
            var go = GameObject.CreateIn(s, "Player");
            playerSource = go.AddComponent<AudioSource>();
            player = go.AddComponent<AudioPlayer>();
        });
        Assert.True(playerSource.Mute);

        player.ChangeMute();
        Assert.False(playerSource.Mute);
        Assert.Equal(0, Prefs.GetInt(SaveKeys.AudioPlayer));
        player.ChangeMute();
        Assert.True(playerSource.Mute);
        Assert.True(AudioPlayer.SettingMute);

        var click = new HyperAudioEvent_Simple { clip = shortClip };
        click.PlayClip();
        AudioPlayer.Play(shortClip);
        // A muted source keeps its voice and only has its volume brought to zero, so both sounds
        // are counted and the player's is told apart by its source.
        Assert.Equal(2, Voices.Length);
        foreach (var voice in Voices)
            Assert.Equal(ReferenceEquals(voice.Source, playerSource) ? 0f : 1f, voice.Volume);
    }

    [Fact]
    public void TheAnimatorPlayerPlaysOneShotsUnlessMutedAndIsSafeWithoutAPlayer()
    {
        AnimatorAudioPlayer relay = null!;
        world.Scenes.LoadScene(new SceneDefinition("relay", s => relay = GameObject.CreateIn(s, "Relay").AddComponent<AnimatorAudioPlayer>()));
        // There is no AudioPlayer in the scene yet, so both calls must pass without throwing.
        relay.PlayAudio(shortClip);
        relay.StopAudio();

        var go = GameObject.CreateIn(world.Scenes.ActiveScene!, "Player");
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<AudioPlayer>();
        relay.PlayAudio(shortClip);
        relay.PlayAudio(shortClip);
        // One source carries both one-shots at once, as two voices.
        Assert.Equal(2, Voices.Length);
        relay.StopAudio();
        relay.mute = true;
        relay.PlayAudio(shortClip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheSoundSwitchMutesTheEffectsAndTheMusicSwitchTheMusicWithinAFrame()
    {
        AudioSource playerSource = null!;
        LoadWithManager(s =>
        {
            var go = GameObject.CreateIn(s, "Player");
            playerSource = go.AddComponent<AudioSource>();
            go.AddComponent<AudioPlayer>();
        });
        var music = new HyperAudioEvent_loop { clipType = ClipType.music, clip = longClip };
        music.PlayClip();
        var click = new HyperAudioEvent_Simple { clip = shortClip };

        // The setting is stored at once, while existing sources follow on the next step. A click
        // played after that step must start muted.
        FeedbackSettings.IsSoundOn = false;
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Sound));
        world.Step(Dt);
        Assert.False(music.cachedSource!.Mute);
        Assert.True(playerSource.Mute);
        click.PlayClip();
        Assert.True(click.cachedSource!.Mute);

        // The two switches change places before a single step, which shows that neither one drags
        // the other's sources along.
        FeedbackSettings.IsMusicOn = false;
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Music));
        FeedbackSettings.IsSoundOn = true;
        world.Step(Dt);
        Assert.True(music.cachedSource.Mute);
        Assert.False(click.cachedSource.Mute);
        Assert.False(playerSource.Mute);
        // A loop started while music is off starts muted.
        music.PlayClip();
        Assert.True(music.cachedSource.Mute);

        FeedbackSettings.IsMusicOn = true;
        world.Step(Dt);
        Assert.False(music.cachedSource.Mute);
    }
}
