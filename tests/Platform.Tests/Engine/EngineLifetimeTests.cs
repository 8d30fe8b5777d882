/*
 * Checks what belongs to a single GameEngine and what becomes of it when that engine is disposed.
 * Static members such as Phys.Gravity act on the current engine, and a new engine becomes current
 * when it is made, so the order of new, MakeCurrent and Dispose decides which engine a line reads
 * or changes. Removal records which objects got their removal handler. Manager keeps a static slot
 * that outlives engines, to test how SingleInstance fills and frees it.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;
using Platform.Testing;
using Phys = Platform.Physics.Physics;

namespace Platform.Tests;

public class EngineLifetimeTests
{
    sealed class Removal : Component
    {
        /// <summary>
        /// Static, so it can still be read after the engine is gone. The test clears it first.
        /// </summary>
        public static readonly List<string> Removed = new();
        public override void OnRemove() => Removed.Add(Name);
    }

    /// <summary>A manager meant to exist once; a later copy removes itself.</summary>
    sealed class Manager : Component
    {
        /// <summary>
        /// Passed by reference to Claim and Release, which fill and empty it. Being static, it can
        /// still hold an instance of another engine.
        /// </summary>
        public static Manager? instance;
        public override void OnCreate() => SingleInstance.Claim(ref instance, this, removeCopy: true);
        public override void OnRemove() => SingleInstance.Release(ref instance, this);
    }

    [Fact]
    public void DisposingRemovesTheActiveSceneTheKeptObjectsAndASceneBeingBuilt()
    {
        Removal.Removed.Clear();
        var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("A", () => new SceneObject("InA").AddComponent<Removal>());
        // B is built by an iterator, so its loading can spread over frames and report progress on
        // the way.
        e.Scenes.Register("B", () => Slow());
        e.Scenes.LoadNow("A");
        var kept = new SceneObject("Kept");
        kept.AddComponent<Removal>();
        kept.KeepAcrossLoads();
        var op = e.Scenes.LoadAsync("B")!;
        // Keeps B from becoming the active scene: progress stops at 0.9 and the half-made scene is
        // still waiting when the host is disposed.
        op.AllowSceneActivation = false;
        host.Tick(3);
        Assert.Equal(0.9f, op.Progress);
        host.Dispose();

        // "InB" is missing because its scene did not become active, so its removal handler does
        // not run. Order() sorts the names, so the order of removal is not checked.
        Assert.Equal(new[] { "InA", "Kept" }, Removal.Removed.Order());
        Assert.True(e.IsDisposed);
        Assert.False(GameEngine.HasCurrent);
        Assert.Empty(e.Scenes.Active.Roots);
        Assert.Empty(e.Scenes.KeptScene.Roots);
        // After disposal a frame is silently skipped, while making the engine current throws.
        e.Tick(0.1f); // a disposed engine's frames do nothing
        Assert.Throws<ObjectDisposedException>(e.MakeCurrent);
        host.Dispose(); // twice is harmless

        static IEnumerable<float> Slow()
        {
            new SceneObject("InB").AddComponent<Removal>();
            yield return 0.5f;
        }
    }

    [Fact]
    public void EngineWideSettingsBelongToOneEngine()
    {
        // This engine changes many settings and is disposed at the end of the block. The next one
        // must show the defaults, not these values.
        using (new HeadlessHost())
        {
            Phys.Gravity = new Vector3(0, -1, 0);
            Phys.IgnoreLayerCollision(3, 4);
            RenderSettings.FogDensity = 0.5f;
            Screen.Width = 333;
            Cursor.LockState = CursorLock.Locked;
            Log.Enabled = false;
            Network.Reachable = false;
            AudioListener.Volume = 0.1f;
            App.SleepTimeout = App.NeverSleep;
            Prefs.SetInt("k", 7);
        }
        using var host = new HeadlessHost();
        Assert.Equal(new Vector3(0, -9.81f, 0), Phys.Gravity);
        Assert.False(Phys.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(0.004f, RenderSettings.FogDensity);
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Log.Enabled);
        Assert.True(Network.Reachable);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(-2, App.SleepTimeout);
        Assert.False(Prefs.HasKey("k"));
        Assert.Same(host.Ads, AdService.Instance);
        Assert.Equal(host.DataDir, DataDirectory.Override);

        // two engines side by side keep their own
        var other = new GameEngine();
        // The engine just made is current, so zero gravity goes to it. The host's engine still
        // reads -9.81 once it is current again.
        Phys.Gravity = Vector3.Zero;
        host.Engine.MakeCurrent();
        Assert.Equal(-9.81f, Phys.Gravity.Y);
        other.Dispose();
        // Makes the host's engine current again before the using declaration disposes of it.
        host.Engine.MakeCurrent();
    }

    [Fact]
    public void WhatTheHostSetsBeforeMakingItsEngineIsTakenOver()
    {
        // Making and disposing a host leaves no current engine, which the rest of the test needs:
        // the sink and the folder must be set while there is none.
        new HeadlessHost().Dispose();
        Assert.False(GameEngine.HasCurrent);
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        DataDirectory.Override = Path.GetTempPath();
        var e = new GameEngine();
        try
        {
            Log.Info("hello");
            Assert.True(sink.Contains("hello"));
            // The folder is kept as a full path, so the expected value goes through GetFullPath as
            // well.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), DataDirectory.Override);
        }
        finally { e.Dispose(); }
        // the next engine starts from the defaults again
        var next = new GameEngine();
        // The settings were handed to the first engine only and do not reach a second one.
        Assert.Null(DataDirectory.Override);
        next.Dispose();
    }

    [Fact]
    public void TheFirstSingleInstanceClaimsAndALaterCopyRemovesItself()
    {
        var host = new HeadlessHost();
        var first = new SceneObject("First").AddComponent<Manager>();
        var copy = new SceneObject("Copy").AddComponent<Manager>();
        host.Tick();
        Assert.Same(first, Manager.instance);
        // The copy asked for its removal in OnCreate, but it takes a frame to happen. The whole
        // object goes, not just the component.
        Assert.False(copy.SceneObject.Exists());

        // an instance left in another engine (one nobody disposed) does not hold the slot in this one
        var other = new GameEngine();
        // The slot still holds the first manager here, yet the claim succeeds because that one
        // lives in a different engine.
        var fresh = new SceneObject("Fresh").AddComponent<Manager>();
        Assert.Same(fresh, Manager.instance);
        other.Dispose();
        // Disposing the second engine ran OnRemove on the fresh manager, which held the slot and
        // so emptied it.
        Assert.Null(Manager.instance);

        host.Engine.MakeCurrent();
        // Put back by hand, since the slot was just emptied. Without this the last check would
        // pass whatever the host's disposal did.
        Manager.instance = first;
        host.Dispose();
        Assert.Null(Manager.instance); // the removal handler freed it
    }
}
