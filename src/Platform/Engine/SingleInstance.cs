namespace Platform.Engine;

/// <summary>
/// For a component type meant to exist once (a manager, the save panel...): the first one created claims the
/// type's slot; a later copy leaves it alone, or removes its own object when asked to. A slot holding a removed
/// component, or one of another (or a disposed) engine, counts as free.
/// </summary>
public static class SingleInstance
{
    /// <summary>Claims <paramref name="slot"/> for <paramref name="self"/> unless a live instance holds it; then the
    /// copy's object is removed when <paramref name="removeCopy"/> is set. Returns whether <paramref name="self"/>
    /// holds the slot.</summary>
    public static bool Claim<T>(ref T? slot, T self, bool removeCopy) where T : Component
    {
        if (ReferenceEquals(slot, self)) return true;
        if (IsLive(slot))
        {
            if (removeCopy) SceneObject.Destroy(self.SceneObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Frees the slot when <paramref name="self"/> holds it (call it from the removal handler).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }

    /// <summary>True when the component exists and belongs to the current, undisposed engine.</summary>
    public static bool IsLive(Component? c) =>
        c.Exists() && c.engine != null && !c.engine.IsDisposed && GameEngine.HasCurrent && c.engine == GameEngine.Current;
}
