using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

namespace Stuntline.Desktop.Window;

/// <summary>What the window's renderer holds, in each snapshot of a scripted run in the window.</summary>
public sealed class RendererReport(WindowHost host) : IReportContributor
{
    public void Contribute(JsonObject snapshot, Runtime runtime) =>
        snapshot["renderer"] = new JsonObject { ["heldGone"] = host.HeldGone };
}
