using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Core.Common;

/// <summary>
/// Scene singleton of the common library: finds the first active T in the loaded scenes or makes one that is kept
/// across loads. No duplicate check and no destroyed flag: a manager of an unloaded scene is simply found again.
/// Once the application has begun to quit it returns null, so teardown code never creates new managers.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static readonly object m_Lock = new();
    private static T? m_Instance;
    private static bool m_ShuttingDown;

    static Singleton() => RunStatics.Register(() => { m_Instance = null; m_ShuttingDown = false; });

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown || GameEngine.Current?.Application.IsQuitting == true)
            {
                m_ShuttingDown = true;
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (!m_Instance.IsAlive())
                {
                    m_Instance = FindFirstObjectByType<T>();
                    if (m_Instance == null)
                    {
                        var go = new GameObject(typeof(T).FullName + " (Singleton)");
                        m_Instance = (T)go.AddComponent(typeof(T));
                        DontDestroyOnLoad(go);
                    }
                }
                return m_Instance;
            }
        }
    }
}
