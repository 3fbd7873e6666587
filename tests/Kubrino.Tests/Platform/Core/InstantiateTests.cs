using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>
/// Checks what Instantiate copies, shares and redirects. Template builds a small tree whose Holder
/// refers to objects inside and outside it, and the tests clone that tree and compare both sides.
/// References into the template must lead to the matching object of the copy, while outside
/// references stay as they are. Awake on the copy must come after its fields are filled, which
/// seenInAwake records.
/// </summary>
public sealed class InstantiateTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A plain serialisable class held by value: the copy gets its own instance, and the reference
    /// inside it is redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public int count;
        public Transform? target;
    }

    public sealed class Holder : MonoBehaviour
    {
        public Transform? child;
        public Holder? peer;
        public GameObject? outside;
        public List<int> numbers = new();
        public Transform[] children = [];
        public Slot slot = new();
        /// <summary>
        /// Copied despite being private, because of the attribute; _plain has none and keeps its
        /// initial 7 in a copy.
        /// </summary>
        [SerializeField] private int _serialised;
        private int _plain = 7;
        /// <summary>
        /// Holds -1 until Awake has run, then the length numbers had at that moment.
        /// </summary>
        public int seenInAwake { get; private set; } = -1;

        public int serialised { get => _serialised; set => _serialised = value; }
        public int plain { get => _plain; set => _plain = value; }

        protected override void Awake() => seenInAwake = numbers.Count;
    }

    /// <summary>
    /// The components are added to active objects, so Awake runs on the template while numbers is
    /// still empty and its seenInAwake is 0. A 3 on a copy can therefore come only from the copy's
    /// own Awake.
    /// </summary>
    private static (GameObject root, Holder holder, Holder childHolder, GameObject outside) Template()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("Tpl");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        var holder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.child = child.transform;
        holder.peer = childHolder;
        holder.outside = outside;
        holder.numbers.AddRange([1, 2, 3]);
        holder.children = [child.transform, root.transform];
        holder.slot = new Slot { count = 4, target = child.transform };
        holder.serialised = 42;
        holder.plain = 99;
        return (root, holder, childHolder, outside);
    }

    [Fact]
    public void A_copy_has_its_own_tree_and_references_into_the_template_point_into_the_copy()
    {
        var (root, holder, _, outside) = Template();

        var copyRoot = EngineObject.Instantiate(root);
        var copy = copyRoot.GetComponent<Holder>()!;
        var copyChild = copyRoot.transform.Find("Child")!;

        Assert.Equal("Tpl(Clone)", copyRoot.name);
        Assert.NotSame(holder, copy);
        Assert.Same(copyChild, copy.child);
        Assert.Same(copyChild.gameObject.GetComponent<Holder>(), copy.peer);
        Assert.Same(outside, copy.outside);                  // outside the template: kept
        Assert.Equal(new[] { copyChild, copyRoot.transform }, copy.children);
        Assert.Same(copyChild, copy.slot.target);
        Assert.NotSame(holder.slot, copy.slot);
        Assert.Equal(4, copy.slot.count);
        AssertNear.Equal(new Vector3(0f, 1f, 0f), copyChild.localPosition);
        Assert.Null(copyRoot.transform.parent);
    }

    [Fact]
    public void Lists_are_copied_not_shared_and_only_serialised_private_fields_are_copied()
    {
        var (_, holder, _, _) = Template();

        // Cloning through a component copies the object it sits on and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(holder);
        copy.numbers.Add(4);
        copy.children[0] = null!;

        Assert.Equal(new[] { 1, 2, 3 }, holder.numbers);
        Assert.NotNull(holder.children[0]);
        Assert.Equal(42, copy.serialised);
        Assert.Equal(7, copy.plain);          // constructor value, not the template's 99
        Assert.Equal(3, copy.seenInAwake);    // fields are in place before Awake
        Assert.Equal(99, holder.plain);       // the template is untouched
    }

    [Fact]
    public void Instantiate_places_the_copy_by_pose_or_under_a_parent()
    {
        var (root, _, _, _) = Template();
        root.transform.localPosition = new Vector3(1f, 0f, 0f);
        var parent = new GameObject("parent").transform;
        parent.SetPositionAndRotation(new Vector3(0f, 10f, 0f), Quaternion.Euler(0f, 90f, 0f));

        // A roll of 90 degrees about Z turns the child's offset (0, 1, 0) into (-1, 0, 0), which
        // puts it at (4, 5, 5).
        var posed = EngineObject.Instantiate(root, new Vector3(5f, 5f, 5f), Quaternion.Euler(0f, 0f, 90f));
        // With only a parent given, the template's local pose is kept: (1, 0, 0) turned by the
        // parent's 90 degree yaw becomes (0, 0, -1), and adding (0, 10, 0) gives (0, 10, -1).
        var local = EngineObject.Instantiate(root, parent);
        // A position given together with a parent is in world space, so the parent's own pose does
        // not shift it.
        var placed = EngineObject.Instantiate(root, new Vector3(0f, 0f, 3f), Quaternion.identity, parent);

        AssertNear.Equal(new Vector3(5f, 5f, 5f), posed.transform.position);
        AssertNear.Equal(new Vector3(4f, 5f, 5f), posed.transform.Find("Child")!.position); // child's +Y rolled to -X
        Assert.Same(parent, local.transform.parent);
        AssertNear.Equal(new Vector3(1f, 0f, 0f), local.transform.localPosition);
        AssertNear.Equal(new Vector3(0f, 10f, -1f), local.transform.position);
        AssertNear.Equal(new Vector3(0f, 0f, 3f), placed.transform.position);
        Assert.Same(parent, placed.transform.parent);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var (root, holder, _, _) = Template();
        // Both switches are turned off after the template has woken, so the copy must take over
        // activeSelf and enabled separately.
        holder.enabled = false;
        root.SetActive(false);

        var copy = EngineObject.Instantiate(root);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.False(copy.activeSelf);
        Assert.False(copyHolder.enabled);
        // The template holds 0 here, so -1 shows both that the copy has not woken and that this
        // private value was not carried over.
        Assert.Equal(-1, copyHolder.seenInAwake);
        // Activating the object runs Awake even though the component itself is still disabled.
        copy.SetActive(true);
        Assert.Equal(3, copyHolder.seenInAwake);
    }

    public sealed class Lookup : MonoBehaviour
    {
        /// <summary>
        /// The initial entry also exists in every new instance, so the copy must end up with
        /// exactly start = 1 and level = 5, whatever its constructor put in.
        /// </summary>
        public Dictionary<string, int> scores = new() { ["start"] = 1 };
        public HashSet<int> seen = new();
    }

    [Fact]
    public void Dictionaries_and_sets_are_copied_not_shared_and_not_emptied()
    {
        var template = new GameObject("t").AddComponent<Lookup>();
        template.scores["level"] = 5;
        template.seen.Add(3);

        var copy = EngineObject.Instantiate(template);

        Assert.NotSame(template.scores, copy.scores);
        // Sorted by key because a dictionary promises no order of enumeration.
        Assert.Equal(template.scores.OrderBy(p => p.Key), copy.scores.OrderBy(p => p.Key));
        Assert.Equal(new[] { 3 }, copy.seen);
    }

    [Fact]
    public void A_components_name_is_its_objects_name()
    {
        var (root, holder, _, _) = Template();
        var copy = EngineObject.Instantiate(root);
        // Renamed after cloning, to show that components read the name from their object each time
        // and that the copy's name is independent.
        root.name = "Renamed";

        Assert.Equal("Renamed", holder.name);
        Assert.Equal("Renamed", root.transform.name);
        Assert.Equal("Tpl(Clone)", copy.transform.name);
        Assert.Equal("Tpl(Clone)", copy.GetComponent<Holder>()!.name);
    }
}
