using OpenCity.Scenes;
using Platform.Engine;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// A headless host with the game's scenes registered, for tests that load the real gameplay scene, and the clearing
/// of the singletons that scene leaves behind so the next test starts from nothing.
/// </summary>
static class GamePlayFixture
{
    public static void ForgetSingletons()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
    }

    public static HeadlessHost NewHost(bool instantAds = true)
    {
        ForgetSingletons();
        var host = new HeadlessHost(instantAds: instantAds);
        GameScenes.RegisterAll(host.Engine);
        return host;
    }

    /// <summary>Ends a test: the log back on, the singletons cleared, the host closed.</summary>
    public static void Close(HeadlessHost host)
    {
        Log.Enabled = true;
        ForgetSingletons();
        host.Dispose();
    }
}
