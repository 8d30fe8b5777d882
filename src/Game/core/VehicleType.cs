/// <summary>The player's mode: on foot or one of the vehicles.</summary>
public enum VehicleType
{
    None = 0,
    TPS = 1,
    Dravo = 2,
    Helicopter = 3,
    Tank = 4,
    Boat = 5,
}
