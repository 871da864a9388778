namespace Vell.Tollmere;

public enum eItemType
{
    Item01 = 0,
    Item02 = 1,
    Item03 = 2,
    Max = 3,
}
