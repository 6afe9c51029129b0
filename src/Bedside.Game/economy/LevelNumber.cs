using Bedside.Core;

namespace Bedside.Economy;

/// <summary>The saved level number, counted from 1, that selects the scene of the level flow.</summary>
public class LevelNumber : GameResource<int>
{
    public override string PrefsKey => SaveKeys.LevelNumber;

    /// <summary>The value of the registry's <see cref="GameResourceManager.levelNumber"/>.</summary>
    public static int Value
    {
        get => Registered.value;
        set => Registered.value = value;
    }

    private static LevelNumber Registered
    {
        get
        {
            var manager = GameResourceManager.Instance;
            if (manager.IsLive() && manager.levelNumber is { } level)
                return level;
            throw new InvalidOperationException("LevelNumber is not registered: no GameResourceManager holding it has been created.");
        }
    }

    public override int LoadValue() => Prefs.GetInt(PrefsKey, defaultValue);

    public override void SaveValue() => Prefs.SetInt(PrefsKey, _value);
}
