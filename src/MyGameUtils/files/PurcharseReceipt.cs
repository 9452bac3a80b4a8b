/// <summary>A store purchase receipt handed to the game logic.</summary>
public class PurcharseReceipt
{
    public string Store = "";
    public string TransactionID = "";
    public string Payload = "";
}
