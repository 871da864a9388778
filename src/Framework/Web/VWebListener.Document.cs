namespace Vell.Network;

public partial class VWebListener
{
    /// <summary>Names what an API handler serves, for readers of the code; nothing reads it at run time.</summary>
    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public class Document : Attribute
    {
        public Document(string name)
        {
            Name = name;
        }

        public string Name { get; }
    }
}
