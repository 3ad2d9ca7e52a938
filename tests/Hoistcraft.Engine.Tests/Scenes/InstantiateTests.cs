/*
 * Checks that instantiating a detached template gives live, independent copies. Template builds a
 * two-object tree whose parts hold numbers, lists, arrays, nested data and references, and the
 * tests then change one copy and look for leaks into the other or into the template. OnCreate is
 * counted, which shows when a copy comes alive and that the template does not.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Scenes;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Serializable]
    public sealed class Tuning { public float Speed = 1f; public List<int> Steps = new(); }

    private sealed class Part : Component
    {
        public int Hits;
        public List<string> Names = new();
        public int[] Slots = new int[2];
        public Tuning Tuning = new();
        public Part? Partner;       // inside the tree
        public SceneObject? Outside; // outside the tree
        [NonCloned] public string Cache = "";
        public int Creations;
        protected override void OnCreate() => Creations++;
    }

    private static (SceneObject root, Part rootPart, Part childPart) Template(SceneObject outside)
    {
        var root = SceneObject.CreateDetached("Crate");
        root.Tag = "Crate";
        root.Layer = 3;
        var child = SceneObject.CreateDetached("Lid");
        child.AttachUnder(root);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Added without activation, so OnCreate does not run and the counter that gets copied is
        // still 0.
        var rootPart = (Part)root.AddComponent(new Part(), activate: false);
        var childPart = (Part)child.AddComponent(new Part(), activate: false);
        rootPart.Partner = childPart;
        rootPart.Outside = outside;
        rootPart.Names.Add("a");
        rootPart.Tuning.Steps.Add(1);
        rootPart.Cache = "cached";
        childPart.Enabled = false;
        return (root, rootPart, childPart);
    }

    [Fact]
    public void TemplateInstantiatedTwiceGivesTwoIndependentObjects()
    {
        var outside = new SceneObject("World");
        var parent = new SceneObject("Shelf").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var (template, templatePart, _) = Template(outside);

        var one = EngineObject.Instantiate(template, parent);
        var two = EngineObject.Instantiate(template, parent);
        Assert.Equal(0, templatePart.Creations); // the template itself never comes alive
        Assert.NotSame(one, two);
        Assert.Same(parent, one.Transform.Parent);
        // The copy sits at its parent's origin, x = 10, and the lid adds its own local offset of y
        // = 1.
        Assert.Equal(new Vector3(10, 1, 0), one.Transform.Find("Lid")!.Position);
        Assert.Equal(("Crate", 3), (two.Tag, two.Layer));

        var p1 = one.GetComponent<Part>()!;
        var p2 = two.GetComponent<Part>()!;
        Assert.Equal(1, p1.Creations);
        // A reference to a part inside the tree is redirected to the matching part of the same
        // copy, while one to an object outside it, checked below, stays as it was.
        Assert.Same(one.Transform.Find("Lid")!.SceneObject.GetComponent<Part>(), p1.Partner);
        Assert.Same(two.Transform.Find("Lid")!.SceneObject.GetComponent<Part>(), p2.Partner);
        Assert.False(p1.Partner!.Enabled);
        Assert.Same(outside, p1.Outside);
        // NonCloned leaves the field at its initial value, so "cached" does not come across.
        Assert.Equal("", p1.Cache);

        // Touches a number, a list, an array and a nested object with its own list; a shallow copy
        // of one of these would show up in the second copy.
        p1.Hits = 5; p1.Names.Add("b"); p1.Slots[0] = 9; p1.Tuning.Speed = 3f; p1.Tuning.Steps.Add(2);
        one.Transform.LocalPosition = new Vector3(0, 5, 0);
        Assert.Equal((0, 0, 1f, 1), (p2.Hits, p2.Slots[0], p2.Tuning.Speed, p2.Tuning.Steps.Count));
        Assert.Equal(new[] { "a" }, p2.Names);
        Assert.Equal(Vector3.Zero, two.Transform.LocalPosition);
        Assert.Equal(new[] { "a" }, templatePart.Names);

        EngineObject.Destroy(one);
        // Destruction is carried out during the step, not inside the Destroy call.
        host.Step();
        Assert.True(one.IsDestroyed);
        Assert.False(two.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void InactiveTemplateRootGivesInactiveCopiesCreatedOnActivation()
    {
        var (template, _, _) = Template(new SceneObject("World"));
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var part = copy.GetComponent<Part>()!;
        Assert.False(copy.ActiveSelf);
        // The copy takes over the inactive state, so OnCreate is held back until SetActive(true)
        // and then runs once.
        Assert.Equal(0, part.Creations);
        copy.SetActive(true);
        Assert.Equal(1, part.Creations);
    }
}
