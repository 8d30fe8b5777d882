/*
 * Registers scene objects on the radar of the helicopter or the boat, whichever starts first, item
 * or radar. An item starting while a radar exists adds itself directly; otherwise it leaves its
 * object and type number in that kit's waiting list, which the radar drains when created.
 * KitIsBoat selects the list, so holding and draining must use the same constant.
 */
using OpenCity.HelicopterBoat;
using Platform.Engine;

namespace Rotavel
{
    public enum RadarTargetType { Rock = 0, Building = 1, Collactable_Ammo = 2, Collactable_Gas = 3, Enemy = 4 }

    /// <summary>The helicopter's radar.</summary>
    public sealed class RadarSystem : KitRadar
    {
        public static RadarSystem? Instance;
        internal const bool KitIsBoat = false;

        /// <summary>
        /// Instance is set before the drain, so items starting from then on go straight to the
        /// radar.
        /// </summary>
        public override void OnCreate() { Instance = this; RadarWaitingList.Drain(RadarWaitingList.For(KitIsBoat), this); }
        public override void OnRemove() { if (Instance == this) Instance = null; }
        protected override Transform? FindCamera() => HelicopterSystemManager.Instance?.GetCamera();
        protected override Transform? FindPlayer() => null;
        /// <summary>
        /// Unpacks the item for the inherited overload, which takes the type as a number: an Enemy
        /// item is passed on as 4. A null item is ignored.
        /// </summary>
        public void AddTarget(RadarItem? item) { if (item != null) AddTarget(item.SceneObject, (int)item.TargetType); }
    }

    /// <summary>Puts its object on the helicopter's radar.</summary>
    public sealed class RadarItem : Component
    {
        public RadarTargetType TargetType;
        public override void OnStart()
        {
            if (RadarSystem.Instance != null) RadarSystem.Instance.AddTarget(this);
            else RadarWaitingList.Hold(RadarWaitingList.For(RadarSystem.KitIsBoat), SceneObject, (int)TargetType);
        }
    }
}

namespace Marevik
{
    /// <summary>
    /// Values 0 to 4 match the helicopter's enum; Natural exists only here. The numbers are handed
    /// to the radar as integers, so renumbering changes what it receives.
    /// </summary>
    public enum RadarTargetType { Rock = 0, Building = 1, Collactable_Ammo = 2, Collactable_Gas = 3, Enemy = 4, Natural = 5 }

    /// <summary>The boat's radar; it finds the player's boat by itself.</summary>
    public sealed class RadarSystem : KitRadar
    {
        public static RadarSystem? Instance;
        internal const bool KitIsBoat = true;

        public override void OnCreate() { Instance = this; RadarWaitingList.Drain(RadarWaitingList.For(KitIsBoat), this); }
        public override void OnRemove() { if (Instance == this) Instance = null; }
        protected override Transform? FindCamera() => BoatSystemManager.Instance?.GetCamera();
        /// <summary>
        /// Searches the scene for the boat's controller and gives null while there is none; the
        /// helicopter's version returns null in every case.
        /// </summary>
        protected override Transform? FindPlayer() => SceneObject.FindObjectOfType<BoatController>()?.Transform;
        public void AddTarget(RadarItem? item) { if (item != null) AddTarget(item.SceneObject, (int)item.TargetType); }
    }

    /// <summary>Puts its object on the boat's radar.</summary>
    public sealed class RadarItem : Component
    {
        public RadarTargetType TargetType;
        public override void OnStart()
        {
            if (RadarSystem.Instance != null) RadarSystem.Instance.AddTarget(this);
            else RadarWaitingList.Hold(RadarWaitingList.For(RadarSystem.KitIsBoat), SceneObject, (int)TargetType);
        }
    }
}
