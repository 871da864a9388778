using Tollmere.Platform;

namespace Vell;

/// <summary>
/// A single component of type T, found in the loaded scenes or created on a persistent node on first use. Once the
/// application quits, <see cref="Instance"/> answers none so that late callers do not bring a new one to life.
/// </summary>
public class VSingleton<T> : Component where T : VSingleton<T>
{
    /// <summary>One engine context's instance (the lock of its making is the holder).</summary>
    private sealed class Holder
    {
        public T? Instance;
        public bool AppIsClosing;
    }

    private static readonly ContextLocal<Holder> s_holder = new(() => new Holder());

    private static T? Held { get => s_holder.Value.Instance; set => s_holder.Value.Instance = value; }

    public static T? Instance
    {
        get
        {
            var holder = s_holder.Value;
            if (holder.AppIsClosing) return null;
            lock (holder)
            {
                if (!IsLive(Held))
                {
                    Held = null;
                    var all = Engine.FindAll<T>();
                    if (all.Count > 0)
                    {
                        Held = all[0];
                        if (all.Count > 1) VLogger.WriteError("There is more than one " + typeof(T).Name + " in the scene.");
                    }
                }
                if (Held == null)
                {
                    var name = typeof(T).FullName ?? typeof(T).Name;
                    var node = Engine.FindNode(name);
                    if (node == null) node = VPersistentNode.Create(name);
                    else Node.DontDestroyOnLoad(node);
                    Held = (T)node.AddComponent(typeof(T));
                }
                return Held;
            }
        }
    }

    private static bool IsLive(T? c) => c != null && !c.IsDestroyed && c.Node.IsLive;

    public override void OnApplicationQuit() => s_holder.Value.AppIsClosing = true;
}
