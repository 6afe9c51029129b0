namespace Bedside.Facilities;

/// <summary>One level-table entry: the value in force at that level and the price of reaching it.</summary>
[Serializable]
public class UpgradeState<U>
{
    public U value = default!;
    public UpgradeInfo.UpgradePriceStruct price;

    public UpgradeState()
    {
    }

    public UpgradeState(U value, UpgradeInfo.UpgradePriceStruct price)
    {
        this.value = value;
        this.price = price;
    }

    public U Value => value;

    public UpgradeInfo.UpgradePriceStruct Price => price;
}

/// <summary>A level entry holding an integer.</summary>
[Serializable]
public class UpgradeState_Int : UpgradeState<int>
{
    public UpgradeState_Int()
    {
    }

    public UpgradeState_Int(int value, UpgradeInfo.UpgradePriceStruct price)
        : base(value, price)
    {
    }
}

/// <summary>A level entry holding a float.</summary>
[Serializable]
public class UpgradeState_Float : UpgradeState<float>
{
    public UpgradeState_Float()
    {
    }

    public UpgradeState_Float(float value, UpgradeInfo.UpgradePriceStruct price)
        : base(value, price)
    {
    }
}

/// <summary>A station level entry: preparation time and item price.</summary>
[Serializable]
public class UpgradeState_Station : UpgradeState<Station.Properties>
{
    public UpgradeState_Station()
    {
    }

    public UpgradeState_Station(Station.Properties value, UpgradeInfo.UpgradePriceStruct price)
        : base(value, price)
    {
    }
}
