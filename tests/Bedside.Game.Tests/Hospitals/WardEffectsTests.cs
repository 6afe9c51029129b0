using Bedside.Engine.Particles;
using Bedside.Engine.Rendering;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Hospitals;
using Bedside.Platform;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The feedback pieces the Clinic is dressed with, working in the ward itself.</summary>
public sealed class WardEffectsTests
{
    [Fact]
    public void ARefusalBuzzesTheLockFacesTheCameraStationBurstsTakeTheirColourAndTheMatWordShowsOnlyFromNearby()
    {
        var vibrator = new RecordingVibratorService();
        VibratorService.Current = vibrator;
        try
        {
            using var clinic = new ClinicFixture();
            EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun = true;
            clinic.DismissGreeting();

            // A purchase refused for want of cash buzzes the device once.
            Assert.False(clinic.Buy(clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1")));
            var buzz = Assert.Single(vibrator.Calls);
            Assert.Equal("createOneShot", buzz.EffectFunction);

            // The station for sale shows at the first check-in, its lock turned to the camera.
            Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
            clinic.TapWaitingPatients();
            clinic.Run(3f);
            var camera = Camera.Main!;
            var locks = EngineObject.FindObjectsOfType<CameraFacer>().Select(f => f.GetComponent<SpriteRenderer>()!).ToList();
            Assert.NotEmpty(locks);
            foreach (var sign in locks)
            {
                Assert.False(sign.Billboard);
                Assert.True(Vector3.Distance(camera.Transform.Forward, sign.Transform.Forward) < 1e-4f, $"{sign.Transform.Forward} against {camera.Transform.Forward}");
            }

            // A station's burst fades from its treatment's colour to white: the coloured keys are the station's, the white end stays.
            foreach (var station in EngineObject.FindObjectsOfType<Station>(true))
            {
                var keys = station.upgradedParticleTemplate!.GetComponent<ParticleSystem>()!.ColorOverLifetime.Color!.Gradient!.ColorKeys;
                var colour = global::Bedside.Characters.ModelParts.Tint(HospitalSceneBuilder.TreatmentColor(station.ItemInfo), 0.3f);
                Assert.Equal([colour, colour, Color.White], keys.Select(k => k.Color));
            }

            // A window so tall and narrow that the camera backs far off: the mat's word goes; back to normal, it returns.
            var word = GameObject.Find("Welcome Mat")!.Transform.Find("Word")!.GameObject;
            Assert.True(word.ActiveSelf, $"hidden at {Vector3.Distance(camera.Transform.Position, word.Transform.Position)} m");
            var (width, height) = (Screen.Width, Screen.Height);
            try
            {
                (Screen.Width, Screen.Height) = (200, 2000);
                clinic.Run(0.1f);
                Assert.True(Vector3.Distance(camera.Transform.Position, word.Transform.Position) > HospitalSceneBuilder.WelcomeWordDistance);
                Assert.False(word.ActiveSelf);
            }
            finally
            {
                (Screen.Width, Screen.Height) = (width, height);
            }
            clinic.Run(0.1f);
            Assert.True(word.ActiveSelf);
        }
        finally
        {
            VibratorService.Current = null!;
        }
    }

    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(1, 400, 1000)]
    [InlineData(2, 540, 960)]
    [InlineData(2, 400, 1000)]
    [InlineData(2, 1280, 720)]
    public void TheMatWordShowsInEveryHospitalInAWindowOfAPhonesShape(int hospital, int width, int height)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, hospital);
        using var ward = new ClinicFixture(store: store);
        (Screen.Width, Screen.Height) = (width, height);
        ward.DismissGreeting();
        ward.Run(0.2f);
        var word = GameObject.Find("Welcome Mat")!.Transform.Find("Word")!.GameObject;
        Assert.True(word.ActiveSelf, $"the word is hidden {Vector3.Distance(Camera.Main!.Transform.Position, word.Transform.Position):F0} m from the camera");
    }
}
