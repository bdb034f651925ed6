using Engine;

namespace Game.Foundation.Startup;

/// <summary>A component with one instance for the whole run: found in the loaded scenes or made and kept.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static bool m_ShuttingDown;
    static readonly object m_Lock = new();
    static T? m_Instance;

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (!m_Instance.IsAlive())
                {
                    m_Instance = FindFirst<T>();
                    if (m_Instance == null)
                    {
                        var go = new GameObject(typeof(T).FullName + " (Singleton)");
                        m_Instance = go.AddComponent<T>();
                        DontDestroyOnLoad(go);
                    }
                }
                return m_Instance;
            }
        }
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    // The quit notice comes before the teardown, so a destroy here is a scene change dropping a placed instance:
    // the next call finds or makes another instead of giving none for the rest of the run.
    protected override void OnDestroy()
    {
        lock (m_Lock)
        {
            if (ReferenceEquals(m_Instance, this)) m_Instance = null;
        }
    }

    /// <summary>Back to process start for T (a test starting clean).</summary>
    public static void ResetForTests()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = false;
            m_Instance = null;
        }
    }
}
