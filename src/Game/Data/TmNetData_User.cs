namespace Vell.Tollmere;

/// <summary>The player's profile (kept with its defaults).</summary>
[Serializable]
public class TmNetData_User : TmNetData
{
    public string UserId = string.Empty;
    public string Password = string.Empty;
    public string School = string.Empty;
    public int Grade = 3;
    public int Class = -1;
    public string Name = string.Empty;
    public int Number = -1;
    public string MyTeacher = string.Empty;
    public int HighScore;
    public int TopDifficulty;
}
