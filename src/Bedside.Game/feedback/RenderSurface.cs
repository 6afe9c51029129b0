using Bedside.Engine.Physics;

namespace Bedside.Feedback;

/// <summary>
/// A material as the colour and decoration behaviours use it: a main colour, a main texture
/// offset, named vectors and texture offsets for its shader, and a way to copy it.
/// </summary>
/// <remarks>
/// todo: the engine's renderers and materials are not in the engine yet; once they are, they take
/// this place (or are adapted to it) and these behaviours work on them unchanged.
/// </remarks>
public interface IMaterial
{
    string Name { get; }

    /// <summary>The main colour.</summary>
    Color Color { get; set; }

    /// <summary>The offset of the main texture.</summary>
    Vector2 MainTextureOffset { get; set; }

    /// <summary>A new material with the same shader values, not shared with this one.</summary>
    IMaterial Copy();

    Vector4 GetVector(string property);

    void SetVector(string property, Vector4 value);

    Vector2 GetTextureOffset(string property);

    void SetTextureOffset(string property, Vector2 offset);
}

/// <summary>A component that draws its object with a list of shared materials.</summary>
public interface IRenderer
{
    GameObject GameObject { get; }

    /// <summary>The materials it draws with. Reading returns a copy of the list; setting stores a copy.</summary>
    IMaterial[] SharedMaterials { get; set; }

    /// <summary>The first material, or none: read without copying the list.</summary>
    IMaterial? SharedMaterial { get; }

    /// <summary>Whether it casts real-time shadows.</summary>
    bool CastShadows { get; set; }

    /// <summary>World bounds of what it draws.</summary>
    Aabb Bounds { get; }
}

/// <summary>A renderer of a fixed mesh.</summary>
public interface IMeshRenderer : IRenderer
{
}

/// <summary>A renderer of a mesh bent by a skeleton (characters).</summary>
public interface ISkinnedMeshRenderer : IRenderer
{
}
