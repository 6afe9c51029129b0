namespace Bedside.Economy;

/// <summary>Supplies an id set in the scene (the wallet's save key is built from it).</summary>
public abstract class IDProvider : Behaviour
{
    public abstract string ID { get; }
}

/// <summary>An id given as a plain string in the scene.</summary>
public class IDProvider_String : IDProvider
{
    public string id = "";

    public override string ID => id;
}
