using Platform.Engine;
using Platform.Storage;

/// <summary>Names of the fixed preference keys, and the once-per-run start of the two level counters.</summary>
public class PlayerPrefIntlizer : Component
{
    public static readonly string Mode1 = "Mode1";
    public static readonly string Mode2 = "Mode2";
    public static readonly string Points = "Points";
    public static readonly string IsUnlockChrecter = "IsUnlock";
    public static readonly string LevelNo = "LevelNo";
    public static readonly string ChrecterNo = "VehicleNo";
    public static readonly string NameSet = "NameSet";
    public static readonly string AvatarSet = "AvatarSet";
    public static readonly string CountrySet = "CountrySet";
    public static readonly string MaskSelectedNum = "MaskSelectedNum";
    public static readonly string CapSelectedNum = "CapSelectedNum";
    public static readonly string GlasesSelectedNum = "GlasesSelectedNum";

    public override void OnStart()
    {
        // a fresh installation opens the first level of each mode; existing progress is never lowered
        if (!Prefs.HasKey(Mode1)) { Prefs.SetInt(Mode1, 1); Prefs.Save(); }
        if (!Prefs.HasKey(Mode2)) { Prefs.SetInt(Mode2, 1); Prefs.Save(); }
    }
}
