using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>
/// Reports the class-level fields that carry level state across scene reloads, keyed "Class.field".
/// Fields that the build does not have yet are simply absent.
/// </summary>
public sealed class ClassLevelState : IReportContributor
{
    public static readonly IReadOnlyList<string> Fields = new[]
    {
        "GameManager.isLevelFinish",
        "GameManager.Restartcount",
        "GameManager.isNext",
        "CrashTrigger.Iscrashed",
        "CheckPoint.checkpointcount",
        "CheckPoint.lastPointpos",
        "CheckPoint.xvalue",
        "MiniMapScript.x",
        "MainMenu.LevelSelected",
        "AdmobAdsController._isInitialized",
        "AdmobAdsController.TestDeviceIds",
        "AdmobAdsController.designedForFamilies",
    };

    public void Contribute(JsonObject snapshot, Runtime runtime)
    {
        var statics = new JsonObject();
        foreach (var (name, value) in Read()) statics[name] = value;
        snapshot["statics"] = statics;
    }

    public static IEnumerable<(string Name, JsonNode? Value)> Read()
    {
        var assembly = typeof(ClassLevelState).Assembly;
        foreach (var entry in Fields)
        {
            var dot = entry.IndexOf('.');
            var type = assembly.GetType(entry[..dot]);
            var field = type?.GetField(entry[(dot + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (field is null) continue;
            yield return (entry, ToJson(field.GetValue(null)));
        }
    }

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
