/*
 * Checks how EngineObject.Instantiate copies a hierarchy: which references are remapped, which are
 * shared, and which values and flags carry over. Turret holds one field for each kind of case, and
 * its Awake records what it could see at that moment, which exposes the order of copying and
 * waking. The tests fill a template or a live object, instantiate it, and compare the copy with
 * the source. A HeadlessHost has to exist first, since it supplies the scene that the copies land
 * in.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Marked Serializable, so the copier clones it and remaps the transform inside it, unlike
    /// SharedData.
    /// </summary>
    [Serializable]
    public class Tuning
    {
        public float speed = 1f;
        public Transform? aim;
    }

    /// <summary>
    /// Has no Serializable attribute, so a copied field keeps pointing at the same instance.
    /// </summary>
    public sealed class SharedData
    {
        public int Value;
    }

    public sealed class Turret : Component
    {
        public float range = 5f;
        public string title = "t";
        public Transform? barrel;
        public Turret? buddy;
        public GameObject? outside;
        public List<Transform> sockets = [];
        public Transform[] arr = [];
        public Tuning tuning = new();
        public SharedData? shared;
        /// <summary>
        /// The attribute makes this private field take part in copying; the Secret property gives
        /// the tests access to it.
        /// </summary>
        [SerializeField]
        private int secret = 1;
        public List<int> runtimeOnly = [];
        public event Action? Fired;
        /// <summary>
        /// Stays -1 until Awake runs, so the value doubles as a sign of whether the component has
        /// woken.
        /// </summary>
        public int awakeRange = -1;
        public bool barrelReadyInAwake;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }

        /// <summary>
        /// Excluded from copying, so a copy shows the initializer's 3 even when the source holds
        /// 99.
        /// </summary>
        [NonSerialized]
        public int notCopied = 3;

        /// <summary>
        /// Takes a snapshot of range and barrel. The copy is correct when its fields are filled and
        /// its child is in a scene before this runs; waking earlier would record the default 5
        /// instead of 9.
        /// </summary>
        protected override void Awake()
        {
            awakeRange = (int)range;
            barrelReadyInAwake = barrel is not null && barrel.GameObject.Scene is not null;
        }

        public void Fire() => Fired?.Invoke();
    }

    [Fact]
    public void Copy_remaps_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("world");
        var data = new SharedData { Value = 7 };

        var template = GameObject.CreateTemplate("Turret");
        var barrel = GameObject.CreateTemplate("Barrel");
        barrel.Transform.SetParent(template.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 2);
        var turret = template.AddComponent<Turret>();
        turret.range = 9f;
        turret.title = "gun";
        turret.barrel = barrel.Transform;
        turret.buddy = turret;
        turret.outside = outside;
        // Mixes a transform inside the hierarchy with one outside it, so remapping has to be
        // decided per element and not for the list as a whole.
        turret.sockets = [barrel.Transform, outside.Transform];
        turret.arr = [barrel.Transform];
        turret.tuning = new Tuning { speed = 4f, aim = barrel.Transform };
        turret.shared = data;
        turret.Secret = 42;
        turret.runtimeOnly.Add(5);
        turret.notCopied = 99;
        turret.Fired += () => { };

        // Templates never wake.
        Assert.Equal(-1, turret.awakeRange);

        var copy = EngineObject.Instantiate(template);
        var c = copy.GetComponent<Turret>()!;
        var copiedBarrel = copy.Transform.Find("Barrel")!;

        Assert.NotSame(turret, c);
        Assert.Equal(9, c.awakeRange);
        Assert.True(c.barrelReadyInAwake);
        Assert.Equal("gun", c.title);
        Assert.Same(copiedBarrel, c.barrel);
        // A reference to the component itself must lead to the copy, or the copy would act on its
        // template.
        Assert.Same(c, c.buddy);
        Assert.Same(outside, c.outside);
        Assert.Equal([copiedBarrel, outside.Transform], c.sockets);
        // The list object must be a new one, otherwise adding a socket to the copy would alter the
        // template.
        Assert.NotSame(turret.sockets, c.sockets);
        Assert.Same(copiedBarrel, c.arr[0]);
        Assert.NotSame(turret.tuning, c.tuning);
        Assert.Equal(4f, c.tuning.speed);
        Assert.Same(copiedBarrel, c.tuning.aim);
        Assert.Same(data, c.shared);
        Assert.Equal(42, c.Secret);
        Assert.Equal(3, c.notCopied);
        Assert.Equal(new Vector3(0, 1, 2), copiedBarrel.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.IsTemplate);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
    }

    [Fact]
    public void Copy_carries_active_and_enabled_flags_and_places_under_a_parent()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("T");
        var sleeping = template.AddComponent<Turret>();
        sleeping.Enabled = false;
        var inactiveChild = GameObject.CreateTemplate("off");
        inactiveChild.Transform.SetParent(template.Transform, false);
        inactiveChild.SetActive(false);
        inactiveChild.AddComponent<Turret>();

        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);

        // The given position is in world space: under a parent at (10, 0, 0) the copy still stands
        // at (1, 2, 3), which makes its local position (-9, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.GetComponent<Turret>()!.Enabled);
        var off = copy.Transform.Find("off")!.GameObject;
        Assert.False(off.ActiveSelf);
        // The child came over inactive, so its Awake has not run and the marker is still -1.
        Assert.Equal(-1, off.GetComponent<Turret>()!.awakeRange);

        // Activation runs the postponed Awake within the call, and range 5 replaces the marker
        // without a frame passing.
        off.SetActive(true);
        Assert.Equal(5, off.GetComponent<Turret>()!.awakeRange);
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_of_that_component()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("live");
        go.AddComponent<Turret>();
        // Two components of the same type share the object, and the range of 2 against the default
        // 5 tells whether the result matches the one passed in or merely the first found.
        var second = go.AddComponent<Turret>();
        second.range = 2f;
        var copy = EngineObject.Instantiate(second);
        Assert.Equal(2f, copy.range);
        Assert.NotSame(second, copy);
    }
}
