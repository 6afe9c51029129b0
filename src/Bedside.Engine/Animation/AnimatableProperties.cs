using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Bedside.Engine.Animation;

/// <summary>
/// A float that clips can animate on an object, for properties the engine's animation does not
/// know itself (an interface alpha, a fill amount, a colour channel). Register one with
/// <see cref="AnimatableProperties.Register(string, IAnimatableFloat)"/>.
/// </summary>
public interface IAnimatableFloat
{
    /// <summary>The thing on <paramref name="target"/> this property drives (usually a component), or null when it has none. Called once when a clip is bound.</summary>
    object? Bind(GameObject target);

    float Get(object bound);

    void Set(object bound, float value);
}

/// <summary>
/// The registry of animatable float properties by name. A name that is not registered may still
/// be animated when it reads "ComponentType.Member" or "ComponentType.Member.channel": the first
/// component of the target whose type (or a base type) has that simple name, and its public
/// field or property of type float, int, bool, <see cref="Color"/>, <see cref="Vector2"/> or
/// <see cref="Vector3"/> (channel x, y, z, r, g, b or a for the last three). Accessors are built
/// once per type and member, so animating does not reflect per frame.
/// </summary>
public static class AnimatableProperties
{
    private static readonly Dictionary<string, IAnimatableFloat> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IAnimatableFloat?> byConvention = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, string), MemberAccessor?> accessors = [];
    private static readonly object gate = new();

    /// <summary>Registers (or replaces) the handler of a property name.</summary>
    public static void Register(string property, IAnimatableFloat handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
            registered[property] = handler;
    }

    /// <summary>Registers a property of the first component of type <typeparamref name="T"/> on the target.</summary>
    public static void Register<T>(string property, Func<T, float> get, Action<T, float> set)
        where T : class
        => Register(property, new ComponentFloat<T>(get, set));

    public static bool Unregister(string property)
    {
        lock (gate)
            return registered.Remove(property);
    }

    /// <summary>The handler for a property name that is not built into the clip player, or null when none fits.</summary>
    public static IAnimatableFloat? Find(string property)
    {
        lock (gate)
        {
            if (registered.TryGetValue(property, out var handler))
                return handler;
            if (!byConvention.TryGetValue(property, out var conventional))
            {
                conventional = ConventionFloat.TryCreate(property);
                byConvention[property] = conventional;
            }
            return conventional;
        }
    }

    internal static MemberAccessor? AccessorFor(Type type, string memberPath)
    {
        lock (gate)
        {
            if (!accessors.TryGetValue((type, memberPath), out var accessor))
            {
                accessor = MemberAccessor.TryCreate(type, memberPath);
                accessors[(type, memberPath)] = accessor;
            }
            return accessor;
        }
    }

    private sealed class ComponentFloat<T>(Func<T, float> get, Action<T, float> set) : IAnimatableFloat
        where T : class
    {
        public object? Bind(GameObject target) => target.GetComponent<T>();

        public float Get(object bound) => get((T)bound);

        public void Set(object bound, float value) => set((T)bound, value);
    }

    // "Type.Member[.channel]" found by reflection on the target's components.
    private sealed class ConventionFloat(string typeName, string memberPath) : IAnimatableFloat
    {

        public static ConventionFloat? TryCreate(string property)
        {
            var dot = property.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0 || dot == property.Length - 1)
                return null;
            return new ConventionFloat(property[..dot], property[(dot + 1)..]);
        }

        public object? Bind(GameObject target)
        {
            foreach (var component in target.Components)
            {
                if (component.IsDestroyed)
                    continue;
                for (var t = component.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                {
                    if (t.Name != typeName)
                        continue;
                    var accessor = AccessorFor(component.GetType(), memberPath);
                    return accessor is null ? null : new BoundMember(component, accessor);
                }
            }
            return null;
        }

        public float Get(object bound)
        {
            var b = (BoundMember)bound;
            return b.Accessor.Get(b.Target);
        }

        public void Set(object bound, float value)
        {
            var b = (BoundMember)bound;
            b.Accessor.Set(b.Target, value);
        }
    }

    private sealed class BoundMember(object target, MemberAccessor accessor)
    {
        public object Target { get; } = target;

        public MemberAccessor Accessor { get; } = accessor;
    }
}

/// <summary>Compiled get and set of one float-like member (or a channel of a vector or colour member) of a type.</summary>
internal sealed class MemberAccessor
{
    private MemberAccessor(Func<object, float> get, Action<object, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, float> Get { get; }

    public Action<object, float> Set { get; }

    public static MemberAccessor? TryCreate(Type type, string memberPath)
    {
        var parts = memberPath.Split('.');
        if (parts.Length is < 1 or > 2)
            return null;
        var member = FindMember(type, parts[0]);
        if (member is null)
            return null;
        var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        if (member is PropertyInfo prop && (!prop.CanRead || !prop.CanWrite || prop.GetSetMethod() is null))
            return null;
        if (member is FieldInfo { IsInitOnly: true })
            return null;

        var obj = Expression.Parameter(typeof(object), "obj");
        var value = Expression.Parameter(typeof(float), "value");
        var typed = Expression.Convert(obj, type);
        var access = Expression.MakeMemberAccess(typed, member);

        if (parts.Length == 1)
        {
            Expression read;
            Expression write;
            if (memberType == typeof(float))
            {
                read = access;
                write = value;
            }
            else if (memberType == typeof(int))
            {
                read = Expression.Convert(access, typeof(float));
                write = Expression.Call(typeof(MathEx).GetMethod(nameof(MathEx.RoundToInt), [typeof(float)])!, value);
            }
            else if (memberType == typeof(bool))
            {
                read = Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f));
                write = Expression.GreaterThan(value, Expression.Constant(0.5f));
            }
            else
            {
                return null;
            }
            var get = Expression.Lambda<Func<object, float>>(read, obj).Compile();
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), obj, value).Compile();
            return new MemberAccessor(get, set);
        }

        var channel = ChannelField(memberType, parts[1]);
        if (channel is null)
            return null;
        // Structs are read, changed in one channel and written back whole.
        var temp = Expression.Variable(memberType, "temp");
        var getChannel = Expression.Lambda<Func<object, float>>(Expression.Field(access, channel), obj).Compile();
        var setChannel = Expression.Lambda<Action<object, float>>(
            Expression.Block(
                [temp],
                Expression.Assign(temp, access),
                Expression.Assign(Expression.Field(temp, channel), value),
                Expression.Assign(access, temp)),
            obj,
            value).Compile();
        return new MemberAccessor(getChannel, setChannel);
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        try
        {
            // The exact name first, so that a field "alpha" beside a property "Alpha" is not ambiguous.
            return (MemberInfo?)type.GetProperty(name, flags) ?? type.GetField(name, flags)
                ?? (MemberInfo?)type.GetProperty(name, flags | BindingFlags.IgnoreCase) ?? type.GetField(name, flags | BindingFlags.IgnoreCase);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    private static FieldInfo? ChannelField(Type memberType, string channel)
    {
        var name = channel.ToUpperInvariant();
        if (memberType == typeof(Color) && name is "R" or "G" or "B" or "A")
            return typeof(Color).GetField(name);
        if ((memberType == typeof(Vector3) && name is "X" or "Y" or "Z") || (memberType == typeof(Vector2) && name is "X" or "Y"))
            return memberType.GetField(name);
        return null;
    }
}
