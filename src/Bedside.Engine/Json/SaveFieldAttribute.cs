namespace Bedside.Engine.Json;

/// <summary>
/// Marks a non-public instance field of a plain record to be written and read by
/// <see cref="JsonRecord"/>, as if it were public. Public fields need no mark; a public field
/// marked <see cref="NonSerializedAttribute"/> is left out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SaveFieldAttribute : Attribute
{
}
