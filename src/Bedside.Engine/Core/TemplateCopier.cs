using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bedside.Engine;

/// <summary>Marks a field that copies of a template must not take over (runtime caches, handles); the copy keeps its constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}

/// <summary>
/// Deep copies object trees. Each component is copied field by field: references to objects and
/// components inside the copied tree are remapped to their copies, references outside stay as they
/// are, data assets are shared, lists and arrays are copied element by element, and plain
/// [Serializable] classes are copied recursively. Delegates and other objects are not taken over:
/// the copy keeps what its own constructor made. The plan of each type is worked out once.
/// </summary>
public static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldPlan[]> plans = [];
    private static readonly Dictionary<Type, ValueKind> kinds = [];

    internal static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
        => Instantiate(original, parent, worldPositionStays, position, rotation, out _);

    internal static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot instantiate the destroyed object {original.Name}.");
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Copying fields adds the copies of [Serializable] objects to the map, so walk a snapshot of the component pairs.
        var pairs = new List<(Component Source, Component Target)>();
        foreach (var (source, target) in map)
        {
            if (source is Component sc)
                pairs.Add((sc, (Component)target));
        }
        foreach (var (source, target) in pairs)
            CopyFields(source, target, map);

        // Under a parent the copy joins the parent's scene (none for a template parent); otherwise the active scene.
        var scene = parent is not null ? parent.GameObject.Scene : World.Current?.Scenes.ActiveScene;
        if (parent is not null)
        {
            copy.Transform.SetParentQuiet(parent);
        }
        if (scene is not null)
        {
            if (parent is null)
                scene.AddRoot(copy);
            SetScene(copy, scene);
        }
        // A copy made without a parent stands where the original stands, even when the original is a child.
        if (parent is null ? original.Transform.Parent is not null : worldPositionStays)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        if (position is { } p)
            copy.Transform.Position = p;
        if (rotation is { } r)
            copy.Transform.Rotation = r;

        ComputeActive(copy, parent?.GameObject.ActiveInHierarchy ?? scene is not null);
        Lifecycle.WakeTree(copy);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.ActiveInHierarchy = false;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The enabled flag lives in Behaviour, whose fields the copy plans leave out.
            if (c is Behaviour { Enabled: false })
                ((Behaviour)cc).Enabled = false;
            cc.GameObject = copy;
            copy.components.Add(cc);
            if (cc is UI.RectTransform)
                copy.Transform.IsRect = true;
            map[c] = cc;
        }
        foreach (var child in source.Transform.children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            var childCopy = CopyTree(child.GameObject, map);
            childCopy.Transform.SetParentQuiet(copy.Transform);
        }
        return copy;
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children)
            SetScene(child.GameObject, scene);
    }

    private static void ComputeActive(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf && go.Scene is not null;
        foreach (var child in go.Transform.children)
            ComputeActive(child.GameObject, go.ActiveInHierarchy);
    }

    /// <summary>
    /// Copies the fields of one component onto another of the same type. <paramref name="map"/> maps
    /// originals to copies; copies of [Serializable] objects are added to it, so an object reached
    /// twice (or through a cycle) is copied once.
    /// </summary>
    public static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var plan in PlanOf(source.GetType()))
        {
            var value = plan.Field.GetValue(source);
            if (plan.Kind == ValueKind.Plain)
            {
                plan.Field.SetValue(target, value);
                continue;
            }
            if (TryCopyValue(value, plan.Kind, map, out var copied))
                plan.Field.SetValue(target, copied);
        }
    }

    private static bool TryCopyValue(object? value, ValueKind declaredKind, Dictionary<object, object> map, out object? result)
    {
        result = null;
        if (value is null)
            return true;
        var kind = declaredKind == ValueKind.Dynamic ? KindOf(value.GetType()) : declaredKind;
        switch (kind)
        {
            case ValueKind.Plain:
            case ValueKind.Shared:
                result = value;
                return true;
            case ValueKind.EngineReference:
                result = map.TryGetValue(value, out var mapped) ? mapped : value;
                return true;
            case ValueKind.Array:
            {
                var array = (Array)value;
                var elementType = value.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                var elementKind = KindOf(elementType);
                for (var i = 0; i < array.Length; i++)
                {
                    if (TryCopyValue(array.GetValue(i), elementKind, map, out var e))
                        copy.SetValue(e, i);
                }
                result = copy;
                return true;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elementKind = KindOf(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list)
                {
                    TryCopyValue(item, elementKind, map, out var e);
                    copy.Add(e);
                }
                result = copy;
                return true;
            }
            case ValueKind.Struct:
            {
                // The value arrives boxed and already copied bit for bit; only fields that need remapping change.
                foreach (var plan in PlanOf(value.GetType()))
                {
                    if (plan.Kind != ValueKind.Plain && TryCopyValue(plan.Field.GetValue(value), plan.Kind, map, out var c))
                        plan.Field.SetValue(value, c);
                }
                result = value;
                return true;
            }
            case ValueKind.SerializableObject:
            {
                if (map.TryGetValue(value, out var done))
                {
                    result = done;
                    return true;
                }
                // The constructor runs, so fields that are not copied keep their initial values.
                var type = value.GetType();
                var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                    ? ctor.Invoke(null)
                    : RuntimeHelpers.GetUninitializedObject(type);
                map[value] = copy;
                foreach (var plan in PlanOf(value.GetType()))
                {
                    var v = plan.Field.GetValue(value);
                    if (plan.Kind == ValueKind.Plain)
                        plan.Field.SetValue(copy, v);
                    else if (TryCopyValue(v, plan.Kind, map, out var c))
                        plan.Field.SetValue(copy, c);
                }
                result = copy;
                return true;
            }
            default:
                return false;
        }
    }

    private static FieldPlan[] PlanOf(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out var plan))
                return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.FieldType.IsValueType && f.FieldType != typeof(string))
                    {
                        // Readonly collections made by the constructor stay the copy's own.
                        if (KindOf(f.FieldType) is ValueKind.List or ValueKind.Array or ValueKind.Skip)
                            continue;
                    }
                    if (f.IsDefined(typeof(NonCopiedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute)) && typeof(Delegate).IsAssignableFrom(f.FieldType))
                        continue;
                    var kind = KindOf(f.FieldType);
                    if (kind == ValueKind.Skip)
                        continue;
                    list.Add(new FieldPlan(f, kind));
                }
            }
            plan = [.. list];
            plans[type] = plan;
            return plan;
        }
    }

    private static ValueKind KindOf(Type type)
    {
        lock (kinds)
        {
            if (kinds.TryGetValue(type, out var kind))
                return kind;
            // A struct may reach itself through a list or array of itself; it counts as plain until classified.
            if (type.IsValueType)
                kinds[type] = ValueKind.Plain;
            kind = Classify(type);
            kinds[type] = kind;
            return kind;
        }
    }

    private static ValueKind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return ValueKind.Plain;
        if (type.IsValueType)
        {
            // A struct holding references (or lists, or copied classes) is copied field by field so they are remapped.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (KindOf(f.FieldType) is not (ValueKind.Plain or ValueKind.Skip or ValueKind.Shared))
                    return ValueKind.Struct;
            }
            return ValueKind.Plain;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
            return ValueKind.Skip;
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            return ValueKind.EngineReference;
        if (typeof(DataAsset).IsAssignableFrom(type) || type == typeof(Type))
            return ValueKind.Shared;
        // Collections of things that are not copied (delegates, runtime objects) stay the copy's own.
        if (type.IsArray && type.GetArrayRank() == 1)
            return KindOf(type.GetElementType()!) == ValueKind.Skip ? ValueKind.Skip : ValueKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(type.GetGenericArguments()[0]) == ValueKind.Skip ? ValueKind.Skip : ValueKind.List;
        if (type == typeof(object) || type.IsInterface || type.IsAbstract)
            return ValueKind.Dynamic;
        if (type.IsDefined(typeof(SerializableAttribute), false))
            return ValueKind.SerializableObject;
        return ValueKind.Skip;
    }

    private enum ValueKind
    {
        Plain,
        Shared,
        EngineReference,
        Struct,
        Array,
        List,
        SerializableObject,
        Dynamic,
        Skip,
    }

    private readonly record struct FieldPlan(FieldInfo Field, ValueKind Kind);
}
