using Tollmere.Platform;
using Vell;

/// <summary>
/// A singleton created on first access on a persistent node. Later copies (for example one placed in a scene that is
/// opened again) destroy their own nodes when they are created, so the first instance stays the only one.
/// </summary>
public class SingletonDonDestoryMono<T> : BaseBehaviour where T : BaseBehaviour
{
    // One engine context's instance; the box is also the lock of its making.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<T?>> s_instance = new(() => new());
    private static T? Held { get => s_instance.Value.Value; set => s_instance.Value.Value = value; }

    private static bool IsLive(T? c) => c != null && !c.IsDestroyed && c.Node.IsLive;

    public static bool HasInstance => IsLive(Held);

    public static T Instance
    {
        get
        {
            if (IsLive(Held)) return Held!;
            lock (s_instance.Value)
            {
                // The creation step runs inside AddComponent and registers the new component.
                var node = VPersistentNode.Create(typeof(T).Name);
                node.AddComponent(typeof(T));
                Held = node.GetComponent<T>();
                Node.DontDestroyOnLoad(node);
            }
            return Held!;
        }
    }

    public override void OnCreate()
    {
        if (!IsLive(Held))
        {
            Held = GetComponent<T>();
            Node.DontDestroyOnLoad(Node);
        }
        else if (!ReferenceEquals(Held, this))
        {
            Node.Destroy(Node);
        }
    }
}
