using Bedside.Content;
using Bedside.Core;

namespace Bedside.Characters;

/// <summary>
/// One look a character can wear: the model template, its icon, and a lock state with unlock terms
/// saved under keys that start with <see cref="Key"/>. No flow of the game reads or writes the lock
/// state, the counts or the type; every look in a list is dealt regardless of them.
/// </summary>
public class HumanoidGraphicInfo : DataAsset
{
    /// <summary>How a locked look is unlocked.</summary>
    public enum Type
    {
        coin = 0,
        ad = 1,
    }

    /// <summary>The pooled model template; set by template building.</summary>
    [ContentIgnore]
    public HumanoidGraphic? graphicTemplate;

    public Sprite? icon;

    /// <summary>Prefix of the look's saved keys.</summary>
    [UniqueKey]
    public string key = "";

    public bool isLockedByDefault;

    public Type myType = Type.coin;

    public int requiredCoinCount;

    public int requiredWatchCount = 3;

    /// <summary>The pooled model template of this look.</summary>
    public HumanoidGraphic? GraphicTemplate => graphicTemplate;

    public Sprite? Icon => icon;

    public string Key => key;

    public Type MyType => myType;

    public int RequiredCoinCount => requiredCoinCount;

    public int RequiredWatchCount => requiredWatchCount;

    public bool IsAd() => myType == Type.ad;

    /// <summary>Saved under <see cref="Key"/> + "_locked" as 1 or 0; absent, it is <see cref="isLockedByDefault"/>.</summary>
    public bool IsLocked
    {
        get => SaveKeys.GetBool(SaveKeys.Locked(key), isLockedByDefault);
        set => SaveKeys.SetBool(SaveKeys.Locked(key), value);
    }

    /// <summary>Saved under <see cref="Key"/> + "_watchCount"; absent, it is 0.</summary>
    public int WatchCount
    {
        get => Prefs.GetInt(SaveKeys.WatchCount(key), 0);
        set => Prefs.SetInt(SaveKeys.WatchCount(key), value);
    }
}
