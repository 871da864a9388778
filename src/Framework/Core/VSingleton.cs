using Tollmere.Platform;

namespace Vell;

/// <summary>
/// A single component of type T, found in the loaded scenes or created on a persistent node on first use. Once the
/// application quits, <see cref="Instance"/> answers none so that late callers do not bring a new one to life.
/// </summary>
public class VSingleton<T> : Component where T : VSingleton<T>
{
    private static T? _instance;
    private static readonly object _syncobj = new();
    private static bool _appIsClosing;

    static VSingleton()
    {
        Engine.ResetCallbacks += ResetForTests;
    }

    internal static void ResetForTests()
    {
        lock (_syncobj)
        {
            _instance = null;
            _appIsClosing = false;
        }
    }

    public static T? Instance
    {
        get
        {
            if (_appIsClosing) return null;
            lock (_syncobj)
            {
                if (!IsLive(_instance))
                {
                    _instance = null;
                    var all = Engine.FindAll<T>();
                    if (all.Count > 0)
                    {
                        _instance = all[0];
                        if (all.Count > 1) VLogger.WriteError("There is more than one " + typeof(T).Name + " in the scene.");
                    }
                }
                if (_instance == null)
                {
                    var name = typeof(T).FullName ?? typeof(T).Name;
                    var node = Engine.FindNode(name);
                    if (node == null) node = VPersistentNode.Create(name);
                    else Node.DontDestroyOnLoad(node);
                    _instance = (T)node.AddComponent(typeof(T));
                }
                return _instance;
            }
        }
    }

    private static bool IsLive(T? c) => c != null && !c.IsDestroyed && c.Node.IsLive;

    public override void OnApplicationQuit() => _appIsClosing = true;
}
