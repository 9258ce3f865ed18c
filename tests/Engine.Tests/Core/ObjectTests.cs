/*
 * Checks how objects are cloned, woken, searched, messaged by name and loaded from the content
 * registry. The tests build small trees by hand and attach Holder, a behaviour whose fields and
 * handlers record what the engine did to it. A host has to exist before the first object is made,
 * so each test opens one with a manual clock and lets the using declaration close it at the end.
 * No test steps a frame: the effects checked here happen inside the calls themselves.
 */
using System.Numerics;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// A plain serializable class, not a component, so a clone must get its own instance, including
    /// its own Tags list.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public int Level { get; set; }

        public List<string> Tags = new();
    }

    /// <summary>
    /// Lets the lookups be asked for an interface instead of a concrete component type.
    /// </summary>
    public interface IMarker
    {
    }

    public sealed class Holder : Behaviour, IMarker
    {
        public int Speed;
        public List<int> Values = new();
        public Tuning Settings = new();
        /// <summary>
        /// Child and Self point inside the cloned tree and Outside points out of it. Cloning has to
        /// redirect the first two to the copies and leave the third as it is.
        /// </summary>
        public GameObject? Child;
        public Holder? Self;
        public GameObject? Outside;
        /// <summary>
        /// Counts wake-ups, so 0 means the component is still asleep and 1 rules out a double wake.
        /// </summary>
        public int AwakeCount;
        public string Received = "";

        /// <summary>
        /// Private, but marked for serialization, so its value has to survive cloning.
        /// </summary>
        [SerializeField]
        private float hidden;

        /// <summary>
        /// Private and unmarked, so a clone starts from the default 0 whatever the template holds.
        /// </summary>
        private int runtimeOnly;

        public float Hidden => hidden;

        public int RuntimeOnly => runtimeOnly;

        public void SetHidden(float v) => hidden = v;

        public void SetRuntime(int v) => runtimeOnly = v;

        protected override void Awake() => AwakeCount++;

        /// <summary>
        /// Private on purpose: messages by name must reach handlers that are not public.
        /// </summary>
        private void OnHit(string what) => Received += what;

        public void OnPing() => Received += "ping";

        /// <summary>
        /// Shares its name with the overload below, so the type of the message's argument decides
        /// which of the two runs.
        /// </summary>
        private void OnValue(int value) => Received += "int" + value;

        private void OnValue() => Received += "none";

        private void OnText(string? text) => Received += "text:" + (text ?? "null");
    }

    /// <summary>
    /// Fills a template with one value of each kind, clones it through the registry, then changes
    /// the clone and checks that the template kept its own values.
    /// </summary>
    [Fact]
    public void CloneIsIndependentOfItsTemplate()
    {
        using var host = new EngineHost(new ManualClock());
        var template = GameObject.NewTemplate("Car");
        var holder = template.AddComponent<Holder>();
        var child = GameObject.NewTemplate("Wheel");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 2);
        var outside = new GameObject("World");
        holder.Speed = 7;
        holder.Values.Add(1);
        holder.Settings.Level = 3;
        holder.Settings.Tags.Add("fast");
        holder.Child = child;
        holder.Self = holder;
        holder.Outside = outside;
        holder.SetHidden(2.5f);
        holder.SetRuntime(9);
        Assets.RegisterTemplate("NetworkObjects/Car", template);
        // Adding a component to a template must not wake it; the same count is read again after
        // cloning.
        Assert.Equal(0, holder.AwakeCount);

        // The path is asked for in lower case although it was registered in mixed case, so the
        // lookup has to ignore case.
        var clone = GameObject.Instantiate(Assets.Load<GameObject>("networkobjects/car")!, new Vector3(5, 0, 0), Quaternion.Identity);
        var copy = clone.GetComponent<Holder>()!;

        Assert.Equal("Car(Clone)", clone.Name);
        Assert.Equal(1, copy.AwakeCount);
        Assert.Equal(0, holder.AwakeCount);
        Assert.Equal(7, copy.Speed);
        Assert.Equal(2.5f, copy.Hidden);
        Assert.Equal(0, copy.RuntimeOnly);
        Assert.Equal(3, copy.Settings.Level);
        Assert.NotSame(holder.Settings, copy.Settings);
        Assert.NotSame(holder.Values, copy.Values);
        // References into the template's tree now lead to the matching object or component in the
        // clone, while the one to the outside object is kept.
        Assert.Same(copy, copy.Self);
        Assert.Same(clone.Transform.Find("Wheel")!.GameObject, copy.Child);
        Assert.Same(outside, copy.Outside);
        // The clone stands at (5, 0, 0) and the wheel keeps its local (1, 0, 2), which gives (6,
        // 0, 2).
        Assert.Equal(new Vector3(6, 0, 2), copy.Child!.Transform.Position);

        // Changing the copies shows more than the identity checks: a list shared at any depth
        // would now show the new entry in the template too.
        copy.Values.Add(2);
        copy.Settings.Tags.Add("red");
        copy.Child.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new[] { 1 }, holder.Values);
        Assert.Equal(new[] { "fast" }, holder.Settings.Tags);
        Assert.Equal(new Vector3(1, 0, 2), child.Transform.LocalPosition);
        Assert.True(template.IsTemplate);
        Assert.False(clone.IsTemplate);
        Assert.DoesNotContain(template, SceneManager.ActiveScene.GetRootObjects());
    }

    /// <summary>
    /// The parent is switched off before the clone is made, so waking is put off until the parent
    /// is switched on, and then happens once.
    /// </summary>
    [Fact]
    public void CloneUnderAParentWakesOnlyWhenTheParentIsActive()
    {
        using var host = new EngineHost(new ManualClock());
        var template = GameObject.NewTemplate("T");
        template.AddComponent<Holder>();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var copy = GameObject.Instantiate(template, parent.Transform).GetComponent<Holder>()!;
        Assert.Equal(0, copy.AwakeCount);
        parent.SetActive(true);
        Assert.Equal(1, copy.AwakeCount);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void LookupsFindInactiveComponentsOnlyWhenAsked()
    {
        using var host = new EngineHost(new ManualClock());
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var holder = leaf.AddComponent<Holder>();
        // The leaf keeps its own active flag but now sits below an inactive object, which is
        // enough to hide its components from the default lookups.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.Same(holder, root.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Same(holder, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Holder>());
        Assert.Empty(leaf.GetComponentsInChildren<Holder>()); // active itself, but below an inactive parent
        Assert.Null(leaf.GetComponentInChildren<Holder>());
        Assert.Single(leaf.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Null(GameObject.FindObjectOfType<Holder>());
        Assert.Same(holder, GameObject.FindObjectOfType<Holder>(includeInactive: true));

        // With a second Holder on the root, the upward search has two candidates. From the leaf it
        // must return the nearest, which is the leaf's own.
        root.AddComponent<Holder>();
        Assert.NotNull(leaf.GetComponentInParent<Holder>(includeInactive: true));
        Assert.Same(holder, leaf.GetComponentInParent<Holder>(includeInactive: true));
        // The default upward search skips inactive holders but still climbs from an inactive
        // start, so mid finds the root's component.
        Assert.Same(root.GetComponent<Holder>(), mid.GetComponentInParent<Holder>());
    }

    [Fact]
    public void MessagesByNameReachThisObjectOrTheWholeTree()
    {
        using var host = new EngineHost(new ManualClock());
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();

        // SendMessage stops at the root, while BroadcastMessage also reaches the child. That
        // leaves "x" then "ping" on the root and only "ping" on the child. An unknown name must be
        // ignored without throwing.
        root.SendMessage("OnHit", "x");
        root.BroadcastMessage("OnPing");
        root.SendMessage("NoSuchMethod");

        Assert.Equal("xping", a.Received);
        Assert.Equal("ping", b.Received);
    }

    [Theory]
    [InlineData("OnValue", 3, "int3")]
    [InlineData("OnValue", null, "none")] // null cannot be an int: the overload without a parameter takes it
    [InlineData("OnValue", "x", "none")]
    [InlineData("OnText", null, "text:null")]
    [InlineData("OnText", "hi", "text:hi")]
    [InlineData("OnText", 5, "")] // no overload takes a number
    public void AMessagePicksTheOverloadItsArgumentFits(string method, object? arg, string expected)
    {
        using var host = new EngineHost(new ManualClock());
        var holder = new GameObject("o").AddComponent<Holder>();
        holder.SendMessage(method, arg);
        holder.SendMessage(method, arg); // the second call comes from the cache and must do the same
        // Received is appended to, so two equal deliveries give the text twice, such as
        // "int3int3". When no overload fits, it stays empty.
        Assert.Equal(expected + expected, holder.Received);
    }

    /// <summary>
    /// The global search skips inactive objects, whereas a transform's own Find still returns an
    /// inactive child.
    /// </summary>
    [Fact]
    public void FindByNameAndPathSeesOnlyActiveObjects()
    {
        using var host = new EngineHost(new ManualClock());
        var root = new GameObject("City");
        var bank = new GameObject("Bank");
        bank.Transform.SetParent(root.Transform);
        Assert.Same(bank, GameObject.Find("Bank"));
        Assert.Same(bank, GameObject.Find("City/Bank"));
        bank.SetActive(false);
        Assert.Null(GameObject.Find("Bank"));
        Assert.Same(bank.Transform, root.Transform.Find("Bank"));
    }

    [Fact]
    public void ContentRegistryLoadsByPathTypeAndFolder()
    {
        using var host = new EngineHost(new ManualClock());
        Assets.RegisterText("Quiz/easy", "q1");
        Assets.RegisterText("Quiz/hard", "q2");
        Assets.RegisterText("Other/x", "x");
        var weapon = GameObject.NewTemplate("Pistol");
        weapon.AddComponent<Holder>();
        Assets.RegisterTemplate("Weapons/Pistol", weapon);

        Assert.Equal("q1", Assets.Load<TextAsset>("Quiz/easy")!.Text);
        Assert.Null(Assets.Load<GameObject>("Quiz/easy"));
        // The comparison is by sequence, so the order counts as well as the folder: "Other/x" must
        // stay out.
        Assert.Equal(new[] { "q1", "q2" }, Assets.LoadAll<TextAsset>("Quiz").Select(t => t.Text));
        // Asking for a component type gives the component on the registered template itself, not
        // one on a clone.
        Assert.Same(weapon.GetComponent<Holder>(), Assets.Load<Holder>("Weapons/Pistol"));
        Assert.Single(Assets.LoadAll<Holder>("Weapons"));
        Assert.Equal(3, Assets.FindAll<TextAsset>().Count);
        // FindByName compares the last part of the path and ignores case, so "HARD" finds
        // "Quiz/hard". The folder name "Quiz" finds nothing, and a name registered with another
        // asset type gives null.
        Assert.Equal("q2", Assets.FindByName<TextAsset>("HARD")!.Text);
        Assert.Same(weapon, Assets.FindByName<GameObject>("pistol"));
        Assert.Same(weapon.GetComponent<Holder>(), Assets.FindByName<IMarker>("Pistol"));
        Assert.Null(Assets.FindByName<GameObject>("hard"));
        Assert.Null(Assets.FindByName<TextAsset>("Quiz"));
        Assert.True(Assets.Unload("Quiz/easy"));
        Assert.Null(Assets.Load<TextAsset>("Quiz/easy"));
    }
}
