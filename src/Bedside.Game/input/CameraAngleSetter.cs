namespace Bedside.PlayerInput;

/// <summary>An endpoint for designer-wired controls that tilt the camera: the x angle of the local rotation.</summary>
public class CameraAngleSetter : Behaviour
{
    /// <summary>Degrees about the local x axis; writing keeps the y and z angles.</summary>
    public float Angle
    {
        get => Transform.LocalEulerAngles.X;
        set
        {
            var euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(value, euler.Y, euler.Z);
        }
    }
}
