namespace Bedside.PlayerInput;

/// <summary>
/// Shows a <see cref="TouchIndicator"/> at every new press: each touch in its first frame when
/// <see cref="useTouch"/> is set, else the frame in which mouse button 0 goes down. It sits on an
/// element of the screen-space interface, which becomes the indicators' parent.
/// </summary>
public class TouchIndicatorManager : Behaviour
{
    public TouchIndicator? touchIndicatorTemplate;

    /// <summary>Read touches instead of the mouse.</summary>
    public bool useTouch;

    protected override void Update()
    {
        var template = touchIndicatorTemplate;
        if (!template.IsLive())
            return;
        float width = Math.Max(1, Screen.Width);
        float height = Math.Max(1, Screen.Height);
        if (useTouch)
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase == TouchPhase.Began)
                    template.Create(Transform, new Vector2(touch.Position.X / width, touch.Position.Y / height));
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            var mouse = Input.MousePosition;
            template.Create(Transform, new Vector2(mouse.X / width, mouse.Y / height));
        }
    }
}
