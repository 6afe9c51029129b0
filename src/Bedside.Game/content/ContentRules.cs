using System.Reflection;

namespace Bedside.Content;

/// <summary>
/// A check over the whole loaded content, run once every asset has read cleanly and passed its
/// own <see cref="IContentValidated"/> checks. A rule names each fault through the callback and
/// goes on, so one load reports them all. Rules are found in the game's assembly like asset types
/// are: a class that implements this interface with a parameterless constructor takes part.
/// </summary>
public interface IContentRule
{
    void Check(GameContent content, Action<ContentError> report);
}

/// <summary>
/// Numbers that stop a ward when they are zero or less: every content field whose name ends in
/// "speed", "duration" or "interval", and every item price, must be above zero; other prices (the
/// numbers under a field whose name ends in "price") must not be below zero. Found by name so that a field added later is checked without a word here.
/// </summary>
public sealed class PositiveValueRule : IContentRule
{
    public void Check(GameContent content, Action<ContentError> report)
    {
        ArgumentNullException.ThrowIfNull(content);
        ContentWalk.Values(content, (file, path, name, value) =>
        {
            if (value is not (int or float or double))
                return;
            var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            if (MustBePositive(name) && !(number > 0))
                report(new ContentError(file, path, FormattableString.Invariant($"must be above zero, found {number}: nothing moves or pays at that value")));
            else if (IsPrice(path) && number < 0)
                report(new ContentError(file, path, FormattableString.Invariant($"a price cannot be below zero, found {number}")));
        });
    }

    // A number under a field named as a price ("price.coin" of a level) is a price too.
    private static bool IsPrice(string path) => path.Split('.').Any(segment => segment.Split('[')[0].EndsWith("price", StringComparison.OrdinalIgnoreCase));

    private static bool MustBePositive(string name)
        => name.EndsWith("speed", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("duration", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("interval", StringComparison.OrdinalIgnoreCase)
        || name.Equals("itemPrice", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// Every icon the content names (a picture field, or a text field whose name ends in "icon") must
/// be one the host draws. The host lists its icons in
/// <see cref="KnownIcons"/> before it loads the content; with no list (headless tools) the rule
/// checks nothing.
/// </summary>
public sealed class IconNameRule : IContentRule
{
    /// <summary>The names of the icons the host can draw, or null when no host said.</summary>
    public static IReadOnlySet<string>? KnownIcons { get; set; }

    public void Check(GameContent content, Action<ContentError> report)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (KnownIcons is not { } known)
            return;
        ContentWalk.Values(content, (file, path, name, value) =>
        {
            // A picture field, or a text field named after the icon it shows (left empty, none).
            var icon = value switch
            {
                Sprite sprite => sprite.name,
                string text when name.EndsWith("icon", StringComparison.OrdinalIgnoreCase) => text,
                _ => "",
            };
            if (icon.Length > 0 && !known.Contains(icon))
                report(new ContentError(file, path, $"unknown icon '{icon}' (known icons: {string.Join(", ", known.Order(StringComparer.Ordinal))})"));
        });
    }
}

/// <summary>Visits every value that content set, asset by asset, with the place it was set at.</summary>
internal static class ContentWalk
{
    /// <summary>Calls <paramref name="visit"/> with (file, path, field name, value) for every field of every asset and of the records and lists below it; references to other assets are not followed.</summary>
    public static void Values(GameContent content, Action<string, string, string, object?> visit)
    {
        foreach (var asset in content.Assets)
        {
            var (file, path) = content.PlaceOf(asset);
            Record(asset, path, file, visit);
        }
    }

    private static void Record(object target, string path, string file, Action<string, string, string, object?> visit)
    {
        foreach (var field in TypePlan.For(target.GetType()).Fields)
        {
            var value = field.Field.GetValue(target);
            Value(value, ContentReader.Join(path, field.Name), field.Name, file, visit);
        }
    }

    private static void Value(object? value, string path, string name, string file, Action<string, string, string, object?> visit)
    {
        visit(file, path, name, value);
        switch (value)
        {
            case null or DataAsset or string or Sprite:
                return;
            case IList list:
                for (var i = 0; i < list.Count; i++)
                    Value(list[i], path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", name, file, visit);
                return;
            default:
                if (IsRecord(value.GetType()))
                    Record(value, path, file, visit);
                return;
        }
    }

    // The records content fills field by field (classes and structs of the game), not the engine's values such as vectors and colours.
    private static bool IsRecord(Type type) => !type.IsPrimitive && !type.IsEnum && type.IsDefined(typeof(SerializableAttribute), false)
        && type.Namespace?.StartsWith("Bedside.", StringComparison.Ordinal) == true && !type.Namespace.StartsWith("Bedside.Engine", StringComparison.Ordinal);

    /// <summary>The rules of the assembly, one instance each.</summary>
    public static IReadOnlyList<IContentRule> RulesIn(Assembly assembly)
        => [.. assembly.GetTypes()
            .Where(t => typeof(IContentRule).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IContentRule)Activator.CreateInstance(t)!)];
}
