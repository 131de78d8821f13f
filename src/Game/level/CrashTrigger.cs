using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>
/// The rider's crash volume. Touching anything but a pass-through course volume throws the rider off and fails
/// the level; the finish line completes it. Either way the result panel follows a second of real time later,
/// behind an interstitial when one is ready. It also hands the cameras their target.
/// </summary>
public sealed class CrashTrigger : Component
{
    public static bool Iscrashed;

    public SceneObject? originalCharacter;
    public SceneObject? ragdollCharacter;
    public Transform? cameraTarget;
    public Moto_Controller? Moto_ControllerInstance;
    public CameraShake? _cs;

    private static readonly string[] PassThroughTags = { "CheckPoint", "FinishTrigger", "GravityTrigger", "TransparentTrigger", "Fan" };

    protected override void OnCreated()
    {
        Iscrashed = false;
        originalCharacter = Runtime.FindByTag("Character");
        ragdollCharacter = Runtime.FindByTag("CharacterRagdoll");
        cameraTarget = ragdollCharacter is { Transform.ChildCount: > 0 } ? ragdollCharacter.Transform.ChildAt(0) : null;
        ragdollCharacter?.SetActive(false);
    }

    protected override void OnStarted()
    {
        if (Moto_ControllerInstance is null) Moto_ControllerInstance = Runtime.FindFirst<Moto_Controller>();
        if (_cs is null) _cs = Runtime.FindFirst<CameraShake>();
    }

    public Transform? FindCameraTargetReference() => cameraTarget;

    protected override void OnTriggerEntered(in PhysicsContact contact) => Touched(contact.OtherObject);

    /// <summary>Another collider entered the crash volume.</summary>
    public void Touched(SceneObject other)
    {
        string tag = other.Tag;
        if (Array.IndexOf(PassThroughTags, tag) < 0)
        {
            CrashBike();
            return;
        }
        if (tag == "FinishTrigger" && !GameManager.isLevelFinish)
        {
            GameManager.Instance?.ShowLevelText("LEVEL COMPLETED");
            GameManager.Instance?.ShowParticle();
            StartRoutine(LevelEnds(won: true));
            GameManager.isLevelFinish = true;
        }
    }

    /// <summary>Throws the rider off; ignored once the level has ended.</summary>
    public void CrashBike()
    {
        if (GameManager.isLevelFinish) return;
        // Out of the rider's hierarchy first: the level-failed routine runs on this object, which must stay active.
        Transform.Detach();
        Iscrashed = true;
        originalCharacter?.SetActive(false);
        if (ragdollCharacter is not null)
        {
            ragdollCharacter.SetActive(true);
            ragdollCharacter.Transform.Detach();
        }
        if (SoundManager.Instance.Exists()) SoundManager.Instance.BoneCrackSound();
        Moto_ControllerInstance?.RigidBodyConstraintsNone();
        if (_cs is not null) _cs.shakeDuration = 1f;
        GameManager.Instance?.ShowLevelText("LEVEL FAILED");
        StartRoutine(LevelEnds(won: false));
        GameManager.isLevelFinish = true;
    }

    private IEnumerator<Wait> LevelEnds(bool won)
    {
        yield return Wait.RealSeconds(1f);
        var manager = GameManager.Instance;
        manager?.HideLevelText("");
        // A replay's end is no level's end: no ad, no result panel.
        if (manager is { watchingReplay: true }) yield break;
        var ads = manager is null ? AdManager.Instance : manager.Ads;
        if (ads is not null && ads.IsReadyInterstitial())
        {
            manager?.preAdPanel?.SetActive(true);
            yield return Wait.RealSeconds(1f);
            // It may have stopped being ready meanwhile; a show then would never call back.
            if (ads.IsReadyInterstitial())
            {
                ads.ShowInterstitial(won ? OpenWin : OpenFail);
                yield break;
            }
        }
        OpenPanel(won);
        ads?.LoadInterstitial();
    }

    private static void OpenPanel(bool won)
    {
        if (won) OpenWin();
        else OpenFail();
    }

    private static void OpenWin()
    {
        if (GameManager.Instance.Exists()) GameManager.Instance.OpenWinPanel();
    }

    private static void OpenFail()
    {
        if (GameManager.Instance.Exists()) GameManager.Instance.OpenFailPanel();
    }
}
