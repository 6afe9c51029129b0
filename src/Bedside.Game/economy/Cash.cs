using Bedside.Core;
using Bedside.Engine.Storage;

namespace Bedside.Economy;

/// <summary>The saved money counter behind the plain money text.</summary>
public class Cash : SimpleGameResource<Cash, int>
{
    public override string PrefsKey => SaveKeys.PlayerMoney;

    public override int LoadValue() => Prefs.GetInt(PrefsKey, defaultValue);

    public override void SaveValue() => Prefs.SetInt(PrefsKey, _value);
}
