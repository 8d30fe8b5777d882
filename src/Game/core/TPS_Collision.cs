/*
 * Turns the character's trigger and collision events into changes on the game manager and into the
 * opening of gift crates. A "DravoInOut" zone selects a vehicle on entry and shows the boarding
 * button during the stay, and an "inhouse" zone keeps the fly button disabled until the exit.
 * Touching a "gft" object runs OpenGiftBox, which freezes the crate and starts Delay_SpwnVehicle;
 * the two share the crate and its delivery point through ColidedGftObj and GftedVehcilePosition.
 */
using System.Collections;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// Sits on the player character and reacts to what it walks into: a parked vehicle's boarding volume, a roofed
/// area that grounds the jetpack, a delivered gift crate.
/// </summary>
public class TPS_Collision : Component
{
    public SceneObject? JetPackModel;
    public SceneObject? WingsModel;
    public SceneObject? ColidedGftObj;
    public Transform? GftedVehcilePosition;

    [NotCopied] KavoCharacterController? controller;
    static readonly WaitSeconds openWait = new(0.1f), spawnWait = new(0.5f), removeWait = new(1f);

    public override void OnCreate() => controller = GetComponent<KavoCharacterController>();

    /// <summary>
    /// Without a controller the character counts as on foot.
    /// </summary>
    bool Driving => controller != null && controller.isDriving;

    public override void OnTriggerEnter(Collider other)
    {
        var gm = Game_Manager._Instance;
        if (gm == null || other == null) return;
        var obj = other.SceneObject;
        if (obj.CompareTag("DravoInOut"))
        {
            // While driving, passing another vehicle's zone must not replace the selected vehicle.
            if (Driving) return;
            var root = obj.Transform.Parent?.Parent;
            if (root == null) return; // a zone that is not two levels below a vehicle: nothing to get into
            gm.Vehicle_Selected = root.SceneObject;
            gm.SlectedCarTrigger = obj;
        }
        else if (obj.CompareTag("inhouse"))
        {
            if (gm.FlyButton.Exists()) gm.FlyButton.Interactable = false;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        var gm = Game_Manager._Instance;
        if (gm == null || other == null) return;
        var obj = other.SceneObject;
        if (obj.CompareTag("DravoInOut"))
        {
            // Repeated during the stay because no new entry event comes when the player stops
            // driving while already inside the zone.
            if (!Driving && gm.CarInButtn.Exists()) gm.CarInButtn.SceneObject.SetActive(true);
        }
        else if (obj.CompareTag("inhouse"))
        {
            // Repeated so that overlapping zones work: leaving one enables the button, and the
            // stay in the other disables it again.
            if (gm.FlyButton.Exists()) gm.FlyButton.Interactable = false;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var gm = Game_Manager._Instance;
        if (gm == null || other == null) return;
        var obj = other.SceneObject;
        if (obj.CompareTag("DravoInOut"))
        {
            if (gm.CarInButtn.Exists()) gm.CarInButtn.SceneObject.SetActive(false);
        }
        else if (obj.CompareTag("inhouse"))
        {
            if (gm.FlyButton.Exists()) gm.FlyButton.Interactable = true;
        }
    }

    public override void OnContactEnter(Contact contact)
    {
        if (contact?.Collider == null) return;
        // The collider may sit on a child of the crate, so the object holding the rigidbody is
        // tried first; the next line falls back to the touched object if only that one carries the
        // tag.
        var obj = contact.Collider.AttachedRigidbody?.SceneObject ?? contact.SceneObject;
        if (!obj.CompareTag("gft") && contact.SceneObject.CompareTag("gft")) obj = contact.SceneObject;
        if (obj.CompareTag("gft")) OpenGiftBox(obj);
    }

    /// <summary>The gift box has reached the character: open it and deliver the ordered vehicle.</summary>
    public void OpenGiftBox(SceneObject box)
    {
        ColidedGftObj = box;
        var boxCollider = box.GetComponent<BoxCollider>();
        // With its collider off the crate cannot be touched and opened a second time; the body is
        // made kinematic next so that it does not fall through the ground.
        if (boxCollider != null) boxCollider.Enabled = false;
        var body = box.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        // The order of the crate's children matters: child 0 carries the lid's animator, and child
        // 1 is switched on later by the sequence.
        if (box.Transform.ChildCount > 0)
        {
            var lid = box.Transform.GetChild(0).SceneObject.GetComponent<Animator>();
            if (lid != null) lid.Enabled = true;
        }
        GftedVehcilePosition = box.Transform.Find("Position");
        if (SceneObject.ActiveInHierarchy) StartSequence(Delay_SpwnVehicle());
        var gm = Game_Manager._Instance;
        // GiftPlanesAll is indexed by character number, so only the current character's plane is
        // hidden.
        if (gm != null && gm.ChrecterNumber >= 0 && gm.ChrecterNumber < gm.GiftPlanesAll.Count && gm.GiftPlanesAll[gm.ChrecterNumber].Exists())
            gm.GiftPlanesAll[gm.ChrecterNumber]!.SetActive(false);
    }

    /// <summary>
    /// Counted from the contact, child 1 appears after about 0.1 s, the vehicle after 0.6 s, and
    /// the crate is removed after 1.6 s.
    /// </summary>
    IEnumerator Delay_SpwnVehicle()
    {
        yield return openWait;
        if (ColidedGftObj.Exists() && ColidedGftObj.Transform.ChildCount > 1) ColidedGftObj.Transform.GetChild(1).SceneObject.SetActive(true);
        yield return spawnWait;
        var gm = Game_Manager._Instance;
        var template = gm?.GiftPlanesVehicle;
        if (template != null && !template.IsDestroyed)
        {
            // Falls back from the "Position" child to the crate itself, then to the character.
            var at = GftedVehcilePosition.Exists() ? GftedVehcilePosition.Position : ColidedGftObj.Exists() ? ColidedGftObj.Transform.Position : Transform.Position;
            var vehicle = Instantiate(template, at, Transform.Rotation);
            var body = vehicle.GetComponent<Rigidbody>();
            // A template without a rigidbody gets one of mass 5000 and a removal timer of 30; one
            // with its own body is only released to the physics and gets no timer here.
            if (body == null)
            {
                vehicle.AddComponent<Rigidbody>().Mass = 5000f;
                vehicle.AddComponent<DestroyObjects>().TimeToDestroy = 30f;
            }
            else body.IsKinematic = false;
        }
        yield return removeWait;
        if (ColidedGftObj.Exists()) Destroy(ColidedGftObj);
    }
}
