using Bedside.Desktop.Assets;

namespace Bedside.Desktop.Rendering;

/// <summary>The renderer's geometry and textures, prepared on the CPU before the window exists.</summary>
public sealed record SceneAssets(MeshData?[] Meshes, MeshData Quad, MipChain Tile, MipChain RoundBlob, MipChain BoxBlob);
