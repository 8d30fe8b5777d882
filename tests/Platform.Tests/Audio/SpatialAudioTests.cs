using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class SpatialAudioTests
{
    static AudioSource Source(Vector3 at, float blend, float max = 40f)
    {
        var o = new SceneObject("Engine sound");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = new AudioClip("hum", new float[44100]);
        s.Loop = true; s.SpatialBlend = blend; s.MaxDistance = max;
        s.Play();
        return s;
    }

    static SceneObject CameraWithListener()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        return cam;
    }

    [Theory]
    // distance in front of the listener (share of the maximum), spatial blend, expected loudness
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]     // a 2D sound does not fall off
    [InlineData(1f, 0.5f, 0.5f)] // half positional: half the falloff
    public void LoudnessFallsWithDistanceUpToTheMaximum(float share, float blend, float expected)
    {
        using var host = new HeadlessHost();
        CameraWithListener();
        var s = Source(new Vector3(0, 0, share * 40f), blend);
        host.Tick();
        Assert.Equal(expected, s.SpatialGain, 3);
        Assert.Equal(expected * s.Volume, s.EffectiveVolume, 3);
        Assert.Equal(0f, s.Pan, 3);
    }

    [Fact]
    public void PanningFollowsTheListenerOnTheActiveCamera()
    {
        using var host = new HeadlessHost();
        var cam = CameraWithListener();
        var other = new SceneObject("Spare ears");
        other.AddComponent<AudioListener>(); // enabled last, but not on the active camera
        var s = Source(new Vector3(10, 0, 0), 1f);
        host.Tick();
        Assert.Equal(1f, s.Pan, 3); // to the right
        cam.Transform.Rotation = MathX.Euler(0, 180, 0); // turned round: now to the left
        host.Tick();
        Assert.Equal(-1f, s.Pan, 3);
        Assert.Equal(0.75f, s.SpatialGain, 3);
        cam.Transform.Position = new Vector3(10, 0, -10); // source straight ahead... behind, after the turn
        host.Tick();
        Assert.Equal(0f, s.Pan, 3);
        // no listener and no camera: heard as a 2D sound
        SceneObject.Destroy(cam); SceneObject.Destroy(other);
        host.Tick(2);
        Assert.Equal((1f, 0f), (s.SpatialGain, s.Pan));
    }

    [Fact]
    public void ALoopingSoundChangesPitchWhilePlaying()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Vector3.Zero, 0f);
        host.Tick(2);
        Assert.Equal(0.2f, s.Time, 3);
        s.Pitch = 2f;
        host.Tick(2);
        Assert.Equal(0.6f, s.Time, 3);
        s.Pitch = float.NaN; // refused: back to normal speed
        host.Tick();
        Assert.Equal(0.7f, s.Time, 3);
        Assert.True(s.IsPlaying);
    }
}
