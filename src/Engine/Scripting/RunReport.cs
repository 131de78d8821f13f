/*
 * Gathers labelled snapshots of a running game and writes them out as JSON. Capture reads the
 * engine's state through the private helpers, lets each contributor add to the result, then stores
 * it and returns it. ToJson can be called at any point and covers what has been captured so far.
 * The returned object is the stored one, so a later change to it shows up in the output.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Scripting;

/// <summary>Adds the game's own parts to a report snapshot (its class-level state, its bike).</summary>
public interface IReportContributor
{
    /// <summary>
    /// Called during a capture, once the engine's own keys are filled in; it changes the snapshot
    /// in place and may read or replace what is already there.
    /// </summary>
    void Contribute(JsonObject snapshot, Runtime runtime);
}

/// <summary>The snapshots a scripted run collects, written as one JSON document <c>{"snapshots": [...]}</c>.</summary>
public sealed class RunReport
{
    private readonly List<JsonObject> _snapshots = new();
    private readonly List<IReportContributor> _contributors = new();

    public IReadOnlyList<JsonObject> Snapshots => _snapshots;

    public void AddContributor(IReportContributor contributor) => _contributors.Add(contributor);

    /// <summary>
    /// The "statics" object starts out empty, and nothing in this class fills it; contributors can.
    /// Values are copied into JSON at the time of the call, so the snapshot does not follow the
    /// runtime afterwards.
    /// </summary>
    public JsonObject Capture(string label, Runtime runtime)
    {
        var snap = new JsonObject
        {
            ["label"] = label,
            ["frame"] = runtime.Clock.FrameCount,
            ["realTime"] = Math.Round(runtime.Clock.RealTime, 6),
            ["scene"] = runtime.Scenes.ActiveSceneName,
            ["timeScale"] = runtime.Clock.TimeScale,
            ["listenerVolume"] = runtime.Audio.ListenerVolume,
            ["prefs"] = Prefs(runtime),
            ["statics"] = new JsonObject(),
            ["ui"] = UiNames(runtime),
            ["texts"] = Texts(runtime),
            ["camera"] = CameraState(runtime),
            ["warnings"] = new JsonArray(runtime.Log.Warnings.Select(w => (JsonNode?)JsonValue.Create(w)).ToArray()),
            ["ads"] = AdCalls(runtime),
            ["adScreen"] = AdScreen(runtime),
            ["sounds"] = Sounds(runtime),
        };
        // Contributors run in the order they were added, so a later one sees what earlier ones
        // wrote. If one throws, the snapshot is not stored.
        foreach (var c in _contributors) c.Contribute(snap, runtime);
        _snapshots.Add(snap);
        return snap;
    }

    public string ToJson()
    {
        // A JSON node can have only one parent. Without the clone, the first call would attach the
        // stored snapshots to its document and a second call would throw.
        var doc = new JsonObject { ["snapshots"] = new JsonArray(_snapshots.Select(s => (JsonNode?)s.DeepClone()).ToArray()) };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    public static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// JSON has no NaN or infinity and writing one would throw, so these become 0. Finite values
    /// keep five decimals: 1.2345678 gives 1.23457.
    /// </summary>
    public static double Round(float f) => float.IsFinite(f) ? Math.Round(f, 5) : 0;

    private static JsonObject Prefs(Runtime runtime)
    {
        var prefs = new JsonObject();
        foreach (var (key, value) in runtime.Store.Snapshot()) prefs[key] = value;
        return prefs;
    }

    private static JsonArray UiNames(Runtime runtime)
    {
        var names = new JsonArray();
        // Names are listed in draw order and may repeat. The cast picks the plain node overload of
        // Add over the generic one.
        foreach (var obj in UiTraversal.VisibleInDrawOrder(runtime)) names.Add((JsonNode?)JsonValue.Create(obj.Name));
        return names;
    }

    private static JsonObject Texts(Runtime runtime)
    {
        var texts = new JsonObject();
        // Texts are keyed by object name, so when names repeat the first in draw order with a
        // running text wins. An object without one does not claim the name.
        foreach (var obj in UiTraversal.VisibleInDrawOrder(runtime))
            if (obj.Get<UiText>() is { IsRunning: true } t && !texts.ContainsKey(obj.Name)) texts[obj.Name] = t.Text;
        return texts;
    }

    private static JsonNode? CameraState(Runtime runtime)
    {
        // Without a main camera the "camera" key stays in the snapshot with a null value.
        // Otherwise the pose is that of Eye, which may be a separate viewpoint instead of the
        // camera's own object.
        var cam = runtime.MainCamera;
        if (cam is null) return null;
        return new JsonObject
        {
            ["position"] = Vector(cam.Eye.Position),
            ["eulerAngles"] = Vector(cam.Eye.EulerAngles),
            ["fieldOfView"] = Round(cam.FieldOfView),
        };
    }

    private static JsonArray AdCalls(Runtime runtime)
    {
        var list = new JsonArray();
        // The log is read from its start and not cleared, so a snapshot is not limited to calls
        // made since the previous one.
        foreach (var call in runtime.Ads.Log.Entries)
        {
            var args = new JsonObject();
            foreach (var (key, value) in call.Args) args[key] = ArgValue(value);
            list.Add((JsonNode)new JsonObject
            {
                ["network"] = call.Network,
                ["kind"] = call.Direction == AdCallDirection.Call ? "call" : "report",
                ["call"] = call.Name,
                ["format"] = call.Kind?.Word(),
                ["args"] = args,
                ["frame"] = call.Frame,
                ["realTime"] = Math.Round(call.RealTime, 6),
            });
        }
        return list;
    }

    /// <summary>
    /// Numbers are rounded, and maps and string lists keep their structure. Other types fall back
    /// to their text, so an enum value shows up by name.
    /// </summary>
    private static JsonNode? ArgValue(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        long l => l,
        float f => Round(f),
        double d => Math.Round(d, 6),
        IEnumerable<KeyValuePair<string, string?>> map => new JsonObject(map.Select(p => new KeyValuePair<string, JsonNode?>(p.Key, p.Value))),
        IEnumerable<string> list => new JsonArray(list.Select(x => (JsonNode?)x).ToArray()),
        _ => value.ToString(),
    };

    /// <summary>What the ad layer puts over the game: the full-screen ad, the banners drawn, the consent form.</summary>
    private static JsonObject AdScreen(Runtime runtime)
    {
        var ads = runtime.Ads;
        // Null when no full-screen ad is up, so a reader must check "showing" before looking
        // inside it.
        JsonNode? showing = ads.Showing is { } v
            ? new JsonObject
            {
                ["network"] = v.Network,
                ["format"] = v.Kind.Word(),
                ["secondsLeft"] = Round(v.SecondsLeft),
                ["rewardEarned"] = v.RewardEarned,
                ["closeAllowed"] = v.CloseAllowed,
            }
            : null;
        var banners = new JsonArray();
        // Banners that exist but are not drawn are left out, so an empty list does not mean that
        // none were created.
        foreach (var b in ads.Banners.Where(b => b.IsDrawn))
            banners.Add((JsonNode)new JsonObject { ["network"] = b.Network, ["format"] = b.Kind.Word(), ["unit"] = b.UnitId, ["anchor"] = new JsonArray(Round(b.Anchor.X), Round(b.Anchor.Y)) });
        return new JsonObject
        {
            ["showing"] = showing,
            ["banners"] = banners,
            ["consentForm"] = ads.Consent.Form is not null,
            ["consent"] = ads.Consent.Status.ToString(),
            ["inputBlocked"] = runtime.Input.IsBlocked,
        };
    }

    private static JsonArray Sounds(Runtime runtime)
    {
        var list = new JsonArray();
        // Plays is only read here, never cleared, and its order is kept.
        foreach (var p in runtime.Audio.Plays)
            list.Add((JsonNode)new JsonObject { ["source"] = p.Source, ["clip"] = p.Clip, ["pitch"] = Round(p.Pitch), ["volume"] = Round(p.Volume) });
        return list;
    }
}
