/*
 * Checks that instantiating a template object gives a complete, independent copy. Each test builds
 * a small hierarchy under a live GameHost, fills behaviour fields with references, lists and
 * arrays, copies it, and compares template and copy by identity. References to parts inside the
 * template must lead to the matching parts of the copy, while references to objects outside it
 * stay as they are. The nested behaviours serve as probes: some count their lifecycle calls, and
 * one instantiates another template from its own Awake, so that one copy is made in the middle of
 * another.
 */
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Set to a part under the template, so a copy must hold its own matching part here;
        /// outside is set to an object beyond the hierarchy and must stay shared.
        /// </summary>
        public Transform? child;
        public Transform? outside;
        public List<int> numbers = new();
        public GameObject[] parts = [];
        public int awakes;
        /// <summary>
        /// The count is itself a copied field, so a copy made from a template that has already
        /// woken starts from the template's number, not from zero.
        /// </summary>
        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsAndSharesNothingMutable()
    {
        using var host = new GameHost();
        var outside = new GameObject("outside").transform;
        var template = new GameObject("car");
        // Switching the template off before the component is added keeps Awake from running, so
        // awakes is still 0 when the copy is made and the copy's count can be read exactly.
        template.SetActive(false);
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(template.transform);
        wheel.transform.localPosition = new Vector3(1, 0, 0);
        var h = template.AddComponent<Holder>();
        h.child = wheel.transform;
        h.outside = outside;
        h.numbers.Add(1);
        h.parts = [wheel];
        Assert.Equal(0, h.awakes);

        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        // The copy takes over the inactive state, so its Awake waits until SetActive(true) and
        // then sees the fields already filled in.
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(1, ch.awakes);
        Assert.Equal(0, h.awakes);
        Assert.NotSame(h.child, ch.child);
        Assert.Same(copy.transform.Find("wheel"), ch.child);
        Assert.Same(outside, ch.outside);
        Assert.Same(copy.transform.Find("wheel")!.gameObject, ch.parts[0]);
        // With a shared list the template would now hold two numbers; it must still hold only the
        // 1 added before copying.
        ch.numbers.Add(2);
        Assert.Single(h.numbers);
        // The position argument places the root only. The wheel keeps its local (1, 0, 0), which
        // under a root at (0, 0, 50) without rotation gives (1, 0, 50).
        Assert.Equal(new Vector3(1, 0, 50), ch.child!.position);
        Assert.Equal("car(Clone)", copy.name);
    }

    private sealed class Spawning : Behaviour
    {
        public GameObject? template;
        public GameObject? made;
        public Transform? self;
        protected internal override void Awake()
        {
            // Runs while the outer Instantiate is still in progress. The inner template leaves its
            // own template field null, so its copy makes nothing more and the nesting ends after
            // one level.
            if (template is not null) made = Instantiate(template, transform);
        }
    }

    private sealed class Tables : Behaviour
    {
        public Vector3[] points = [];
        public List<Transform?> targets = new();
        public List<Vector3> path = new();
    }

    [Fact]
    public void ACopyMadeWhileAnotherIsWakingGetsItsOwnPartsAndLeavesTheOuterCopyWhole()
    {
        using var host = new GameHost();
        var inner = new GameObject("orange");
        // The object stays off while its fields are set, and wakes only once self is in place.
        inner.SetActive(false);
        var innerPart = new GameObject("leaf");
        innerPart.transform.SetParent(inner.transform);
        var innerSpawning = inner.AddComponent<Spawning>();
        innerSpawning.self = innerPart.transform;
        inner.SetActive(true);

        var outer = new GameObject("block");
        var outerPart = new GameObject("lamp");
        outerPart.transform.SetParent(outer.transform);
        var spawning = outer.AddComponent<Spawning>();
        // Assigned after AddComponent, so the outer object's own Awake has already run with null
        // and made nothing; only its copies spawn an orange.
        spawning.template = inner;
        spawning.self = outerPart.transform;

        // The second round shows that a nested copy leaves nothing behind that would spoil the
        // next copy of the same template.
        for (var round = 0; round < 2; round++)
        {
            var copy = EngineObject.Instantiate(outer);
            var s = copy.GetComponent<Spawning>()!;
            Assert.Same(copy.transform.Find("lamp"), s.self);
            Assert.NotNull(s.made);
            Assert.Same(copy.transform, s.made!.transform.parent);
            Assert.Equal("orange(Clone)", s.made.name);
            // The inner copy's reference must lead to its own leaf, and the outer copy's to its
            // own lamp, although both were being made at the same time.
            Assert.Same(s.made.transform.Find("leaf"), s.made.GetComponent<Spawning>()!.self);
            Assert.Equal("block(Clone)", copy.name);
        }
    }

    [Fact]
    public void ArraysAndListsOfValuesAreCopiedWholeAndListsOfReferencesKeepTheirGapsAndOutsiders()
    {
        using var host = new GameHost();
        var outside = new GameObject("outside").transform;
        var template = new GameObject("line");
        var child = new GameObject("car");
        child.transform.SetParent(template.transform);
        var t = template.AddComponent<Tables>();
        t.points = [new Vector3(1, 2, 3), new Vector3(4, 5, 6)];
        t.path.Add(new Vector3(7, 8, 9));
        // One entry of each kind: a part to be replaced by the copy's, a gap that must keep its
        // place, and an outsider to be kept.
        t.targets.AddRange([child.transform, null, outside]);

        var c = EngineObject.Instantiate(template).GetComponent<Tables>()!;
        Assert.NotSame(t.points, c.points);
        Assert.Equal(t.points, c.points);
        Assert.NotSame(t.path, c.path);
        Assert.Equal(t.path, c.path);
        Assert.Equal([c.transform.Find("car"), null, outside], c.targets);
        // Writing to the copy after the equality checks proves separate storage: the template must
        // keep (1, 2, 3) and its single path entry.
        c.points[0] = Vector3.Zero;
        c.path.Add(Vector3.One);
        Assert.Equal(new Vector3(1, 2, 3), t.points[0]);
        Assert.Single(t.path);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        using var host = new GameHost();
        var template = new GameObject("t");
        var h = template.AddComponent<Holder>();
        var c = EngineObject.Instantiate(h);
        Assert.NotSame(h, c);
        Assert.NotSame(template, c.gameObject);
        // Field values are copied from the template, then the copy wakes once.
        Assert.Equal(h.awakes + 1, c.awakes);
    }
}

public class InstantiateChildBehaviourTests
{
    private sealed class Part : Behaviour
    {
        public Transform? root;
        public int starts;
        protected internal override void Start() => starts++;
    }

    /// <summary>
    /// A plain class, not a component, so its target can only be redirected if copying goes into
    /// the list's records as well.
    /// </summary>
    [Serializable]
    private sealed class Rec
    {
        public Transform? target;
    }

    private sealed class Owner : Behaviour
    {
        public List<Rec> records = new();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BehavioursOnChildrenAndRecordsInListsPointAtTheCopy(bool templateActive)
    {
        using var host = new GameHost();
        var template = new GameObject("bus");
        // Both states matter: an active template gives a copy that is awake at once, an inactive
        // one a copy that wakes at the SetActive(true) below.
        template.SetActive(templateActive);
        var body = new GameObject("body");
        body.transform.SetParent(template.transform);
        var part = body.AddComponent<Part>();
        part.root = template.transform;
        var owner = template.AddComponent<Owner>();
        owner.records.Add(new Rec { target = body.transform });

        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        // Start runs in a frame, not during Instantiate. Stepping two frames also shows that it
        // runs once and not again in the second.
        host.StepFrames(2);
        var copyBody = copy.transform.Find("body")!;
        var copyPart = copyBody.GetComponent<Part>()!;
        Assert.NotSame(part, copyPart);
        Assert.Same(copy.transform, copyPart.root);
        Assert.Equal(1, copyPart.starts);
        var rec = copy.GetComponent<Owner>()!.records.Single();
        Assert.Same(copyBody, rec.target);
        // Redirecting the copy's record must not change the template's, which would happen if both
        // lists held the same Rec.
        Assert.Same(body.transform, owner.records.Single().target);
    }
}
