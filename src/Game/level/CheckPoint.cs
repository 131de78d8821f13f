using System.Numerics;
using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// A checkpoint volume along the course. The front wheel passing it remembers its place and lights it;
/// passing checkpoints in course order raises the count. The class also creates the bike, at the course
/// start or, after a continue, above the last checkpoint passed.
/// </summary>
public sealed class CheckPoint : Component
{
    public string tagToCheck = "FrontWheel";
    /// <summary>[0] shown before the checkpoint is passed, [1] after.</summary>
    public List<SceneObject> Light_on_off = new();
    public int checkpoint_id;

    public static SceneObject? moto;
    // Kept in an object, not in the class's statics: the native compiler (ILC 10.0.12) miscompiles stores to a static
    // Vector3 beside other statics (it fails, or writes to a wrong address at run time).
    private static readonly StrongBox<Vector3> LastPoint = new();
    public static Vector3 lastPointpos { get => LastPoint.Value; set => LastPoint.Value = value; }
    public static int checkpointcount;
    public static float xvalue;

    protected override void OnStarted()
    {
        if (Light_on_off.Count > 0) Light_on_off[0].SetActive(true);
        if (Light_on_off.Count > 1) Light_on_off[1].SetActive(false);
    }

    protected override void OnTriggerEntered(in PhysicsContact contact) => Entered(contact.OtherObject);

    /// <summary>Something entered the checkpoint's volume.</summary>
    public void Entered(SceneObject other)
    {
        if (other.Tag != tagToCheck) return;
        lastPointpos = Transform.Position;
        xvalue = MiniMapScript.x;
        if (Light_on_off.Count > 0) Light_on_off[0].SetActive(false);
        if (Light_on_off.Count > 1) Light_on_off[1].SetActive(true);
        if (SoundManager.Instance.Exists()) SoundManager.Instance.CheckPointSound();
        if (checkpoint_id == checkpointcount) checkpointcount = checkpoint_id + 1;
    }

    /// <summary>Creates the bike: at the template's place, or above the last checkpoint passed after a continue.</summary>
    public static void Reset()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists() || manager.moto is null) return;
        var runtime = manager.Runtime;
        if (checkpointcount <= 0)
        {
            moto = runtime.Instantiate(manager.moto);
            return;
        }
        // Placed at once, so its bodies start where they belong: the checkpoint's x, the template's z.
        float y = CourseRules.RespawnHeightFor(manager.RulesLevel, checkpointcount - 1);
        var own = manager.moto.Transform.Position;
        moto = runtime.Instantiate(manager.moto, new Vector3(lastPointpos.X, y, own.Z));
    }
}
