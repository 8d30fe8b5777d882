using System.Numerics;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using static OpenCity.Scenes.UiKit;

namespace OpenCity.Core;

/// <summary>The root of a vehicle mode: a camera that follows the driven vehicle and the mode's canvas with its
/// key hint, switched off until the player takes that mode.</summary>
public static class ModeRoot
{
    public static SceneObject Build(string rootName, string camName, string canvasName, string hint, float distance, float height, out SceneObject cam, out SceneObject canvas, bool follow = true)
    {
        var root = new SceneObject(rootName);
        cam = new SceneObject(camName, root.Transform) { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 62;
        cam.AddComponent<AudioListener>();
        if (follow)
        {
            var f = cam.AddComponent<VehicleFollowCamera>();
            f.distance = distance; f.height = height;
        }
        canvas = Canvas(canvasName, 0, root.Transform);
        // on a dark bar, as on foot: a plain line is lost over a bright road or pavement
        Hint(canvas.Transform, canvasName + "Hint", hint, BottomLeft, new Vector2(30, -30), new Vector2(1300, 60));
        root.SetActive(false);
        return root;
    }
}
