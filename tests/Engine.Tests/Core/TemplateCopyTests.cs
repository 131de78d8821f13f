/*
 * Checks what Instantiate copies from a template hierarchy and what it leaves shared.
 * BuildTemplate makes a bike whose Rig holds one field of each kind that matters: plain values,
 * collections, a settings object, a delegate, and references inside and outside the hierarchy. The
 * tests then change one copy and look at the template and a second copy, or follow the references
 * to see where they lead.
 */
using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Held by Rig as an ordinary object, not a component. Each copy is expected to get its own
    /// instance, with its own list inside.
    /// </summary>
    private sealed class Settings : ICopiedWithTemplate { public string Id = ""; public List<int> Values = new(); }

    private sealed class Rig : Component
    {
        public float Speed = 50f;
        public SceneObject? Wheel;           // inside the template: must point at the copy's wheel
        public Rig? Self;
        public Transform? Outside;           // outside the template: stays shared
        public List<SceneObject> Lights = new();
        public int[] Counts = { 1, 2 };
        public Settings Config = new();
        /// <summary>
        /// Bound to a method of the template's own Rig, so copying the delegate as it stands would
        /// leave it calling the template.
        /// </summary>
        public Action? OnHit;
        public int Hits;
        public void Hit() => Hits++;
    }

    private static SceneObject BuildTemplate(Transform outside)
    {
        // Made with the constructor and not through the runtime, which keeps the template out of
        // the world: it is not found by name and its hooks do not run.
        var root = new SceneObject("Bike") { Tag = "Motorcycle" };
        var wheel = root.CreateChild("RearWheel");
        wheel.Tag = "RearWheel";
        wheel.Transform.LocalPosition = new Vector3(-0.7f, 0.35f, 0);
        var light = root.CreateChild("Light");
        // Switched off to check that a copy takes over the active flag along with the child.
        light.SetActive(false);
        root.Add<Rig>(r =>
        {
            r.Wheel = wheel;
            r.Self = r;
            r.Outside = outside;
            r.Lights.Add(light);
            r.Config.Id = "abc";
            r.OnHit = r.Hit;
        });
        return root;
    }

    [Fact]
    public void CopiesAreIndependentOfTheTemplateAndOfEachOther()
    {
        var world = new TestWorld();
        var outside = world.Runtime.CreateObject("camera").Transform;
        var template = BuildTemplate(outside);

        var a = world.Runtime.Instantiate(template, new Vector3(5, 1, 0));
        var b = world.Runtime.Instantiate(template);
        var rigA = a.Get<Rig>()!;
        var rigB = b.Get<Rig>()!;
        var rigT = template.Get<Rig>()!;

        // One change for each way of sharing by mistake: a number, a list, an array, a list within
        // the settings object and a child object. Any of them seen in the template or in copy b
        // would mean shared state.
        rigA.Speed = 0;
        rigA.Lights.Clear();
        rigA.Counts[0] = 99;
        rigA.Config.Values.Add(7);
        rigA.Wheel!.Name = "renamed";

        Assert.Equal(50f, rigB.Speed);
        Assert.Equal(50f, rigT.Speed);
        Assert.Single(rigB.Lights);
        Assert.Equal(1, rigT.Counts[0]);
        Assert.Empty(rigT.Config.Values);
        Assert.Equal("abc", rigB.Config.Id);
        Assert.Equal("RearWheel", template.ChildAt(0).Name);
        Assert.Equal("RearWheel", b.ChildAt(0).Name);
    }

    [Fact]
    public void ReferencesInsideTheHierarchyPointAtTheCopyAndOutsideOnesAreShared()
    {
        var world = new TestWorld();
        var outside = world.Runtime.CreateObject("camera").Transform;
        var template = BuildTemplate(outside);

        var copy = world.Runtime.Instantiate(template, new Vector3(5, 1, 0));
        var rig = copy.Get<Rig>()!;

        // Children keep their order in the copy: 0 is the wheel and 1 is the light.
        Assert.Same(copy.ChildAt(0), rig.Wheel);
        Assert.Same(rig, rig.Self);
        Assert.Same(copy.ChildAt(1), rig.Lights[0]);
        Assert.False(rig.Lights[0].SelfActive);
        Assert.Same(outside, rig.Outside);
        Assert.Equal("Motorcycle", copy.Tag);
        // The copy's root at (5, 1, 0) plus the wheel's offset of (-0.7, 0.35, 0).
        Assert.Equal(new Vector3(4.3f, 1.35f, 0), rig.Wheel!.Transform.Position);

        // The hit has to be counted on the copy and leave the template's count at 0.
        rig.OnHit!();
        Assert.Equal(1, rig.Hits);
        Assert.Equal(0, template.Get<Rig>()!.Hits);
    }

    [Fact]
    public void ATemplateIsNotPartOfTheWorldAndCopiesAreLive()
    {
        var world = new TestWorld();
        var template = new SceneObject("Thing");
        var probe = template.Add<Probe>();
        Assert.Null(world.Runtime.FindByName("Thing"));
        Assert.Empty(probe.Journal);

        var copy = world.Runtime.Instantiate(template);
        world.Frames(1);
        var live = copy.Get<Probe>()!;
        Assert.Same(copy, world.Runtime.FindByName("Thing"));
        Assert.Contains("probe.frame", live.Journal);
        Assert.Empty(probe.Journal);
        // The journal list is copied too. If it were shared, the live probe's entries would show
        // up in the template.
        Assert.NotSame(probe.Journal, live.Journal);
    }
}
