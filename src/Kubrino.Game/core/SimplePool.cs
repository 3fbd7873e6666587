namespace Kubrino.Game;

/// <summary>
/// Object pool keyed by template object. Blocks, trails and win effects are only ever created
/// through <see cref="Spawn"/> and put away through <see cref="Despawn"/>, so level builds reuse
/// parked instances instead of instantiating new ones.
/// </summary>
public static class SimplePool
{
    public const int DEFAULT_POOL_SIZE = 3;

    /// <summary>One pool per template object, created on first use.</summary>
    public static Dictionary<GameObject, Pool>? pools;

    static SimplePool() => Engine.resetting += () => pools = null;

    /// <summary>The instances of one template: a stack of parked ones, last parked first reused.</summary>
    public sealed class Pool
    {
        public int nextId = 1;
        public readonly Stack<GameObject> inactive;
        public readonly GameObject template;

        public Pool(GameObject template, int initialQty)
        {
            this.template = template;
            inactive = new Stack<GameObject>(Math.Max(0, initialQty));
        }

        public GameObject Spawn(Vector3 pos, Quaternion rot)
        {
            GameObject? obj = null;
            while (obj == null && inactive.Count > 0)
                obj = inactive.Pop(); // an instance destroyed while parked compares equal to null: skip it
            if (obj == null)
            {
                obj = EngineObject.Instantiate(template, pos, rot);
                obj.name = template.name + " (" + nextId++ + ")";
            }
            // A template that is itself a pooled instance brings a copied member: repoint it.
            var member = obj.GetComponent<PoolMember>() ?? obj.AddComponent<PoolMember>();
            member.myPool = this;
            member.parked = false;
            obj.transform.position = pos;
            obj.transform.rotation = rot;
            obj.SetActive(true);
            return obj;
        }

        public void Despawn(GameObject obj, PoolMember member)
        {
            if (member.parked)
            {
                // Pushing it twice would hand the same object out as two instances later.
                Debug.LogWarning("Object '" + obj.name + "' is already parked in its pool.");
                return;
            }
            obj.SetActive(false);
            member.parked = true;
            inactive.Push(obj);
        }
    }

    /// <summary>Creates the registry, and a pool for <paramref name="template"/> if it has none.</summary>
    public static void Init(GameObject? template = null, int qty = DEFAULT_POOL_SIZE)
    {
        pools ??= new Dictionary<GameObject, Pool>(ReferenceEqualityComparer.Instance);
        if (template is not null && !pools.ContainsKey(template)) pools[template] = new Pool(template, qty);
    }

    public static GameObject Spawn(GameObject template, Vector3 pos, Quaternion rot)
    {
        ArgumentNullException.ThrowIfNull(template);
        Init(template, DEFAULT_POOL_SIZE);
        return pools![template].Spawn(pos, rot);
    }

    /// <summary>Parks a pooled instance; anything else is destroyed, with a log line.</summary>
    public static void Despawn(GameObject obj)
    {
        var member = obj.GetComponent<PoolMember>();
        if (member is null || member.myPool is null)
        {
            Debug.Log("Object '" + obj.name + "' wasn't spawned from a pool. Destroying it instead.");
            EngineObject.Destroy(obj);
            return;
        }
        member.myPool.Despawn(obj, member);
    }

    /// <summary>
    /// Creates <paramref name="qty"/> instances up front and parks them, so that they come out in
    /// the order they were made: a board built from them is the board built without them.
    /// </summary>
    public static void Preload(GameObject template, int qty = 1)
    {
        Init(template, qty);
        var made = new GameObject[Math.Max(0, qty)];
        for (int i = 0; i < made.Length; i++) made[i] = Spawn(template, Vector3.Zero, Quaternion.Identity);
        for (int i = made.Length - 1; i >= 0; i--) Despawn(made[i]);
    }
}
