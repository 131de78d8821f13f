using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// A course volume that reacts to the bike's wheels: as a bomb it blows up and crashes the bike; as a gravity
/// trigger it drops the objects that hung still until then.
/// </summary>
public sealed class Bomb : Component
{
    public TriggerType _tt;
    public List<SceneObject> GravityObj = new();
    public CrashTrigger? _ct;
    public SceneObject? _ps;

    protected override void OnFrame()
    {
        // The bike, and its crash logic, exist only once play has begun and again after every reload.
        if (!_ct.Exists()) _ct = Runtime.FindFirst<CrashTrigger>();
    }

    protected override void OnTriggerEntered(in PhysicsContact contact) => Entered(contact.OtherObject);

    public void Entered(SceneObject other)
    {
        if (other.Tag is not ("FrontWheel" or "RearWheel")) return;
        switch (_tt)
        {
            case TriggerType.Bomb:
                _ct?.CrashBike();
                _ps?.SetActive(true);
                Object.DestroyAfter(0.2f);
                if (SoundManager.Instance.Exists()) SoundManager.Instance.BombExplodeSound();
                break;
            case TriggerType.GravityTrigger:
                foreach (var obj in GravityObj)
                {
                    var body = obj.Get<PhysicsBody>();
                    if (body is null) continue;
                    if (body.Motion == BodyMotion.Kinematic) body.Motion = BodyMotion.Dynamic;
                    body.AffectedByGravity = true;
                }
                break;
        }
    }
}
