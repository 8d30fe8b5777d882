/*
 * Grants fuel or ammunition when a craft enters a pickup's trigger, then destroys the pickup. The
 * helicopter and boat versions differ only in the tag they accept and in the namespace, which
 * decides whose GunController and Gasoline singletons receive the amount. A change to one
 * version's rules usually belongs in the other too.
 */
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;

namespace Rotavel
{
    public enum CollactableType { Gasoline = 0, AmmoMachinegun = 1, AmmoMissile = 2 }

    /// <summary>Fuel or ammunition for the helicopter, taken by flying through it.</summary>
    public sealed class CollactableScript : Component
    {
        public CollactableType collactableType;
        public int Amount = 30;
        public AudioClip? audioClip;

        public override void OnTriggerEnter(Collider other)
        {
            // The tag may sit on the collider or on its rigidbody, so an untagged child collider
            // of the helicopter still collects; a collider without a rigidbody is judged by its
            // own tag.
            if (!other.CompareTag("Helicopter") && !(other.AttachedRigidbody?.CompareTag("Helicopter") ?? false)) return;
            switch (collactableType)
            {
                case CollactableType.AmmoMissile: GunController.Instance?.Add_Ammo_Missile(Amount, audioClip); break;
                case CollactableType.AmmoMachinegun: GunController.Instance?.Add_Ammo_MachineGun(Amount, audioClip); break;
                case CollactableType.Gasoline: Gasoline.Instance?.Add_Gassoline(Amount, audioClip); break;
            }
            // Runs after the switch in every case, so the pickup goes even when no controller was
            // there to receive the amount.
            Destroy(SceneObject);
        }
    }
}

namespace Marevik
{
    public enum CollactableType { Gasoline = 0, AmmoMachinegun = 1, AmmoMissile = 2 }

    /// <summary>Fuel or ammunition for the boat, taken by driving through it.</summary>
    public sealed class CollactableScript : Component
    {
        public CollactableType collactableType;
        public int Amount = 30;
        public AudioClip? audioClip;

        public override void OnTriggerEnter(Collider other)
        {
            // Accepts the boat by its collider's tag or its rigidbody's, and ignores everything
            // else, leaving the pickup in place.
            if (!other.CompareTag("Boat") && !(other.AttachedRigidbody?.CompareTag("Boat") ?? false)) return;
            switch (collactableType)
            {
                case CollactableType.AmmoMissile: GunController.Instance?.Add_Ammo_Missile(Amount, audioClip); break;
                case CollactableType.AmmoMachinegun: GunController.Instance?.Add_Ammo_MachineGun(Amount, audioClip); break;
                case CollactableType.Gasoline: Gasoline.Instance?.Add_Gassoline(Amount, audioClip); break;
            }
            Destroy(SceneObject);
        }
    }
}
