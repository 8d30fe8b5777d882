using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>A small lit scene with a moving object and a button that changes a text: shows the engine works.</summary>
public static class DemoScene
{
    public static IEnumerable<float>? Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 4, -10);
        camObj.Transform.LookAt(new Vector3(0, 1, 0));
        camObj.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        Prim("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(3, 1, 3), new Color(0.35f, 0.55f, 0.3f));
        Prim("Box", PrimitiveType.Box, new Vector3(-3, 0.5f, 0), Vector3.One, new Color(0.85f, 0.3f, 0.25f));
        Prim("Ball", PrimitiveType.Sphere, new Vector3(3, 1, 1), new Vector3(2), new Color(0.25f, 0.45f, 0.9f));
        Prim("Pillar", PrimitiveType.Cylinder, new Vector3(0, 1, 3), new Vector3(1, 1, 1), new Color(0.9f, 0.8f, 0.3f));
        var spinner = Prim("Spinner", PrimitiveType.Box, new Vector3(0, 1.5f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.8f, 0.4f, 0.9f));
        spinner.AddComponent<Spinner>();

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent<Canvas>();

        var label = new SceneObject("Label", canvasObj.Transform);
        label.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 80), new Vector2(0.5f, 0f));
        var text = label.AddComponent<UiText>();
        text.Text = "Hello from the engine";
        text.FontSize = 48;
        text.ShadowColor = new Color(0, 0, 0, 0.6f);

        var btnObj = new SceneObject("DemoButton", canvasObj.Transform);
        btnObj.AddComponent<UiRect>().At(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(360, 100), new Vector2(0.5f, 1f));
        var img = btnObj.AddComponent<Image>();
        img.Color = new Color(0.16f, 0.5f, 0.95f);
        img.CornerRadius = 18;
        var btn = btnObj.AddComponent<Button>();
        btn.TargetGraphic = img;
        var btnLabel = new SceneObject("Text", btnObj.Transform);
        btnLabel.AddComponent<UiRect>().Stretch();
        var bt = btnLabel.AddComponent<UiText>();
        bt.Text = "Press me";
        bt.FontSize = 40;
        int presses = 0;
        btn.OnClick.AddListener(() => { presses++; text.Text = $"Button pressed {presses} time{(presses == 1 ? "" : "s")}"; });
        return null;
    }

    static SceneObject Prim(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = new Material(color, name);
        return o;
    }

    sealed class Spinner : Component
    {
        float t;
        public override void OnUpdate()
        {
            t += Time.DeltaTime;
            Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0), Space.World);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, 1.5f + 0.5f * MathF.Sin(t * 2f), p.Z);
        }
    }
}
