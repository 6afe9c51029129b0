using System.Numerics;
using Bedside.Engine;
using Bedside.Patients;

namespace Bedside.Desktop.Session;

/// <summary>
/// A scripted player for <c>--autoplay</c>: twice a second it presses, for one frame, on the
/// first patient waiting at reception, through the same input the mouse feeds.
/// </summary>
internal sealed class AutoTapper
{
    private const float Interval = 0.5f;

    private readonly List<ReceptionPosition> positions = [];
    private Scene? scene;
    private float next;

    /// <summary>Called after the window's input is fed and before the step.</summary>
    public void Feed(World world)
    {
        var active = world.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            positions.Clear();
            positions.AddRange(EngineObject.FindObjectsOfType<ReceptionPosition>(true));
        }
        if (Time.GameTime < next || Camera.Main is not { } camera)
            return;
        next = Time.GameTime + Interval;
        for (var i = 0; i < positions.Count; i++)
        {
            if (positions[i].Patient is not { IsWaitingAtReception: true })
                continue;
            var screen = camera.WorldToScreenPoint(positions[i].Transform.Position + new Vector3(0f, 0.9f, 0f));
            world.Input.PressAt(new Vector2(screen.X, screen.Y));
            return;
        }
    }
}
