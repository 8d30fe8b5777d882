/*
 * Runs the grappling pull and, in a second component, the right hand's reach. A button press
 * enters FireHook, which casts a ray and, on a hit within reach, records the point and sets
 * isPulling; OnFixedUpdate then moves the character step by step until StopPull ends it, on
 * arrival or on another press. MovedFromOutside on the controller is raised for the length of the
 * pull and must be lowered with it. HookIKController keeps a pulling flag of its own, set through
 * SetPulling.
 */
using System.Numerics;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using Phys = Platform.Physics.Physics;

/// <summary>
/// The grappling hook: a line fired from the character's hand along the camera's view pulls the character
/// straight to where it struck (within reach), facing it, with gravity off and a roll now and then on long pulls;
/// the pull ends short of the target or on a second press, and the character glides on.
/// </summary>
public class HookMangmentScrpt : Component
{
    public Button? hookButton;
    public Button? FlyButton;
    /// <summary>
    /// Indexed by the manager's character number; null entries hold the place of characters without
    /// a shoot point.
    /// </summary>
    public List<Transform?>? webShootPoint;
    public Transform? player;
    public Camera? playerCamera;
    public float moveSpeed = 10f;
    public float maxGrappleDistance = 30f;
    /// <summary>
    /// Serves twice: a pull must start longer than this to have rolls at all, and it is the
    /// distance covered between two rolls.
    /// </summary>
    public float rollingDistance = 10f;

    [NotCopied] LineRenderer? lineRenderer;
    [NotCopied] Vector3 hookPoint;
    [NotCopied] bool isPulling;
    [NotCopied] Animator? anim;
    [NotCopied] Rigidbody? playerRb;
    [NotCopied] TPS_Collision? playerCollision;
    [NotCopied] KavoCharacterController? playerController;
    [NotCopied] float initialGrappleDistance;
    [NotCopied] int rollsPlayed;
    [NotCopied] float lastRollDistance;
    /// <summary>
    /// Kept so that OnRemove can take off the same delegate that OnStart added.
    /// </summary>
    [NotCopied] Action? fireHook;

    public bool IsPulling => isPulling;
    public Vector3 HookPoint => hookPoint;
    public int RollsPlayed => rollsPlayed;
    public LineRenderer? Line => lineRenderer;

    public override void OnStart()
    {
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            if (gm.Chrecter_Selected.Exists()) player = gm.Chrecter_Selected.Transform;
            FlyButton = gm.FlyButton;
        }
        // Leaving here means the button is never subscribed and the line never set up, so a press
        // does nothing.
        if (webShootPoint == null || webShootPoint.Count == 0 || !player.Exists() || !hookButton.Exists() || !playerCamera.Exists())
        {
            Log.Error("Please assign all required references in the inspector.");
            return;
        }
        anim = player.SceneObject.GetComponent<Animator>();
        lineRenderer = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        lineRenderer.PositionCount = 2;
        lineRenderer.Enabled = false;
        lineRenderer.StartWidth = lineRenderer.EndWidth = 0.05f;
        playerRb = player.SceneObject.GetComponent<Rigidbody>();
        playerCollision = player.SceneObject.GetComponent<TPS_Collision>();
        playerController = player.SceneObject.GetComponent<KavoCharacterController>();
        hookButton.OnClick.AddListener(fireHook ??= FireHook);
    }

    public override void OnRemove()
    {
        if (fireHook != null && hookButton.Exists()) hookButton.OnClick.RemoveListener(fireHook);
    }

    /// <summary>The shoot point of the selected character, or null (logged) when the list has none for it.</summary>
    Transform? ShootPoint()
    {
        // Without a manager this falls back to the first entry.
        int n = Game_Manager._Instance?.ChrecterNumber ?? 0;
        if (webShootPoint != null && n >= 0 && n < webShootPoint.Count && webShootPoint[n].Exists()) return webShootPoint[n];
        Log.Error("Please assign all required references in the inspector.");
        return null;
    }

    void FireHook()
    {
        // The same button fires and cancels, so this test has to come before anything that starts
        // a new pull.
        if (isPulling)
        {
            Log.Info("Grapple cancelled.");
            StopPull();
            return;
        }
        // The glide ends before the ray is cast, so a shot that misses ends it too; a pull that
        // completes starts it again in StopPull.
        if (playerController != null && playerController.isGliding) playerController.StopGliding();
        Log.Info("Hook button pressed!");
        var from = ShootPoint();
        if (from == null || !player.Exists() || !playerCamera.Exists()) return;
        var origin = from.Position;
        var direction = playerCamera.Transform.Forward;
        int characterLayer = Layers.NameToLayer("Character");
        // Clears the character layer's bit so the ray cannot stop on the character that fires it.
        // If the layer does not exist the index is negative, and all layers are kept instead of
        // shifting by it.
        int mask = characterLayer >= 0 ? ~(1 << characterLayer) : ~0;
        if (!Phys.Raycast(origin, direction, out var hit, maxGrappleDistance, mask, QueryTriggers.Ignore))
        {
            Log.Info("Raycast missed.");
            return;
        }
        // The ray was measured from the hand, this from the character's own position: a hit 29.5
        // from the hand may be 30.5 from the character and is refused.
        float d = Vector3.Distance(player.Position, hit.Point);
        if (d > maxGrappleDistance)
        {
            Log.Info("Hook target too far.");
            return;
        }
        hookPoint = hit.Point;
        isPulling = true;
        if (playerController != null) playerController.MovedFromOutside = true;
        initialGrappleDistance = d;
        rollsPlayed = 0;
        lastRollDistance = d;
        anim?.SetBool("Gripple", true);
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = true;
            lineRenderer.SetPosition(0, origin);
            lineRenderer.SetPosition(1, hookPoint);
        }
    }

    public override void OnFixedUpdate()
    {
        if (!isPulling || !player.Exists()) return;
        if (FlyButton.Exists()) FlyButton.Interactable = false;
        var pos = player.Position;
        // MoveTowards does not overshoot the point. At speed 10 a pull of 30 lasts about 2.85 s,
        // since it ends 1.5 short.
        var next = MathX.MoveTowards(pos, hookPoint, moveSpeed * Time.DeltaTime);
        // The velocity is zeroed on each step so the body does not drift on top of the position
        // set here.
        if (playerRb != null) { playerRb.Position = next; playerRb.Velocity = Vector3.Zero; }
        else player.Position = next;
        float dist = Vector3.Distance(next, hookPoint);
        // A pull of 25 rolls near 15 and again near 5 from the point; one of 10 or less never
        // rolls.
        if (initialGrappleDistance > rollingDistance && dist <= lastRollDistance - rollingDistance)
        {
            anim?.SetBool("roll", true);
            Schedule(nameof(ResetRollBool), 0.2f);
            lastRollDistance = dist;
            rollsPlayed++;
        }
        var from = ShootPoint();
        if (lineRenderer != null && from != null)
        {
            lineRenderer.SetPosition(0, from.Position);
            lineRenderer.SetPosition(1, hookPoint);
        }
        var look = hookPoint - next;
        // On top of the point there is no direction left to normalize, so the last facing is kept.
        if (look.LengthSquared() > 1e-6f) player.Rotation = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        if (playerCollision != null && playerCollision.WingsModel.Exists()) playerCollision.WingsModel.SetActive(true);
        if (playerRb != null) playerRb.UseGravity = false;
        // Has to stay last: StopPull turns gravity back on, and the line above would switch it off
        // again if it ran afterwards.
        if (dist < 1.5f) StopPull();
    }

    /// <summary>
    /// Shared by arrival and cancelling. Control goes back to the controller before gliding starts,
    /// and the counters return to zero, so RollsPlayed reads 0 once a pull is over.
    /// </summary>
    void StopPull()
    {
        anim?.SetBool("Gripple", false);
        isPulling = false;
        if (playerController != null) playerController.MovedFromOutside = false;
        if (lineRenderer != null) lineRenderer.Enabled = false;
        if (playerRb != null) playerRb.UseGravity = true;
        if (playerController != null && !playerController.isGliding) playerController.StartGliding();
        initialGrappleDistance = 0;
        rollsPlayed = 0;
        lastRollDistance = 0;
    }

    void ResetRollBool() => anim?.SetBool("roll", false);
}

/// <summary>While the pull is on, the right hand reaches for a target; after it, the hand eases back to its rest pose.</summary>
public class HookIKController : Component
{
    public Transform? rightHandIKTarget;
    public float ikSpeed = 2f;

    [NotCopied] Animator? anim;
    [NotCopied] Vector3 defaultPos;
    [NotCopied] Quaternion defaultRot;
    [NotCopied] float ikWeight;
    [NotCopied] bool isPulling;
    [NotCopied] bool initialized;

    public float Weight => ikWeight;

    public override void OnStart()
    {
        anim = GetComponent<Animator>();
        if (anim == null) return;
        var hand = anim.GetBoneTransform(HumanBone.RightHand);
        if (hand != null) { defaultPos = hand.Position; defaultRot = hand.Rotation; }
        // Stays false when there is no animator, which keeps OnIK from doing anything.
        initialized = true;
    }

    public void SetPulling(bool pulling) => isPulling = pulling;

    public override void OnIK(int layerIndex)
    {
        if (!initialized || anim == null || !rightHandIKTarget.Exists()) return;
        // The weight moves linearly between 0 and 1; at the default speed of 2 a full change takes
        // half a second.
        ikWeight = MathX.MoveTowards(ikWeight, isPulling ? 1f : 0f, ikSpeed * Time.DeltaTime);
        anim.SetIKPositionWeight(IKGoal.RightHand, ikWeight);
        anim.SetIKRotationWeight(IKGoal.RightHand, ikWeight);
        // The goal switches at once when the flag drops, while the weight fades over the following
        // frames.
        anim.SetIKPosition(IKGoal.RightHand, isPulling ? rightHandIKTarget.Position : defaultPos);
        anim.SetIKRotation(IKGoal.RightHand, isPulling ? rightHandIKTarget.Rotation : defaultRot);
    }
}
