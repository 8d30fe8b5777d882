namespace Platform.Engine;

/// <summary>Named layers 0..31 and layer masks. The engine names its built-in layers; a game names the rest at start
/// with <see cref="SetName"/>.</summary>
public static class Layers
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5;
    public const int AllLayers = -1;

    static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    public static void SetName(int layer, string name) { if (layer is >= 0 and < 32) names[layer] = name; }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
    /// <summary>A mask with the bits of the named layers.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l; return m; }
}
