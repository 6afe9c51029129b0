using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>Builds common interface objects for scene builders, templates and tests.</summary>
public static class UIFactory
{
    /// <summary>
    /// A screen-space canvas with a scaler matching a reference resolution (width and height
    /// blended by <paramref name="matchWidthOrHeight"/>) and a raycaster, in <paramref name="scene"/>
    /// (the active scene when null; a template when there is none).
    /// </summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, Scene? scene = null)
    {
        scene ??= World.Current?.Scenes.ActiveScene;
        var go = scene is null ? GameObject.CreateTemplate(name) : GameObject.CreateIn(scene, name);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/> (in the parent's scene, or a template part).</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2? size = null)
    {
        var scene = parent.GameObject.Scene;
        var go = scene is null ? GameObject.CreateTemplate(name) : GameObject.CreateIn(scene, name);
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        if (size is { } s)
            rt.SizeDelta = s;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        var rt = CreateElement(parent, name, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rt = CreateElement(parent, name, size ?? new Vector2(400f, 80f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption label as its child (named "Label").</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Vector2? size = null, Color? color = null)
    {
        var image = CreateImage(parent, name, color ?? new Color(1f, 1f, 1f, 1f), null, size ?? new Vector2(320f, 100f));
        image.CornerRadius = 20f;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = CreateLabel(image.Transform, "Label", caption);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A horizontal slider: a background, a fill area with its fill, and a handle area with its handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2? size = null)
    {
        var root = CreateElement(parent, name, size ?? new Vector2(480f, 48f));
        var background = CreateImage(root.Transform, "Background", new Color(0.8f, 0.8f, 0.8f, 1f));
        background.RectTransform.Stretch();
        background.CornerRadius = 12f;

        var fillArea = CreateElement(root.Transform, "Fill Area");
        fillArea.Stretch();
        var fill = CreateImage(fillArea.Transform, "Fill", new Color(0.3f, 0.7f, 0.4f, 1f));
        fill.RectTransform.Stretch();
        fill.CornerRadius = 12f;
        fill.RaycastTarget = false;

        var handleArea = CreateElement(root.Transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = CreateImage(handleArea.Transform, "Handle", new Color(1f, 1f, 1f, 1f));
        handle.RectTransform.SizeDelta = new Vector2(48f, 16f);
        handle.CornerRadius = 24f;

        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        return slider;
    }

    /// <summary>A toggle: a background box (the transition's target) with a check mark as its child.</summary>
    public static Toggle CreateToggle(Transform parent, string name, bool isOn = false, Vector2? size = null)
    {
        var background = CreateImage(parent, name, new Color(1f, 1f, 1f, 1f), null, size ?? new Vector2(64f, 64f));
        background.CornerRadius = 12f;
        var check = CreateImage(background.Transform, "Checkmark", new Color(0.2f, 0.6f, 0.3f, 1f));
        check.RectTransform.Stretch();
        check.RectTransform.OffsetMin = new Vector2(10f, 10f);
        check.RectTransform.OffsetMax = new Vector2(-10f, -10f);
        check.CornerRadius = 8f;
        check.RaycastTarget = false;
        var toggle = background.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
