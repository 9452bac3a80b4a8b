/// <summary>One named text value of a <see cref="ValueViewBase"/>.</summary>
[Serializable]
public class ViewValueItem
{
    public string Name = "";
    public string Val = "";
}
