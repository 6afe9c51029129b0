using Bedside.Core;

namespace Bedside.Economy;

/// <summary>The saved money counter behind the plain money text.</summary>
public class Cash : SimpleGameResource<Cash, int>
{
    public override string PrefsKey => SaveKeys.PlayerMoney;

    // Stored money below nothing is shown as nothing.
    public override int LoadValue() => Math.Max(0, Prefs.GetInt(PrefsKey, defaultValue));

    public override void SaveValue() => Prefs.SetInt(PrefsKey, _value);
}
