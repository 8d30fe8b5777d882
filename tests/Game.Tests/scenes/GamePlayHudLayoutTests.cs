using OpenCity.Missions;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The gameplay HUD with everything it can show at once (mission offer and pop-up, brief, countdown, save
/// confirmation, a line someone says, skills, map and compass): no two of its visible pieces cover each other, on foot or driving.</summary>
public sealed class GamePlayHudLayoutTests : IDisposable
{
    readonly HeadlessHost host = GamePlayFixture.NewHost(instantAds: false);

    public void Dispose() => GamePlayFixture.Close(host);

    /// <summary>The visible pieces: the outermost objects under each canvas that draw something (a panel with its
    /// contents counts as one). The markers that follow things in the world are left out: they move with the view.</summary>
    static void Pieces(Transform t, string path, List<(string name, Rect r)> into)
    {
        foreach (var c in t.Children)
        {
            var so = c.SceneObject;
            if (!so.ActiveInHierarchy || so.Name == "TargetIndicators") continue;
            var rect = so.GetComponent<UiRect>();
            bool draws = (so.GetComponent<Image>() is { } img && img.IsActiveAndEnabled && img.Color.A > 0.02f)
                || (so.GetComponent<UiText>() is { } tx && tx.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(tx.Text) && tx.Color.A > 0.02f);
            if (draws && rect != null) into.Add((path + "/" + so.Name, rect.ScreenRect));
            else Pieces(c, path + "/" + so.Name, into);
        }
    }

    static List<string> Overlaps()
    {
        var list = new List<(string name, Rect r)>();
        foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
            if (c.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null) Pieces(c.Transform, c.SceneObject.Name, list);
        var found = new List<string>();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                Rect a = list[i].r, b = list[j].r;
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (w > 0.5f && h > 0.5f) found.Add($"{list[i].name} and {list[j].name} ({w:0} x {h:0} px)");
            }
        return found;
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1920, 1080)]
    public void NothingOnTheHudCoversAnythingElse(bool driving, int width, int height)
    {
        Screen.Width = width; Screen.Height = height;
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.TickSeconds(8); // the first mission is offered and the brief is typed out
        var gm = Game_Manager._Instance!;
        if (driving)
        {
            var car = SceneObject.Find("Car_Parked")!;
            var zone = car.GetComponentsInChildren<Collider>(true).First(c => c.SceneObject.CompareTag("DravoInOut")).SceneObject;
            gm.Chrecter_Selected!.GetComponent<Rigidbody>()!.Position = zone.Transform.Position;
            host.Tick(10);
            gm.CarInFun();
            host.TickSeconds(1);
            Assert.True(gm.CarOutButtn!.SceneObject.ActiveSelf);
        }
        Assert.True(SceneObject.Find(MissionsContent.OfferPanel)!.ActiveInHierarchy);
        Assert.True(SceneObject.Find(MissionsContent.Popup)!.ActiveInHierarchy);
        var brief = SceneObject.Find(MissionsContent.BriefText)!.GetComponent<UiText>()!;
        Assert.False(string.IsNullOrWhiteSpace(brief.Text));
        var clock = SceneObject.Find(MissionsContent.MissionsCanvas)!.Transform.Find(MissionsContent.CountdownPanel)!.SceneObject;
        clock.SetActive(true);
        clock.GetComponentInChildren<UiText>()!.Text = "0:45";
        SaveGameUI.instance!.savedConfirmation!.SetActive(true);
        MissionGuide.Say("Marco: over here, by the east street!");
        host.Tick();
        var overlaps = Overlaps();
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }
}
