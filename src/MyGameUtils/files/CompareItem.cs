/// <summary>One row of a manifest comparison: a path with its old and new digests.</summary>
public class CompareItem
{
    public string ItemName;
    public string OldValue;
    public string NewValue;

    /// <summary>Set by the game logic once the file has been fetched.</summary>
    public bool IsUpdateOver;

    /// <summary>The size from the new manifest; 0 when it had none.</summary>
    public int FileSize;

    public CompareItem(string name, string oldVal, string newVal)
    {
        ItemName = name;
        OldValue = oldVal;
        NewValue = newVal;
    }

    public bool NeedUpdate => !string.Equals(OldValue, NewValue, StringComparison.Ordinal);
}
