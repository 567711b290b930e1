namespace Mergefall.Game.Services;

/// <summary>The sample record of the data-file service: records with the same item name are the same record.</summary>
public class ExampleJSONData : IComparable<ExampleJSONData>
{
    public string itemName = "";

    public ExampleJSONData()
    {
    }

    public ExampleJSONData(string itemName) => this.itemName = itemName;

    /// <summary>1 when both item names are equal, else 0.</summary>
    public int CompareTo(ExampleJSONData? other) => other != null && itemName == other.itemName ? 1 : 0;
}
