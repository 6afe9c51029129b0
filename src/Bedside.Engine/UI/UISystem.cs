using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order, with everything the host needs: the screen corners
/// (pixels, origin bottom left, y up), the final colour and the clip rectangle. For a y-down
/// surface use y' = <see cref="Screen.Height"/> − y and negate angles.
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Canvas canvas, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect localRect, Color color, float alphaFactor, bool hasClip, Rect clip)
    {
        Graphic = graphic;
        Canvas = canvas;
        BottomLeft = bl;
        TopLeft = tl;
        TopRight = tr;
        BottomRight = br;
        LocalRect = localRect;
        Color = color;
        AlphaFactor = alphaFactor;
        HasClip = hasClip;
        ClipRect = clip;
    }

    public Graphic Graphic { get; }

    /// <summary>The layer the graphic belongs to (a root canvas, or a canvas that overrides sorting).</summary>
    public Canvas Canvas { get; }

    public int SortingOrder => Canvas.SortingOrder;

    public Vector2 BottomLeft { get; }

    public Vector2 TopLeft { get; }

    public Vector2 TopRight { get; }

    public Vector2 BottomRight { get; }

    /// <summary>The element's rectangle in its local space (canvas units, origin at the pivot).</summary>
    public Rect LocalRect { get; }

    /// <summary>Final colour: the graphic's colour with transitions and canvas-group alpha applied.</summary>
    public Color Color { get; }

    /// <summary>The alpha multiplier applied on top of the graphic's own colour alpha (groups, transition, check-mark visibility).</summary>
    public float AlphaFactor { get; }

    /// <summary>True when a mask above clips the drawing to <see cref="ClipRect"/> (screen pixels).</summary>
    public bool HasClip { get; }

    public Rect ClipRect { get; }

    public Image? Image => Graphic as Image;

    public Label? Label => Graphic as Label;

    public Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>Width and height in pixels along the element's own axes.</summary>
    public Vector2 Size => new(Vector2.Distance(BottomLeft, BottomRight), Vector2.Distance(BottomLeft, TopLeft));

    /// <summary>Pixels per canvas unit along the element's own axes (font size in pixels = resolved font size × Scale.Y).</summary>
    public Vector2 Scale => new(
        LocalRect.Width != 0 ? Size.X / MathF.Abs(LocalRect.Width) : 0f,
        LocalRect.Height != 0 ? Size.Y / MathF.Abs(LocalRect.Height) : 0f);

    /// <summary>Turn of the element in degrees, counter-clockwise with y up (0 for upright elements).</summary>
    public float Rotation
    {
        get
        {
            var d = BottomRight - BottomLeft;
            return d == Vector2.Zero ? 0f : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
    }

    /// <summary>The axis-aligned screen rectangle around the corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The screen point at normalised coordinates of the rectangle (0,0 bottom left, 1,1 top right).</summary>
    public Vector2 MapNormalized(Vector2 uv)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, uv.X);
        var top = Vector2.Lerp(TopLeft, TopRight, uv.X);
        return Vector2.Lerp(bottom, top, uv.Y);
    }

    /// <summary>The screen point of a point given in local canvas units from the rectangle's top-left corner, x right and y down (text segments).</summary>
    public Vector2 MapFromTopLeft(float x, float y)
    {
        var r = LocalRect;
        return MapNormalized(new Vector2(r.Width != 0 ? x / r.Width : 0f, r.Height != 0 ? 1f - y / r.Height : 1f));
    }

    /// <summary>The final colour of a label run: its tag colour (or the label's), tinted, with the alpha factor applied.</summary>
    public Color RunColor(in TextRun run)
    {
        if (!run.HasColor)
            return Color;
        var tint = Graphic.Tint;
        var c = run.Color;
        return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * AlphaFactor);
    }
}

/// <summary>A component whose state the interface layout reads: switching it on or off lays its canvas out again.</summary>
internal interface ILayoutPart
{
}

/// <summary>
/// The interface passes of a world: lays out the canvases (writing element positions into their
/// transforms), keeps the draw order, answers raycasts and moves world-anchored panels at the end
/// of each frame. Created by the first canvas that is enabled.
/// </summary>
/// <remarks>
/// A layer is laid out again only when something below it changed since its last layout: a
/// rectangle or its transform, an object switched on or off, a graphic, control, mask, group or
/// canvas switched on or off or changed, or the screen size. Every change marks the canvases above
/// it (<see cref="Touch"/>); raycasts, pointer handling and drawing in between reuse the last
/// layout, so a frame lays out at most once unless something changes between its passes.
/// </remarks>
public sealed class UISystem : EngineSystem
{
    // Bumped by every change below a canvas, in any world of this thread; a system whose last
    // layout saw the current value has nothing to do.
    [ThreadStatic]
    private static int changes;

    // Bumped when the set or order of layers may have changed: a canvas switched on or off, added or
    // removed, re-sorted, or moved in the hierarchy. Other changes leave the layer list as it is.
    [ThreadStatic]
    private static int layerChanges;

    // Changes made by the layout itself (it writes positions into transforms) are its own.
    [ThreadStatic]
    private static int layingOut;

    private readonly List<Canvas> layers = [];
    private readonly List<bool> dirtyLayers = [];

    // Root canvases placed under ordinary objects: they lay out again whenever that object moved.
    private readonly List<Canvas> placedLayers = [];
    private World? world;
    private int seenChanges = -1;
    private int seenLayerChanges = -1;
    private int seenWidth = -1;
    private float seenUserScale = 1f;
    private int seenHeight = -1;

    /// <summary>The system of the current world (created on first use).</summary>
    public static UISystem? Current => World.Current?.GetSystem<UISystem>();

    public override int Order => -1000;

    /// <summary>Layouts run so far (for tests of the change tracking).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Layers laid out so far, counting each layer of each layout.</summary>
    public int LayerLayoutCount { get; private set; }

    /// <summary>Searches for the layers so far (for tests of the change tracking).</summary>
    public int LayerSearchCount { get; private set; }

    /// <summary>Marks every canvas above (and on) <paramref name="transform"/> for a new layout.</summary>
    internal static void Touch(Transform transform) => MarkCanvases(transform, moved: false);

    /// <summary>The layers must be found again before the next layout: a canvas came, went or was re-sorted.</summary>
    internal static void LayersChanged() => layerChanges++;

    /// <summary>
    /// <paramref name="transform"/> has moved in the hierarchy: the canvases below it may have
    /// become layers or stopped being ones, or now sit under an ordinary object.
    /// </summary>
    internal static void Reparented(Transform transform)
    {
        if (transform.GameObject.ActiveInHierarchy && HasEnabledCanvas(transform))
            layerChanges++;
    }

    private static bool HasEnabledCanvas(Transform transform)
    {
        var components = transform.GameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true })
                return true;
        }
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveInHierarchy && HasEnabledCanvas(children[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// An element (and what is below it) moved or turned without changing size. The layout keeps
    /// rectangles in the elements' own space and the draw list and raycasts read where elements
    /// are, so a move needs no new layout, except in a layer whose last layout placed something by
    /// position: a mask's clip or a press scale's pivot.
    /// </summary>
    internal static void Moved(Transform transform) => MarkCanvases(transform, moved: true);

    private static void MarkCanvases(Transform transform, bool moved)
    {
        if (layingOut > 0)
            return;
        var found = false;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            var layer = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Canvas c)
                    continue;
                layer |= c.OverrideSorting;
                if (moved && !c.MovesNeedLayout)
                    continue;
                c.LayoutDirty = true;
                found = true;
            }
            // A canvas that sorts on its own is laid out apart: what changes in it leaves the layers above alone.
            if (layer)
                break;
        }
        if (found)
            changes++;
    }

    /// <summary>Sets a field the layout reads and marks the canvases above its owner when the value differs.</summary>
    internal static void Change<T>(ref T field, T value, Component owner)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (owner.GameObject is { } go)
            Touch(go.Transform);
    }

    /// <summary>Lays out the canvases that changed since their last layout (all of them with <paramref name="force"/>) and rebuilds the draw order.</summary>
    public void Refresh(bool force = false)
    {
        world ??= World.Current;
        if (world is null)
            return;
        var screenChanged = Screen.Width != seenWidth || Screen.Height != seenHeight || CanvasScaler.UserScale != seenUserScale;
        var changed = force || screenChanged || seenChanges != changes;
        if (!changed && !AnyPlacedLayerMoved())
            return;
        seenWidth = Screen.Width;
        seenHeight = Screen.Height;
        seenUserScale = CanvasScaler.UserScale;
        if (force || seenLayerChanges != layerChanges)
        {
            seenLayerChanges = layerChanges;
            FindLayers();
        }

        // Which layers lay out: those marked, a canvas placed under an ordinary object that moved,
        // and a nested layer whenever a canvas above it is marked. All marks are read before any is
        // cleared. When only placed canvases moved, the layers and the other marks stand as they are.
        dirtyLayers.Clear();
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var dirty = force || screenChanged || layer.LayoutDirty;
            if (layer.IsPlaced)
            {
                // A layer whose last layout found nothing to draw has nothing to carry along: it
                // stays empty until something below it changes, and that marks it.
                dirty |= layer.LayoutEntries.Count > 0 && (layer.Transform.Parent is not { } parent || parent.LocalToWorldMatrix != layer.SyncedParent);
            }
            else if (changed && !dirty && !layer.IsRootCanvas)
            {
                for (var above = layer.CanvasAbove; above is not null && !dirty; above = above.CanvasAbove)
                    dirty = above.LayoutDirty;
            }
            dirtyLayers.Add(dirty);
        }
        for (var i = 0; i < layers.Count; i++)
            layers[i].LayoutDirty = false;

        layingOut++;
        try
        {
            LayoutCount++;
            for (var i = 0; i < layers.Count; i++)
            {
                if (!dirtyLayers[i])
                    continue;
                var layer = layers[i];
                LayerLayoutCount++;
                layer.LayoutEntries.Clear();
                var state = WalkState.Initial;
                Rect parentRect = default;
                if (!layer.IsRootCanvas)
                {
                    state = InheritedState(layer.GameObject);
                    parentRect = layer.RectTransform.ParentRectTransform?.SyncUp() ?? default;
                }
                Visit(layer.GameObject, parentRect, state, layer, true);
                var placedByPosition = false;
                var entries = layer.LayoutEntries;
                for (var e = 0; e < entries.Count && !placedByPosition; e++)
                    placedByPosition = entries[e].HasClip || entries[e].Scale != 1f;
                layer.MovesNeedLayout = placedByPosition;
            }
        }
        finally
        {
            layingOut--;
        }
        seenChanges = changes;
    }

    // The layers in draw order, and which of them are placed under ordinary objects.
    private void FindLayers()
    {
        LayerSearchCount++;
        layers.Clear();
        placedLayers.Clear();
        var canvases = world!.Enabled<Canvas>();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsLayer(c))
                continue;
            // Stable insertion by sorting order: equal orders keep the order they were enabled in.
            var at = layers.Count;
            while (at > 0 && layers[at - 1].SortingOrder > c.SortingOrder)
                at--;
            layers.Insert(at, c);
            c.IsPlaced = c.Transform.Parent is not null && c.IsRootCanvas;
            if (c.IsPlaced)
                placedLayers.Add(c);
        }
    }

    private bool AnyPlacedLayerMoved()
    {
        for (var i = 0; i < placedLayers.Count; i++)
        {
            var layer = placedLayers[i];
            if (layer.LayoutEntries.Count > 0 && (layer.Transform.Parent is not { } parent || parent.LocalToWorldMatrix != layer.SyncedParent))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Lays out every canvas and appends one item per visible graphic to <paramref name="items"/>
    /// in draw order (back to front): layers by ascending sorting order, within a layer parents
    /// before children and earlier siblings before later ones. Labels are laid out on the way.
    /// </summary>
    public void CollectDrawables(List<UIDrawItem> items)
    {
        Refresh();
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var l = 0; l < layers.Count; l++)
        {
            var entries = layers[l].LayoutEntries;
            for (var i = 0; i < entries.Count; i++)
                items.Add(DrawItem(entries[i], corners));
        }
    }

    private static UIDrawItem DrawItem(in Entry e, Span<Vector3> corners)
    {
        var g = e.Graphic;
        var r = e.Rect;
        if (g is Label label)
            label.EnsureLayout(r.Size);
        var m = g.Transform.LocalToWorldMatrix;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
        for (var k = 0; k < 4; k++)
        {
            var w = Vector3.Transform(corners[k], m);
            corners[k] = new Vector3(new Vector2(w.X, w.Y) * e.Scale + e.Offset, 0);
        }
        var tint = g.Tint;
        var c = g.Color;
        var factor = tint.A * g.VisibilityAlpha * e.Alpha;
        var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * factor);
        return new UIDrawItem(g, e.Layer, Flat(corners[0]), Flat(corners[1]), Flat(corners[2]), Flat(corners[3]), r, color, factor, e.HasClip, e.Clip);
    }

    /// <summary>Appends the raycast targets under a screen point, front-most first (optionally only those below <paramref name="under"/>).</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results, Transform? under = null)
        => Cast(screenPoint, results, under, false);

    /// <summary>True when any raycast target lies under a screen point (optionally only below <paramref name="under"/>).</summary>
    public bool RaycastAny(Vector2 screenPoint, Transform? under = null) => Cast(screenPoint, null, under, true);

    public override void EndOfFrame()
    {
        // After every after-all-updates call, so a camera moved there is followed without a frame of lag.
        var w = world ?? World.Current;
        if (w is null)
            return;
        var panels = w.Enabled<WorldAnchoredPanel>();
        for (var i = 0; i < panels.Count; i++)
            panels[i].Refresh();
    }

    /// <summary>The product of the alphas of the canvas groups above (and on) an object, up to the first that ignores its parents.</summary>
    internal static float GroupAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups)
                        return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when a canvas group above (or on) an object is not interactable, up to the first that ignores its parents.</summary>
    internal static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    private bool Cast(Vector2 point, List<RaycastResult>? results, Transform? under, bool any)
    {
        Refresh();
        // Front-most first: the last layer's last entry is the top of the draw order.
        var index = 0;
        for (var l = 0; l < layers.Count; l++)
            index += layers[l].LayoutEntries.Count;
        for (var l = layers.Count - 1; l >= 0; l--)
        {
            var entries = layers[l].LayoutEntries;
            index -= entries.Count;
            if (Cast(entries, index, point, results, under, any))
                return true;
        }
        return results is { Count: > 0 };
    }

    // One layer's entries, back to front reversed; true when asked for any hit and one was found.
    private static bool Cast(List<Entry> entries, int firstIndex, Vector2 point, List<RaycastResult>? results, Transform? under, bool any)
    {
        for (var i = entries.Count - 1; i >= 0 && i < entries.Count; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || !e.BlocksRaycasts)
                continue;
            if (e.HasClip && !e.Clip.Contains(point))
                continue;
            if (under is not null && !g.Transform.IsChildOf(under))
                continue;
            if (!RectTransformUtility.TryInvert(g.Transform.LocalToWorldMatrix, point, out var local) || !e.Rect.Contains(local))
                continue;
            if (!PassesFilters(g.GameObject, e.Layer.GameObject, point))
                continue;
            if (any)
                return true;
            results!.Add(new RaycastResult(g.GameObject, g, e.Layer, e.Layer.SortingOrder, firstIndex + i, point));
        }
        return false;
    }

    private static bool PassesFilters(GameObject go, GameObject layerRoot, Vector2 point)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is ICanvasRaycastFilter filter && (c is not Behaviour b || b.IsActiveAndEnabled) && !filter.IsRaycastLocationValid(point))
                    return false;
            }
            if (t.GameObject == layerRoot)
                break;
        }
        return true;
    }

    // A layer is a root canvas, or a canvas that sorts on its own below enabled canvases.
    private static bool IsLayer(Canvas c)
    {
        var above = c.CanvasAbove;
        if (above is null)
            return true;
        if (!c.OverrideSorting)
            return false;
        for (; above is not null; above = above.CanvasAbove)
        {
            if (!above.IsActiveAndEnabled)
                return false;
        }
        return true;
    }

    private static WalkState InheritedState(GameObject go)
    {
        var state = WalkState.Initial;
        var parent = go.Transform.Parent;
        if (parent is null)
            return state;
        state.Alpha = GroupAlpha(parent.GameObject);
        state.Interactable = GroupsAllowInteraction(parent.GameObject);
        for (var t = parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false })
                    state.BlocksRaycasts = false;
            }
        }
        return state;
    }

    private void Visit(GameObject go, in Rect parentRect, WalkState state, Canvas layer, bool isLayerRoot)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.components;
        RectTransform? rt = null;
        Canvas? canvas = null;
        var hasGraphic = false;
        var hasSelectable = false;
        var hasMask = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r when !r.IsDestroyed:
                    rt ??= r;
                    break;
                case Canvas c when !c.IsDestroyed:
                    canvas ??= c;
                    break;
                case Graphic { IsActiveAndEnabled: true }:
                    hasGraphic = true;
                    break;
                case Selectable { IsActiveAndEnabled: true }:
                    hasSelectable = true;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    hasMask = true;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    state.Alpha = g.IgnoreParentGroups ? g.Alpha : state.Alpha * g.Alpha;
                    state.Interactable = g.IgnoreParentGroups ? g.Interactable : state.Interactable && g.Interactable;
                    state.BlocksRaycasts = g.IgnoreParentGroups ? g.BlocksRaycasts : state.BlocksRaycasts && g.BlocksRaycasts;
                    break;
            }
        }
        if (canvas is not null && !isLayerRoot)
        {
            if (!canvas.IsActiveAndEnabled || canvas.OverrideSorting)
                return;
            // A nested canvas that does not sort on its own is part of this layer, laid out with it.
            canvas.LayoutDirty = false;
            canvas.MovesNeedLayout = false;
        }
        if (rt is null && hasGraphic)
            rt = RectTransform.Of(go);

        Rect own = default;
        if (rt is not null)
        {
            own = isLayerRoot && canvas is not null && canvas.IsRootCanvas ? rt.SyncRootCanvas(canvas) : rt.Sync(parentRect);
            if (rt.Culled)
                return;
        }

        if (hasSelectable)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsActiveAndEnabled: true } s)
                    s.ApplyVisual(s.Interactable && state.Interactable);
            }
        }

        if (rt is not null && rt.PressScale != 1f)
        {
            // Scale the picture of this subtree about the rectangle's centre, as mapped by any outer press scale.
            var p = go.Transform.TransformPoint(new Vector3(own.Center, 0f));
            var pivot = new Vector2(p.X, p.Y) * state.Scale + state.Offset;
            var s = rt.PressScale;
            state.Scale *= s;
            state.Offset = state.Offset * s + pivot * (1 - s);
        }

        if (hasMask && rt is not null)
        {
            var bounds = rt.GetScreenRect();
            state.Clip = state.HasClip ? Rect.Intersect(state.Clip, bounds) : bounds;
            state.HasClip = true;
        }

        if (hasGraphic)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                    layer.LayoutEntries.Add(new Entry(g, layer, own, state));
            }
        }

        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, own, state, layer, false);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    internal struct WalkState
    {
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        public float Scale;
        public Vector2 Offset;
        public bool HasClip;
        public Rect Clip;

        public static WalkState Initial => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true, Scale = 1f };
    }

    /// <summary>One graphic found by a layout: its layer, its rectangle and what the groups and masks above made of it.</summary>
    internal readonly struct Entry(Graphic graphic, Canvas layer, Rect rect, WalkState state)
    {
        public readonly Graphic Graphic = graphic;
        public readonly Canvas Layer = layer;
        public readonly Rect Rect = rect;
        public readonly float Alpha = state.Alpha;
        public readonly bool BlocksRaycasts = state.BlocksRaycasts;
        public readonly float Scale = state.Scale;
        public readonly Vector2 Offset = state.Offset;
        public readonly bool HasClip = state.HasClip;
        public readonly Rect Clip = state.Clip;
    }
}
