namespace Kubrino.Platform;

/// <summary>
/// One-per-scene component: <see cref="Instance"/> is the known instance, else one found in the
/// scene, else a new object "[@TypeName]" carrying a new one; nothing while the application is not running.
/// </summary>
public abstract class SingletonMono<T> : MonoBehaviour where T : SingletonMono<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (!Application.isPlaying) return null;
            if (_instance == null) _instance = FindObjectOfType<T>(includeInactive: true);
            if (_instance == null)
            {
                var go = new GameObject("[@" + typeof(T).Name + "]");
                _instance = (T)go.AddComponent(typeof(T));
            }
            return _instance;
        }
    }

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance => _instance != null || FindObjectOfType<T>(includeInactive: true) != null;

    protected override void Awake()
    {
        if (_instance == null) _instance = (T)this;
    }
}
