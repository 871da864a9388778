/// <summary>The service's error reply body.</summary>
public class ErrorJson
{
    public string timestamp = "";
    public int status;
    public string error = "";
    public string path = "";
}
