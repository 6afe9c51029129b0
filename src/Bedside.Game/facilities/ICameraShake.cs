namespace Bedside.Facilities;

/// <summary>What the delivery box asks of its camera-shake settings: one shake of the scene's camera.</summary>
/// <remarks>todo: type <see cref="UpgradeBox.cameraShake"/> as the camera-shake settings asset once it lands.</remarks>
public interface ICameraShake
{
    void Shake();
}
