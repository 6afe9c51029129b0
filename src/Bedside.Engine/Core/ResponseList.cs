using System.Reflection;

namespace Bedside.Engine;

/// <summary>What a designer-bound call passes to its method.</summary>
public enum ResponseArgument
{
    /// <summary>The method takes no argument.</summary>
    None,

    /// <summary>The method takes the value the list is raised with (for <see cref="ResponseList{T}"/>).</summary>
    Dynamic,
    Int,
    Float,
    String,
    Bool,

    /// <summary>The method takes <see cref="Response.ObjectArgument"/> (an engine object or a data asset).</summary>
    Object,
}

/// <summary>
/// One designer-bound call: a method by name on a target (a component, a game object or a data asset) with a
/// fixed argument or none. It is data, so template copies carry it and remap its target.
/// </summary>
[Serializable]
public sealed class Response
{
    public object? Target;
    public string Method = "";
    public ResponseArgument Argument;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;
    public object? ObjectArgument;

    private static readonly Dictionary<(Type, string, ResponseArgument, Type?), MethodInfo?> methods = [];

    // The argument array and the last boxed fixed argument, kept: responses run at every payment and hand-over.
    [NonCopied]
    private object?[]? arguments;

    [NonCopied]
    private object? boxed;

    public Response()
    {
    }

    public Response(object target, string method, ResponseArgument argument = ResponseArgument.None)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>Calls the method; a dead target is skipped and a missing method is logged once per call.</summary>
    public void Invoke(object? dynamicValue = null, Type? dynamicType = null)
    {
        if (Target is null || Target is EngineObject { IsDestroyed: true } || string.IsNullOrEmpty(Method))
            return;
        var argType = Argument switch
        {
            ResponseArgument.None => null,
            ResponseArgument.Dynamic => dynamicType ?? dynamicValue?.GetType(),
            ResponseArgument.Int => typeof(int),
            ResponseArgument.Float => typeof(float),
            ResponseArgument.String => typeof(string),
            ResponseArgument.Bool => typeof(bool),
            _ => ObjectArgument?.GetType() ?? typeof(object),
        };
        var method = Resolve(Target.GetType(), Method, Argument, argType);
        if (method is null)
        {
            Log.Error($"Response: {Target.GetType().Name} has no method {Method}({argType?.Name}).");
            return;
        }
        object?[]? args = null;
        if (Argument != ResponseArgument.None)
        {
            // A call made from inside the method it runs takes an array of its own.
            args = arguments ?? new object?[1];
            arguments = null;
            args[0] = Argument switch
            {
                ResponseArgument.Dynamic => dynamicValue,
                ResponseArgument.Int => Box(IntArgument),
                ResponseArgument.Float => Box(FloatArgument),
                ResponseArgument.String => StringArgument,
                ResponseArgument.Bool => Box(BoolArgument),
                _ => ObjectArgument,
            };
        }
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
        finally
        {
            if (args is not null)
            {
                args[0] = null;
                arguments = args;
            }
        }
    }

    // A fixed argument is boxed once while it stays the same.
    private object Box<T>(T value)
        where T : struct, IEquatable<T>
    {
        if (boxed is T last && last.Equals(value))
            return boxed;
        boxed = value;
        return boxed;
    }

    private static MethodInfo? Resolve(Type type, string name, ResponseArgument argument, Type? argType)
    {
        var key = (type, name, argument, argType);
        lock (methods)
        {
            if (methods.TryGetValue(key, out var cached))
                return cached;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name != name)
                    continue;
                var ps = m.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    found = m;
                    break;
                }
            }
            methods[key] = found;
            return found;
        }
    }
}

/// <summary>
/// A designer-configured response list: persistent calls set up by scene building (copied with
/// templates) plus listeners added by code at run time (not copied). A raise in progress runs over
/// the listeners as they were when it began.
/// </summary>
[Serializable]
public class ResponseList
{
    public List<Response> Persistent = [];
    private Action[]? listeners;

    public int ListenerCount => listeners?.Length ?? 0;

    /// <summary>Binds a method by name on a target; returns this list for chaining in scene building.</summary>
    public ResponseList Bind(object target, string method)
        => Add(new Response(target, method));

    public ResponseList Bind(object target, string method, int argument)
        => Add(new Response(target, method, ResponseArgument.Int) { IntArgument = argument });

    public ResponseList Bind(object target, string method, float argument)
        => Add(new Response(target, method, ResponseArgument.Float) { FloatArgument = argument });

    public ResponseList Bind(object target, string method, string argument)
        => Add(new Response(target, method, ResponseArgument.String) { StringArgument = argument });

    public ResponseList Bind(object target, string method, bool argument)
        => Add(new Response(target, method, ResponseArgument.Bool) { BoolArgument = argument });

    public ResponseList BindObject(object target, string method, object argument)
        => Add(new Response(target, method, ResponseArgument.Object) { ObjectArgument = argument });

    private ResponseList Add(Response response)
    {
        Persistent.Add(response);
        return this;
    }

    public void AddListener(Action listener) => Listeners.Add(ref listeners, listener);

    public void RemoveListener(Action listener) => Listeners.Remove(ref listeners, listener);

    public void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        var persistent = Persistent;
        for (var i = 0; i < persistent.Count; i++)
            persistent[i].Invoke();
        var current = listeners;
        if (current is null)
            return;
        foreach (var listener in current)
            listener();
    }
}

/// <summary>A response list raised with a value; persistent calls with <see cref="ResponseArgument.Dynamic"/> receive it.</summary>
[Serializable]
public class ResponseList<T>
{
    public List<Response> Persistent = [];
    private Action<T>[]? listeners;

    public int ListenerCount => listeners?.Length ?? 0;

    public ResponseList<T> Bind(object target, string method, ResponseArgument argument = ResponseArgument.Dynamic)
    {
        Persistent.Add(new Response(target, method, argument));
        return this;
    }

    // The last two values passed to persistent calls, boxed once each: lists such as a working
    // flag are raised with the same few values again and again.
    [NonCopied]
    private object? boxedFirst;

    [NonCopied]
    private object? boxedSecond;

    [NonCopied]
    private T? valueFirst;

    [NonCopied]
    private T? valueSecond;

    public void AddListener(Action<T> listener) => Listeners.Add(ref listeners, listener);

    public void RemoveListener(Action<T> listener) => Listeners.Remove(ref listeners, listener);

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value)
    {
        var persistent = Persistent;
        if (persistent.Count > 0)
        {
            var boxed = Box(value);
            for (var i = 0; i < persistent.Count; i++)
                persistent[i].Invoke(boxed, typeof(T));
        }
        var current = listeners;
        if (current is null)
            return;
        foreach (var listener in current)
            listener(value);
    }

    private object? Box(T value)
    {
        if (!typeof(T).IsValueType || value is null)
            return value;
        var same = EqualityComparer<T>.Default;
        if (boxedFirst is not null && same.Equals(valueFirst, value))
            return boxedFirst;
        if (boxedSecond is not null && same.Equals(valueSecond, value))
            return boxedSecond;
        (valueSecond, boxedSecond) = (valueFirst, boxedFirst);
        valueFirst = value;
        boxedFirst = value;
        return boxedFirst;
    }
}

/// <summary>Copy-on-write listener arrays: a raise walks the array it started with while subscriptions replace it.</summary>
internal static class Listeners
{
    public static void Add<T>(ref T[]? listeners, T listener) => listeners = [.. listeners ?? [], listener];

    public static void Remove<T>(ref T[]? listeners, T listener)
    {
        if (listeners is null)
            return;
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
            return;
        var next = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }
}
