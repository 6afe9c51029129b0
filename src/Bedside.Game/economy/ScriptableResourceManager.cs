using Bedside.Core;

namespace Bedside.Economy;

/// <summary>
/// Shared pointer to the live wallet, so that components need no scene reference to it. Scene
/// building points it at the loaded scene's wallet before anything reads it; game code never writes it.
/// </summary>
public class ScriptableResourceManager : ScriptableValue<ResourceManager?>
{
}
