namespace Vell.Tollmere;

[Serializable]
public class TmNetData_Item : TmNetData
{
    public string ItemID = string.Empty;
    public eItemType ItemType;
    public int Count;
}
