using System.Numerics;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>
/// The class-level fields that carry level state across scene reloads, in one table: the report shows them
/// keyed "Class.field", and <see cref="Reset"/> puts them all back as a fresh start of the program has them.
/// </summary>
public sealed class ClassLevelState : IReportContributor
{
    private sealed record Entry(string Name, Func<object?> Read, Action? Reset);

    private static readonly Entry[] Table =
    {
        new("GameManager.isLevelFinish", () => GameManager.isLevelFinish, () => GameManager.isLevelFinish = false),
        new("GameManager.Restartcount", () => GameManager.Restartcount, () => GameManager.Restartcount = 0),
        new("GameManager.isNext", () => GameManager.isNext, () => GameManager.isNext = false),
        new("CrashTrigger.Iscrashed", () => CrashTrigger.Iscrashed, () => CrashTrigger.Iscrashed = false),
        new("CheckPoint.checkpointcount", () => CheckPoint.checkpointcount, () => CheckPoint.checkpointcount = 0),
        new("CheckPoint.lastPointpos", () => CheckPoint.lastPointpos, () => CheckPoint.lastPointpos = default),
        new("CheckPoint.xvalue", () => CheckPoint.xvalue, () => CheckPoint.xvalue = 0),
        new("MiniMapScript.x", () => MiniMapScript.x, () => MiniMapScript.x = 0),
        new("MainMenu.LevelSelected", () => MainMenu.LevelSelected, () => MainMenu.LevelSelected = 0),
        // AdMob's start is process-wide: forgetting it forgets the family flag with it.
        new("AdmobAdsController._isInitialized", () => AdmobAdsController.StartState, AdmobAdsController.ForgetProcessState),
        new("AdmobAdsController.TestDeviceIds", () => AdmobAdsController.TestDeviceIds, null),
        new("AdmobAdsController.designedForFamilies", () => AdmobAdsController.designedForFamilies, AdmobAdsController.ForgetProcessState),
    };

    public static IReadOnlyList<string> Fields { get; } = Table.Select(e => e.Name).ToArray();

    /// <summary>Every field as a fresh start of the program has it (tests that run many worlds in one process start each so).</summary>
    public static void Reset()
    {
        foreach (var entry in Table) entry.Reset?.Invoke();
    }

    public void Contribute(JsonObject snapshot, Runtime runtime)
    {
        var statics = new JsonObject();
        foreach (var (name, value) in Read()) statics[name] = value;
        snapshot["statics"] = statics;
    }

    public static IEnumerable<(string Name, JsonNode? Value)> Read() => Table.Select(e => (e.Name, ToJson(e.Read())));

    private static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        bool b => b,
        int i => i,
        float f => RunReport.Round(f),
        Vector3 v => RunReport.Vector(v),
        string s => s,
        IEnumerable<string> list => new JsonArray(list.Select(x => (JsonNode?)x).ToArray()),
        _ => value.ToString(),
    };
}
