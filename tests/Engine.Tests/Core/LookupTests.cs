/*
 * Checks the runtime's look-ups by name, tag and component type, which return active objects in
 * the order they were created. The tests put a look-up between changes such as a rename, a
 * destroy, a new component or a parent switched off, so that an answer remembered from before the
 * change would show up as wrong. Some repeat the look-up after a frame, because destroyed entries
 * are cleared out at the frame's end and the answer must hold both before and after that.
 */
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Core;

public class LookupTests
{
    private class Marker : Component { public int Id; }
    /// <summary>
    /// Can be found as itself, as a Marker or through the interface, so one component tests
    /// look-ups by base class and by interface.
    /// </summary>
    private sealed class SpecialMarker : Marker, ITagged { }
    private interface ITagged { }

    [Fact]
    public void LookupsReturnTheFirstActiveMatchInCreationOrder()
    {
        var world = new TestWorld();
        var r = world.Runtime;
        // Four objects share a name and a tag. The first is inactive and the second is destroyed
        // below, so the third, with Id 3, must be the answer.
        var hidden = r.CreateObject("Wheel"); hidden.Tag = "FrontWheel"; hidden.Add<Marker>(m => m.Id = 1); hidden.SetActive(false);
        var gone = r.CreateObject("Wheel"); gone.Tag = "FrontWheel"; gone.Add<Marker>(m => m.Id = 2);
        var first = r.CreateObject("Wheel"); first.Tag = "FrontWheel"; first.Add<Marker>(m => m.Id = 3);
        var second = r.CreateObject("Wheel"); second.Tag = "FrontWheel"; second.Add<Marker>(m => m.Id = 4);
        gone.Destroy();

        Assert.Same(first, r.FindByTag("FrontWheel"));
        Assert.Same(first, r.FindByName("Wheel"));
        Assert.Equal(3, r.FindFirst<Marker>()!.Id);

        hidden.SetActive(true);
        // Creation order decides, not the order of activation: the object shown last is found
        // first because it was made first.
        Assert.Same(hidden, r.FindByTag("FrontWheel"));
        Assert.Equal(1, r.FindFirst<Marker>()!.Id);
        // Tags are matched by case.
        Assert.Null(r.FindByTag("frontwheel"));
    }

    [Fact]
    public void AComponentOnAnInactiveParentsChildIsNotFound()
    {
        var world = new TestWorld();
        var panel = world.Runtime.CreateObject("panel");
        panel.CreateChild("inner").Add<Marker>();
        panel.SetActive(false);
        Assert.Null(world.Runtime.FindFirst<Marker>());
        Assert.Null(world.Runtime.FindByName("inner"));
    }

    /// <summary>Look-ups by name are kept by name: a rename, a destroyed object and a name used again must each show at once.</summary>
    [Fact]
    public void LookupsByNameFollowRenamesAndDestroyedObjects()
    {
        var world = new TestWorld();
        var r = world.Runtime;
        var a = r.CreateObject("Panel");
        var b = r.CreateObject("Other");
        var c = r.CreateObject("Panel");
        Assert.Same(a, r.FindByName("Panel"));

        a.Name = "Gone";
        Assert.Same(c, r.FindByName("Panel"));
        Assert.Same(a, r.FindByName("Gone"));
        // Made before c, so found before it under its new name.
        b.Name = "Panel";
        Assert.Same(b, r.FindByName("Panel"));
        Assert.Null(r.FindByName("Other"));

        b.Destroy();
        Assert.Same(c, r.FindByName("Panel"));
        // Runs the end of a frame, after which the same look-up must still skip the destroyed
        // object.
        world.Frames(1);
        Assert.Same(c, r.FindByName("Panel"));
        c.Destroy();
        world.Frames(1);
        Assert.Null(r.FindByName("Panel"));
        var d = r.CreateObject("Panel");
        Assert.Same(d, r.FindByName("Panel"));

        var inner = d.CreateChild("Inner");
        d.SetActive(false);
        Assert.Null(r.FindByName("Inner"));
        // Renamed while hidden by its parent, so the new name must be in place by the time the
        // object can be found again.
        inner.Name = "Renamed";
        d.SetActive(true);
        Assert.Same(inner, r.FindByName("Renamed"));
        Assert.Null(r.FindByName("Inner"));
    }

    private class Part : Component { }
    private sealed class Wheel : Part { }

    [Fact]
    public void ALookupFindsWhatWasAddedAfterTheLastOneAndASubclassByItsBase()
    {
        var r = new TestWorld().Runtime;
        // Asking first matters: an empty answer kept from here must not hide the wheel added next.
        Assert.Null(r.FindFirst<Part>());
        var wheel = r.CreateObject("wheel").Add<Wheel>();
        Assert.Same(wheel, r.FindFirst<Part>());
        Assert.Null(r.FindFirst<Marker>());

        var part = r.CreateObject("part").Add<Part>();
        wheel.Object.Destroy();
        Assert.Same(part, r.FindFirst<Part>());
        Assert.Null(r.FindFirst<Wheel>());
    }

    /// <summary>Look-ups by type are kept between frames: each change below must show in the very next one.</summary>
    [Fact]
    public void LookupsByTypeFollowComponentsComingAndGoing()
    {
        var world = new TestWorld();
        var r = world.Runtime;
        var markers = new List<Marker>();
        var tagged = new List<ITagged>();
        int[] Ids()
        {
            // Emptied first, so that the result does not depend on what an earlier call left in
            // the list.
            markers.Clear();
            r.FindAll(markers);
            return markers.Select(m => m.Id).ToArray();
        }
        var a = r.CreateObject("a"); a.Add<Marker>(m => m.Id = 1);
        var b = r.CreateObject("b"); b.Add<SpecialMarker>(m => m.Id = 2);
        Assert.Equal(new[] { 1, 2 }, Ids());

        var c = r.CreateObject("c"); c.Add<Marker>(m => m.Id = 3);
        Assert.Equal(new[] { 1, 2, 3 }, Ids());

        b.Destroy();
        // Gone at once, although no frame has passed since the destroy.
        Assert.Equal(new[] { 1, 3 }, Ids());
        r.FindAll(tagged);
        Assert.Empty(tagged);

        // Dropped from the registry at the frame's end; one added after brings the count back to what it was.
        world.Frames(1);
        Assert.Equal(new[] { 1, 3 }, Ids());
        // The registry held markers 1, 2 and 3 and now holds 1, 3 and 4. A kept answer checked by
        // its count alone would look current and still return the old three.
        var d = r.CreateObject("d"); d.Add<SpecialMarker>(m => m.Id = 4);
        Assert.Equal(new[] { 1, 3, 4 }, Ids());
        // Marker 2 had the interface as well but is destroyed, so marker 4 is the single match.
        Assert.Equal(4, Assert.IsType<SpecialMarker>(Assert.Single(FindAll(r, tagged))).Id);
        Assert.Equal(1, r.FindFirst<Marker>()!.Id);

        a.SetActive(false);
        Assert.Equal(new[] { 3, 4 }, Ids());
        Assert.Equal(3, r.FindFirst<Marker>()!.Id);
        markers.Clear();
        // Marker 1 comes back in its first place, so inactive components keep their position in
        // creation order.
        r.FindAll(markers, includeInactive: true);
        Assert.Equal(new[] { 1, 3, 4 }, markers.Select(m => m.Id).ToArray());
    }

    /// <summary>
    /// Hands back the list it filled so that a call can sit inside an assertion. The class
    /// constraint also admits interfaces, which the ITagged look-up needs.
    /// </summary>
    private static List<T> FindAll<T>(Runtime r, List<T> into) where T : class
    {
        into.Clear();
        r.FindAll(into);
        return into;
    }
}
