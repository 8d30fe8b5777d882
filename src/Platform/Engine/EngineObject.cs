using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine;

/// <summary>Base of everything that lives in a scene and can be removed: objects, transforms, components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the thing has been removed (at the end of the frame it was removed in).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The logic's "is it set?" test: not null and not removed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}
