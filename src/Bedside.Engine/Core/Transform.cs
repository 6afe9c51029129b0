using System.Numerics;

namespace Bedside.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// World space is +Y up, +Z forward and +X right (a positive turn about Y turns forward toward right).
/// World values are cached and recomputed lazily when the transform or a parent changes.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    // The inverse of the world matrix, worked out when first asked for after the world matrix
    // changed: a character walking under a parent sets its world position every frame, and each
    // set goes through the parent's inverse.
    private Matrix4x4 worldToLocal;
    private bool inverseOk;
    private bool inverseDirty = true;
    private int worldVersion;

    /// <summary>Set once a rectangle is attached: changes to this transform then tell the interface layout.</summary>
    internal bool IsRect;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var unit = Unit(value);
            if (localRotation == unit)
                return;
            localRotation = unit;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            // Under a parent scaled to zero every local position lands on the same world point: keep
            // the local one rather than store the NaNs of a failed inversion.
            if (Parent.TryGetWorldToLocal(out var inverse))
                LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Unit(value);
        }
    }

    /// <summary>
    /// World scale along the object's own axes, ignoring the shear that rotated, non-uniformly scaled
    /// parents may add (exact whenever there is none).
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : AxisScales(LocalToWorldMatrix, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            TryGetWorldToLocal(out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>World rotation as Euler angles in degrees (see <see cref="MathEx.ToEuler"/>).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value.X, value.Y, value.Z);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Unit(rotation);
        Changed();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector with scale and rotation applied, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        if (worldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
            Rotation = MathEx.LookRotation(dir, up);
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept. An object moved under an object of another scene, or
    /// from a template into a scene, joins that scene and wakes if it becomes active.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");
        }

        var world = Matrix4x4.Identity;
        var rot = Quaternion.Identity;
        if (worldPositionStays)
        {
            world = LocalToWorldMatrix;
            rot = Rotation;
        }

        var oldScene = GameObject.Scene;
        // The canvases it leaves and the ones it joins both lay out again.
        UI.UISystem.Touch(this);
        if (Parent is not null)
            Parent.children.Remove(this);
        else
            oldScene?.RemoveRoot(GameObject);

        Parent = parent;
        UI.Canvas.TreeChanged();
        var newScene = parent is null ? oldScene : parent.GameObject.Scene;
        if (parent is not null)
            parent.children.Add(this);
        else
            newScene?.AddRoot(GameObject);
        if (newScene != oldScene)
            SetSceneRecursive(newScene);

        // The world matrix is kept as it was: the new local matrix is the old world one seen from the
        // new parent, split into position, rotation and the scale along the object's own axes. Under
        // a parent of zero scale nothing can be kept, and the local values stay.
        if (worldPositionStays && ToParentSpace(world, parent, out var local))
        {
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            localScale = AxisScales(local, localRotation);
            localPosition = local.Translation;
        }
        MarkDirty();
        UI.UISystem.Touch(this);
        Lifecycle.RefreshActivation(GameObject);
        UI.UISystem.Reparented(this);
    }

    /// <summary>Links the hierarchy only: no scene change, no world-value fix-up, no lifecycle calls (used while copying trees).</summary>
    internal void SetParentQuiet(Transform parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent.children.Add(this);
        UI.Canvas.TreeChanged();
        MarkDirty();
    }

    public int GetSiblingIndex() => Parent is null
        ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0
        : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        UI.UISystem.Touch(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>This transform or any descendant with the given name (or path), depth first.</summary>
    public Transform? FindDeep(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var first = nameOrPath[..nameOrPath.IndexOf('/')];
            var start = FindDeep(first);
            return start?.Find(nameOrPath[(first.Length + 1)..]);
        }
        if (Name == nameOrPath)
            return this;
        foreach (var child in children)
        {
            var found = child.FindDeep(nameOrPath);
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == parent)
                return true;
        }
        return false;
    }

    /// <summary>Detaches every child (they become roots of the scene, keeping their world values).</summary>
    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].SetParent(null, true);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (var child in children)
            child.SetSceneRecursive(scene);
    }

    // A quaternion nobody set is all zeros; it (and one that is not a number) counts as no rotation
    // instead of normalising into NaNs that would spread to every child.
    private static Quaternion Unit(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static bool ToParentSpace(Matrix4x4 world, Transform? parent, out Matrix4x4 local)
    {
        local = world;
        if (parent is null)
            return true;
        if (!parent.TryGetWorldToLocal(out var toParent))
            return false;
        local = world * toParent;
        return true;
    }

    // The length of each row of a rotation-and-scale matrix along the axis it stands for, once the rotation is taken out.
    private static Vector3 AxisScales(Matrix4x4 m, Quaternion rotation)
    {
        var undo = Quaternion.Inverse(rotation);
        return new Vector3(
            Vector3.Transform(new Vector3(m.M11, m.M12, m.M13), undo).X,
            Vector3.Transform(new Vector3(m.M21, m.M22, m.M23), undo).Y,
            Vector3.Transform(new Vector3(m.M31, m.M32, m.M33), undo).Z);
    }

    private void Changed()
    {
        MarkDirty();
        if (IsRect)
            UI.UISystem.Moved(this);
    }

    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        foreach (var child in children)
            child.MarkDirty();
    }

    /// <summary>Changes whenever the world placement is worked out anew: what was made from it still holds while it stays the same.</summary>
    internal int WorldVersion
    {
        get
        {
            UpdateWorld();
            return worldVersion;
        }
    }

    /// <summary>The inverse of the world matrix; false (and what the inversion gave) when the matrix has none.</summary>
    private bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        UpdateWorld();
        if (inverseDirty)
        {
            inverseOk = Matrix4x4.Invert(localToWorld, out worldToLocal);
            inverseDirty = false;
        }
        inverse = worldToLocal;
        return inverseOk;
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
            return;
        inverseDirty = true;
        worldVersion++;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
