using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Component { public int Id; }

    [Fact]
    public void LookupsReturnTheFirstActiveMatchInCreationOrder()
    {
        var world = new TestWorld();
        var r = world.Runtime;
        var hidden = r.CreateObject("Wheel"); hidden.Tag = "FrontWheel"; hidden.Add<Marker>(m => m.Id = 1); hidden.SetActive(false);
        var gone = r.CreateObject("Wheel"); gone.Tag = "FrontWheel"; gone.Add<Marker>(m => m.Id = 2);
        var first = r.CreateObject("Wheel"); first.Tag = "FrontWheel"; first.Add<Marker>(m => m.Id = 3);
        var second = r.CreateObject("Wheel"); second.Tag = "FrontWheel"; second.Add<Marker>(m => m.Id = 4);
        gone.Destroy();

        Assert.Same(first, r.FindByTag("FrontWheel"));
        Assert.Same(first, r.FindByName("Wheel"));
        Assert.Equal(3, r.FindFirst<Marker>()!.Id);

        hidden.SetActive(true);
        Assert.Same(hidden, r.FindByTag("FrontWheel"));
        Assert.Equal(1, r.FindFirst<Marker>()!.Id);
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

    private class Part : Component { }
    private sealed class Wheel : Part { }

    [Fact]
    public void ALookupFindsWhatWasAddedAfterTheLastOneAndASubclassByItsBase()
    {
        var r = new TestWorld().Runtime;
        Assert.Null(r.FindFirst<Part>());
        var wheel = r.CreateObject("wheel").Add<Wheel>();
        Assert.Same(wheel, r.FindFirst<Part>());
        Assert.Null(r.FindFirst<Marker>());

        var part = r.CreateObject("part").Add<Part>();
        wheel.Object.Destroy();
        Assert.Same(part, r.FindFirst<Part>());
        Assert.Null(r.FindFirst<Wheel>());
    }
}
