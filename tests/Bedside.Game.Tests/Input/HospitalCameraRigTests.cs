using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

public sealed class HospitalCameraRigTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private HospitalCameraRig rig = null!;

    public HospitalCameraRigTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("ward", scene => rig = HospitalCameraRig.Build(scene, new Vector3(3f, 0f, -4f), new Vector2(14f, 20f))));
        world.Step(1f / 60f);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    // How far the ward's corners (floor and head height, with the margin) reach from the middle of
    // the band of the picture left to the ward (the whole picture in portrait, below the interface's
    // top row and above its bottom strip in landscape): 1 means the farthest one touches its edge.
    private float Reach(float margin)
    {
        var camera = Camera.Main!;
        var landscape = Screen.Width > Screen.Height;
        var bottom = landscape ? rig.screenInsetBottom : 0f;
        var top = landscape ? rig.screenInsetTop : 0f;
        var bandMiddle = (bottom + 1f - top) * 0.5f;
        var bandHalf = (1f - top - bottom) * 0.5f;
        var reach = 0f;
        for (var i = 0; i < 8; i++)
        {
            var halfX = rig.wardSize.X * 0.5f + margin;
            var halfZ = rig.wardSize.Y * 0.5f + margin;
            var corner = rig.Transform.Position + new Vector3((i & 1) == 0 ? -halfX : halfX, (i & 4) == 0 ? 0f : rig.wardHeight, (i & 2) == 0 ? -halfZ : halfZ);
            var v = camera.WorldToViewportPoint(corner);
            Assert.True(v.Z > camera.NearClipPlane);
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(v.X - 0.5f) * 2f, MathF.Abs(v.Y - bandMiddle) / bandHalf));
        }
        return reach;
    }

    [Theory]
    [InlineData(540, 960, 55f)]
    [InlineData(960, 540, 55f)]
    [InlineData(1080, 1920, 70f)]
    [InlineData(400, 1000, 35f)]
    public void TheWholeWardJustFitsTheScreenAfterAResizeOrANewTilt(int width, int height, float pitch)
    {
        Screen.Width = width;
        Screen.Height = height;
        rig.GetComponentInChildren<CameraAngleSetter>()!.Angle = pitch;
        world.Step(1f / 60f);

        Assert.InRange(Reach(rig.margin), 0.99f, 1.001f);
        Assert.True(Reach(0f) < 1f);
        var camera = Camera.Main!;
        var middle = camera.WorldToViewportPoint(rig.Transform.Position);
        Assert.Equal(0.5f, middle.X, 3);
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitY) > 0.5f);
    }
}
