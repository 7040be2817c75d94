/*
 * Pins down what SceneObject.Instantiate and Template copy, share, remap or leave out. Holder has
 * a field for each kind of value that matters, and Marker points back at it from a child, so
 * references run both ways through the hierarchy. The first test fills these fields, copies the
 * root and compares both sides. The others follow templates, whose prototypes live outside any
 * scene and do not awake, while their copies join the scene unless a prototype is being built.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tests.Core;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// Plain data that can point into the hierarchy, so a copy needs a new Entry and also a
    /// remapped target.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public string label = string.Empty;
        public SceneObject? target;
    }

    // Like real assets (sprites, clips): built by its loader, no parameterless constructor.
    public sealed class SharedAsset
    {
        public SharedAsset(string path) => this.path = path;

        public string path { get; }
    }

    // No attribute: still a plain record, so each copy gets its own.
    public sealed class Note
    {
        public List<int> marks = new();
        public SceneObject? about;
    }

    /// <summary>
    /// Stays shared after a copy although, like Note, it can be constructed without arguments. Its
    /// only field is a delegate, where Note holds data.
    /// </summary>
    public sealed class Service
    {
        public Action? changed;
    }

    private sealed class Holder : Component
    {
        public SceneObject? child;
        public Transform? childTransform;
        public Marker? childMarker;
        public SceneObject? outside;
        public List<SceneObject> list = new();
        public Entry[] entries = [];
        public Entry record = new();
        public SharedAsset? asset;
        public Note note = new();
        public Service? service;
        public Vector3 offset;
        [NonSerialized]
        public int notCopied;
        public Action? callback;
        /// <summary>
        /// A public field is copied with its value, so a copy starts from the source's count and
        /// not from zero.
        /// </summary>
        public int awakes;
        /// <summary>
        /// Private and without an attribute, yet expected in the copy: the test sets 42 and reads
        /// 42 back.
        /// </summary>
        private int _secret;

        public int secret
        {
            get => _secret;
            set => _secret = value;
        }

        protected override void Awake() => awakes++;
    }

    private sealed class Marker : Component
    {
        public Holder? owner;
    }

    [Fact]
    public void Copy_remaps_references_inside_and_keeps_those_outside()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var holder = root.AddComponent<Holder>();
        var marker = child.AddComponent<Marker>();
        marker.owner = holder;
        var asset = new SharedAsset("pics/x");
        holder.child = child;
        holder.childTransform = child.transform;
        holder.childMarker = marker;
        holder.outside = outside;
        holder.list = [child, outside];
        holder.entries = [new Entry { label = "a", target = child }];
        // Makes the same Entry reachable by two paths, so the test can check that the copy has one
        // shared Entry there too, and not two.
        holder.record = holder.entries[0];
        holder.asset = asset;
        holder.note.marks.Add(7);
        holder.note.about = child;
        var service = new Service();
        holder.service = service;
        holder.offset = new Vector3(3, 4, 5);
        holder.notCopied = 9;
        // Delegates are not carried over, since one could still act on the source; the copy must
        // have null here.
        holder.callback = () => { };
        holder.secret = 42;

        var copy = SceneObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.GetChild(0).sceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(copiedChild, h.child);
        Assert.Same(copiedChild.transform, h.childTransform);
        Assert.Same(copiedChild.GetComponent<Marker>(), h.childMarker);
        Assert.Same(h, h.childMarker!.owner);
        Assert.Same(outside, h.outside);
        // A list may mix both cases: the child inside the hierarchy is swapped for its copy, the
        // outside object stays.
        Assert.Equal([copiedChild, outside], h.list);
        Assert.NotSame(holder.list, h.list);
        Assert.NotSame(holder.entries[0], h.entries[0]);
        Assert.Same(copiedChild, h.entries[0].target);
        Assert.Same(h.entries[0], h.record);
        Assert.Same(asset, h.asset);
        Assert.Same(service, h.service);
        Assert.NotSame(holder.note, h.note);
        Assert.NotSame(holder.note.marks, h.note.marks);
        Assert.Equal([7], h.note.marks);
        Assert.Same(copiedChild, h.note.about);
        Assert.Equal(new Vector3(3, 4, 5), h.offset);
        Assert.Equal(new Vector3(1, 2, 0), copiedChild.transform.localPosition);
        Assert.Equal(42, h.secret);
        Assert.Equal(0, h.notCopied);
        Assert.Null(h.callback);
        // The source awoke once, so its 1 is copied and the copy's own Awake makes it 2.
        Assert.Equal(holder.awakes + 1, h.awakes);
        // The source must come out unchanged, still pointing at its own objects.
        Assert.Same(holder, marker.owner);
        Assert.Same(child, holder.child);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_pose_and_runs_lifecycle_only_if_active()
    {
        var parent = new SceneObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var template = Template.Build("t", () =>
        {
            var o = new SceneObject("T");
            o.transform.localPosition = new Vector3(1, 0, 0);
            o.AddComponent<Holder>();
            return o;
        });
        // Building runs no Awake and joins no scene. The root is also inactive in the hierarchy,
        // although nothing here has called SetActive on it.
        Assert.Equal(0, template.root.GetComponent<Holder>()!.awakes);
        Assert.Null(template.root.scene);
        Assert.False(template.root.activeInHierarchy);

        var copy = template.Instantiate<Holder>(parent.transform)!;
        // The local position (1, 0, 0) is kept under a parent at (10, 0, 0), which gives 11.
        // Keeping the world position would have given 1.
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
        Assert.Equal(1, copy.awakes);
        Assert.Equal(0, template.root.GetComponent<Holder>()!.awakes);

        // Switches off the prototype's own flag, which its copies take over, so the next copy
        // enters the active scene but does not awake.
        template.root.SetActive(false);
        var inactive = template.Instantiate();
        Assert.False(inactive.activeSelf);
        Assert.Equal(0, inactive.GetComponent<Holder>()!.awakes);
        Assert.Same(SceneManager.GetActiveScene(), inactive.scene);
    }

    [Fact]
    public void Copies_made_while_building_a_prototype_stay_out_of_scenes()
    {
        var part = Template.Build("part", () => new SceneObject("Part"));
        var whole = Template.Build("whole", () =>
        {
            var root = new SceneObject("Whole");
            // Made without a parent, so outside a build it would become a root of the active
            // scene. The count of zero roots below shows that it did not.
            var loose = SceneObject.Instantiate(part.root);
            SceneObject.Instantiate(part.root, root.transform);
            Assert.Null(loose.scene);
            return root;
        });
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
        Assert.Equal("Part", whole.root.transform.GetChild(0).name);
    }
}
