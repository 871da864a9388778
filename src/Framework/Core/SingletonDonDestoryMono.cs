using Tollmere.Platform;
using Vell;

/// <summary>
/// A singleton created on first access on a persistent node. Later copies (for example one placed in a scene that is
/// opened again) destroy their own nodes when they are created, so the first instance stays the only one.
/// </summary>
public class SingletonDonDestoryMono<T> : BaseBehaviour where T : BaseBehaviour
{
    private static readonly object sync = new();
    private static T? instance;

    static SingletonDonDestoryMono()
    {
        Engine.ResetCallbacks += ResetForTests;
    }

    internal static void ResetForTests() => instance = null;

    private static bool IsLive(T? c) => c != null && !c.IsDestroyed && c.Node.IsLive;

    public static bool HasInstance => IsLive(instance);

    public static T Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            lock (sync)
            {
                // The creation step runs inside AddComponent and registers the new component.
                var node = VPersistentNode.Create(typeof(T).Name);
                node.AddComponent(typeof(T));
                instance = node.GetComponent<T>();
                Node.DontDestroyOnLoad(node);
            }
            return instance!;
        }
    }

    public override void OnCreate()
    {
        if (!IsLive(instance))
        {
            instance = GetComponent<T>();
            Node.DontDestroyOnLoad(Node);
        }
        else if (!ReferenceEquals(instance, this))
        {
            Node.Destroy(Node);
        }
    }
}
