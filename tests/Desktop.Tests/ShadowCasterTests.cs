using System.Numerics;
using Stuntline.Desktop.Rendering;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The shadow map leaves out parts inside others and is drawn again only when a caster's shape has changed: a part
/// wrongly left out loses its shadow, and a change missed leaves the shadow of a pose the bike no longer has.
/// </summary>
public sealed class ShadowCasterTests
{
    private const float Tolerance = 0.01f;
    private static readonly object Wheel = new(), OtherObject = new();

    /// <summary>A tyre 0.7 m across and 0.16 m wide lying along z, as the bike's wheels are built.</summary>
    private static readonly Matrix4x4 Tyre = AlongZ(0.7f, 0.16f);

    private static Matrix4x4 AlongZ(float across, float width) =>
        Matrix4x4.CreateScale(across, width, across) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(4, 0.35f, 0);

    private static Matrix4x4 Spoke(float width, float turn) =>
        Matrix4x4.CreateScale(0.035f, 0.476f, width) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(4, 0.35f, 0);

    private static EnclosedParts.Part Part(object owner, MeshShape shape, Matrix4x4 toWorld) =>
        new(owner, shape, toWorld, shape switch
        {
            MeshShape.Cylinder => ShapeMeshes.Cylinder(10).Positions,
            MeshShape.Sphere => ShapeMeshes.Sphere(4, 8).Positions,
            _ => ShapeMeshes.Box().Positions,
        });

    public static TheoryData<string, EnclosedParts.Part, bool> Inside => new()
    {
        { "a spoke reaching 9 mm past the tyre's side", Part(Wheel, MeshShape.Box, Spoke(0.178f, 1.0f)), true },
        { "a rim reaching 3 mm past it", Part(Wheel, MeshShape.Cylinder, AlongZ(0.532f, 0.166f)), true },
        { "a hub reaching 25 mm past it", Part(Wheel, MeshShape.Cylinder, AlongZ(0.11f, 0.21f)), false },
        { "a spoke longer than the tyre is across", Part(Wheel, MeshShape.Box, Matrix4x4.CreateScale(0.035f, 0.8f, 0.1f) * Matrix4x4.CreateTranslation(4, 0.35f, 0)), false },
        { "a spoke of another object", Part(OtherObject, MeshShape.Box, Spoke(0.178f, 1.0f)), false },
    };

    [Theory]
    [MemberData(nameof(Inside))]
    public void APartInsideAnotherOfItsObjectIsLeftOut(string what, EnclosedParts.Part part, bool leftOut)
    {
        var found = EnclosedParts.Find([Part(Wheel, MeshShape.Cylinder, Tyre), part], Tolerance);
        Assert.False(found[0], $"the tyre, beside {what}");
        Assert.True(found[1] == leftOut, what);
    }

    [Fact]
    public void OfTwoPartsAlikeOneIsKept()
    {
        var found = EnclosedParts.Find([Part(Wheel, MeshShape.Cylinder, Tyre), Part(Wheel, MeshShape.Cylinder, Tyre)], Tolerance);
        Assert.Equal(1, found.Count(f => f));
    }

    [Fact]
    public void APartInsideOnlyOneThatIsLeftOutIsKept()
    {
        // Within the tolerance the middle box is inside the big one and the small one inside the middle one, but not
        // inside the big one: the small one reaches 8 cm past its side, the middle one 4 cm.
        var big = Part(Wheel, MeshShape.Box, Matrix4x4.Identity);
        var middle = Part(Wheel, MeshShape.Box, Matrix4x4.CreateScale(1f, 0.9f, 0.9f) * Matrix4x4.CreateTranslation(0.04f, 0, 0));
        var small = Part(Wheel, MeshShape.Box, Matrix4x4.CreateScale(0.18f) * Matrix4x4.CreateTranslation(0.49f, 0, 0));
        var found = EnclosedParts.Find([small, middle, big], 0.05f);
        Assert.Equal([false, true, false], found);
    }

    private static readonly (Vector3 Min, Vector3 Max) Unit = (new Vector3(-0.5f), new Vector3(0.5f));

    private static CasterPose Posed(MeshShape shape, Matrix4x4 toWorld, Vector3 focus)
    {
        var pose = new CasterPose();
        pose.Add(shape, Unit.Min, Unit.Max, toWorld, focus);
        return pose;
    }

    /// <summary>What happens to the part between two frames: a turn in its own frame, a move in the world, and how far the focus went.</summary>
    public static TheoryData<string, MeshShape, Matrix4x4, Vector3, Vector3, bool> Changes => new()
    {
        { "a box carried along with the focus", MeshShape.Box, Matrix4x4.Identity, new Vector3(0.17f, 0.02f, 0), new Vector3(0.17f, 0.02f, 0), false },
        { "a box moved 5 mm against it", MeshShape.Box, Matrix4x4.Identity, new Vector3(0.005f, 0, 0), Vector3.Zero, false },
        { "a box moved 3 cm against it", MeshShape.Box, Matrix4x4.Identity, new Vector3(0.03f, 0, 0), Vector3.Zero, true },
        { "a box turned 5 degrees", MeshShape.Box, Matrix4x4.CreateRotationY(5f * MathF.PI / 180f), Vector3.Zero, Vector3.Zero, true },
        { "a tyre spun about its axle", MeshShape.Cylinder, Matrix4x4.CreateRotationY(2.1f), Vector3.Zero, Vector3.Zero, false },
        { "a tyre tipped over", MeshShape.Cylinder, Matrix4x4.CreateRotationX(0.3f), Vector3.Zero, Vector3.Zero, true },
        { "a head turned", MeshShape.Sphere, Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.4f, 0.3f), Vector3.Zero, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APictureIsOutOfDateOnceAShapeHasMovedMoreThanTheTolerance(string what, MeshShape shape, Matrix4x4 turn, Vector3 moved, Vector3 focusMoved, bool outOfDate)
    {
        var focus = new Vector3(4.2f, 0.8f, 0);
        var pose = Posed(shape, Tyre, focus);
        pose.Keep();

        pose.Clear();
        pose.Add(shape, Unit.Min, Unit.Max, turn * Tyre * Matrix4x4.CreateTranslation(moved), focus + focusMoved);

        Assert.True(pose.Differs(0.02f) == outOfDate, what);
    }

    [Fact]
    public void APictureIsOutOfDateWhenNoneWasKeptOrThePartsAreOthers()
    {
        var pose = Posed(MeshShape.Box, Matrix4x4.Identity, Vector3.Zero);
        Assert.True(pose.Differs(0.02f));
        pose.Keep();
        Assert.False(pose.Differs(0.02f));
        pose.Add(MeshShape.Sphere, Unit.Min, Unit.Max, Matrix4x4.Identity, Vector3.Zero);
        Assert.True(pose.Differs(0.02f));
        pose.Clear();
        pose.Add(MeshShape.Box, Unit.Min, Unit.Max, Matrix4x4.Identity, Vector3.Zero);
        pose.Forget();
        Assert.True(pose.Differs(0.02f));
    }
}
