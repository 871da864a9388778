namespace Vell.Network;

public static partial class VWebBase
{
    /// <summary>A reply held as its status and its data.</summary>
    public class WebJsonResponse<T>
    {
        public string? Result { get; set; }
        public T? Data { get; set; }
    }
}
