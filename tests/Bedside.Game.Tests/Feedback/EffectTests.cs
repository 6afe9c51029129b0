/*
 * Checks how particle effects return to their pools and how a stopped animation goes back to its
 * start. PooledParticleSystem returns when its object is switched off, while ParticlePool returns
 * only through its finish. Both tests build templates with the Burst helper, whose fixed count of
 * five particles makes the expected numbers exact. The constructor loads an empty scene and steps
 * it once, so the tests start in a running world.
 */
using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Engine.Particles;
using Bedside.Feedback;

namespace Bedside.Game.Tests.Feedback;

public sealed class EffectTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1 / 60f;

    private readonly World world = new();

    public EffectTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("ward", _ => { }));
        world.Step(Frame);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>A short burst that switches its object off when its last particle dies.</summary>
    private static ParticleSystem Burst(GameObject go, ParticleSystemStopAction stopAction)
    {
        // Five particles are born at time zero and live 0.2 s, with no steady emission, so the
        // effect is over after about 12 frames. The stop action decides what then happens to the
        // object.
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.Duration = 0.1f;
        particles.Main.Looping = false;
        particles.Main.StartLifetime = 0.2f;
        particles.Main.StopAction = stopAction;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst { Time = 0f, MinCount = 5, MaxCount = 5 });
        return particles;
    }

    [Fact]
    public void APooledEffectGoesBackWhenItEndsAndComesBackWithoutOldParticles()
    {
        var template = GameObject.CreateTemplate("burst");
        // Disable is what links the end of the effect to the pool here: the last particle switches
        // the object off, and that hands the instance back.
        Burst(template, ParticleSystemStopAction.Disable);
        var effect = template.AddComponent<PooledParticleSystem>();

        var first = effect.Create(new Vector3(1f, 2f, 3f));
        world.Step(Frame);
        Assert.Equal(5, first.MyParticleSystem!.ParticleCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.True(world.RunUntil(() => !first.GameObject.ActiveSelf, 120, Frame));

        var again = effect.Create();
        Assert.Same(first, again);
        // Checked before any step, so particles left from the first use would show up here; the
        // new burst only appears in the step that follows.
        Assert.Equal(0, again.MyParticleSystem!.ParticleCount);
        world.Step(Frame);
        Assert.Equal(5, again.MyParticleSystem.ParticleCount);
    }

    [Fact]
    public void AParticlePoolInstanceReturnsOnlyThroughFinishAndOnlyOnce()
    {
        var template = GameObject.CreateTemplate("puff");
        var effect = template.AddComponent<ParticlePool>();
        effect.Particle = Burst(template, ParticleSystemStopAction.None);
        // With play on awake off, the particles run only when the pool component starts them.
        effect.Particle.Main.PlayOnAwake = false;
        effect.ParticleDuration = 0.25f;

        var first = effect.Play(new Vector3(0f, 1f, 0f), 2f, true);
        Assert.Equal(new Vector3(2f), first.Transform.LocalScale);
        Assert.True(first.Particle!.IsPlaying);
        // Unlike the pooled effect above, switching the object off and on must not hand it back,
        // so the available count stays at zero.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        var pool = Pool.GetPool(effect);
        Assert.Equal(0, pool.AvailableCount);

        // The duration of 0.25 s is 15 frames, so 20 are enough for the finish. The instance is
        // then queued while its object stays active.
        first.PlayOneTimeUse();
        world.Run(20, Frame);
        Assert.Equal(1, pool.AvailableCount);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(first.Particle.IsPlaying);

        // A second finish must not queue the instance twice: it would be handed to two users.
        first.Finish();
        Assert.Same(first, effect.Play(Vector3.Zero, 1f, false));
        Assert.NotSame(first, effect.Play(Vector3.Zero, 1f, false));
    }

    [Fact]
    public void StoppingAnAnimationShowsItsFirstFrame()
    {
        var go = new GameObject("box");
        var clip = new AnimationClip("drop", 1f);
        // Both tangents equal the slope from 4 down to 0, so the fall is a straight line and the
        // height after 30 frames is about 2.
        clip.AddTrack("", "localPosition.y", new AnimationCurve(new Keyframe(0f, 4f, -4f, -4f), new Keyframe(1f, 0f, -4f, -4f)));
        var animation = go.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        animation.Clip = clip;
        var player = go.AddComponent<AnimationPlayer>();

        player.SetPlay(true);
        world.Run(30, Frame);
        Assert.InRange(go.Transform.LocalPosition.Y, 1f, 3f);

        player.SetPlay(false);
        // No step has passed since the stop, so the first frame must be applied at once; the later
        // check shows that nothing moves it on.
        Assert.Equal(4f, go.Transform.LocalPosition.Y);
        world.Run(5, Frame);
        Assert.Equal(4f, go.Transform.LocalPosition.Y);
    }
}
