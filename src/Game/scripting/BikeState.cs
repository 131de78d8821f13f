using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>The report's "bike": where the frame is, how it is turned and how fast it goes; null with no bike.</summary>
public sealed class BikeState : IReportContributor
{
    public void Contribute(JsonObject snapshot, Runtime runtime) => snapshot["bike"] = Describe(runtime);

    public static JsonObject? Describe(Runtime runtime)
    {
        var bike = runtime.FindFirst<Moto_Controller>();
        if (bike is null) return null;
        // Before its first frame the controller has not looked its frame up yet.
        if ((bike.body ?? bike.FindBodyReference()) is not { IsDestroyed: false } body) return null;
        return new JsonObject
        {
            ["position"] = RunReport.Vector(body.Position),
            ["eulerZ"] = RunReport.Round(body.EulerAngles.Z),
            ["speed"] = RunReport.Round(body.Velocity.Length()),
            ["inAir"] = bike.inAir,
            ["onGround"] = bike.OnGround,
        };
    }
}
