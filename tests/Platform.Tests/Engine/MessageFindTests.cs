/*
 * Checks two ways of reaching things in a scene: calling methods by name with the SendMessage
 * family, and looking up objects by name, path, tag or type. Listener notes each call it hears, so
 * a test can see which method ran and how often. A disabled component still hears messages and can
 * be found, while an inactive object is passed over unless a search asks for inactive ones.
 * Templates stay out of the scene-wide searches altogether.
 */
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class MessageFindTests
{
    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Private, and still reached by name.
        /// </summary>
        void Pause() => Heard.Add("Pause");
        public void Hit() => Heard.Add("Hit()");
        public void Hit(int amount) => Heard.Add($"Hit({amount})");
        /// <summary>
        /// A null argument adds no text, so the recorded line is "Named()".
        /// </summary>
        public void Named(string who) => Heard.Add($"Named({who})");
        public void Explode() => throw new InvalidOperationException("listener boom");
    }

    /// <summary>
    /// Has none of the message methods, so it shows that a component without a match does no harm.
    /// It is also a second type to search for.
    /// </summary>
    sealed class Other : Component { }

    [Theory]
    [InlineData("Pause", null, "Pause")]
    [InlineData("Hit", null, "Hit()")]      // of two overloads only the best one runs
    [InlineData("Hit", 5, "Hit(5)")]
    [InlineData("Named", "bob", "Named(bob)")]
    [InlineData("Named", null, "Named()")]
    [InlineData("Pause", 7, "Pause")]      // an argument nobody takes is dropped
    public void SendRunsTheBestMethodOfThatName(string method, object? arg, string heard)
    {
        // For "Hit" the argument picks the overload: null runs the one without parameters and 5
        // runs Hit(int). "Pause" has no version with a parameter, so 7 is dropped and it runs
        // anyway.
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var l = o.AddComponent<Listener>();
        o.AddComponent<Other>();
        o.SendMessage(method, arg);
        Assert.Equal(new[] { heard }, l.Heard);
    }

    [Fact]
    public void MessagesReachDisabledComponentsButNotInactiveObjects()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var kid = new SceneObject("Kid", root.Transform);
        var sleeping = new SceneObject("Sleeping", root.Transform);
        var grandkid = new SceneObject("GrandKid", kid.Transform);
        var lr = root.AddComponent<Listener>();
        var lk = kid.AddComponent<Listener>();
        var ls = sleeping.AddComponent<Listener>();
        var lg = grandkid.AddComponent<Listener>();
        // Two ways of being off are compared: the kid has a disabled component on an active
        // object, while "Sleeping" is an inactive object.
        lk.Enabled = false;
        sleeping.SetActive(false);

        root.SendMessage("Pause");
        // SendMessage stays on its own object, so the kid hears nothing.
        Assert.Equal((1, 0), (lr.Heard.Count, lk.Heard.Count));
        root.BroadcastMessage("Pause");
        // The broadcast goes down the tree: the disabled kid hears it and passes it on to the
        // grandchild, while the inactive object is left out.
        Assert.Equal((2, 1, 0, 1), (lr.Heard.Count, lk.Heard.Count, ls.Heard.Count, lg.Heard.Count));
        sleeping.SendMessage("Pause");
        // Sending straight to the inactive object does not reach it either.
        Assert.Empty(ls.Heard);
        grandkid.SendMessageUpwards("Hit", 2);
        // Sent from two levels below, the message climbs through the kid to the root.
        Assert.Equal("Hit(2)", lr.Heard[^1]);

        root.BroadcastMessage("NobodyHasThis", 3);
        // A message without a receiver is no error and leaves no log line.
        Assert.Empty(host.Log.Lines);
        // The exception does not come out of SendMessage. It goes to the log with the object's
        // name.
        root.SendMessage("Explode");
        Assert.True(host.Log.Contains("listener boom"));
        Assert.True(host.Log.Contains("'Root'"));
    }

    [Fact]
    public void FindByNamePathTagAndType()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas.Transform);
        var button = new SceneObject("Button", panel.Transform) { Tag = "UiButton" };
        var hidden = new SceneObject("Hidden", panel.Transform) { Tag = "UiButton" };
        // The only Listener in this scene sits on the inactive object, so a search for that type
        // succeeds only with includeInactive.
        hidden.AddComponent<Listener>();
        hidden.SetActive(false);
        var disabled = button.AddComponent<Other>();
        disabled.Enabled = false;

        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/Canvas/Panel/Button"));
        Assert.Same(canvas, SceneObject.Find("/Canvas"));
        Assert.Null(SceneObject.Find("Panel/Button"));  // a path starts at a root
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("Canvas/Panel/Hidden"));
        Assert.Null(SceneObject.Find(""));
        Assert.Same(button, SceneObject.FindWithTag("UiButton"));
        // Two objects carry this tag, but the hidden one is inactive and does not count.
        Assert.Single(SceneObject.FindAllWithTag("UiButton"));
        Assert.Empty(SceneObject.FindAllWithTag("NoSuchTag"));
        Assert.Null(SceneObject.FindObjectOfType<Listener>());
        Assert.NotNull(SceneObject.FindObjectOfType<Listener>(includeInactive: true));
        Assert.Same(disabled, SceneObject.FindObjectOfType<Other>()); // a disabled component on an active object is found
        // The two are the Listener on "Hidden" and the Other on "Button". Transforms are not among
        // them.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Component>(includeInactive: true).Length);
        Assert.NotNull(panel.GetComponentInChildren<Listener>(includeInactive: true));
        Assert.Null(panel.GetComponentInChildren<Listener>());

        // Name and tag change on a live object, and the searches must follow at once: the old
        // values find nothing and the path uses the new name.
        button.Name = "Play";
        button.Tag = "Untagged";
        Assert.Null(SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.Find("Play"));
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Play"));
        Assert.Null(SceneObject.FindWithTag("UiButton"));
        // Becoming active is enough for the tag search to find it, with no frame in between.
        hidden.SetActive(true);
        Assert.Same(hidden, SceneObject.FindWithTag("UiButton"));

        SceneObject.Destroy(button);
        host.Tick();
        Assert.Null(SceneObject.Find("Play"));
        // Its object was removed at the end of the frame, so even a search that includes inactive
        // objects finds nothing.
        Assert.Null(SceneObject.FindObjectOfType<Other>(includeInactive: true));
    }

    [Fact]
    public void TemplatesAreNeverFound()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("Prefab");
        t.AddComponent<Listener>();
        // A child of the template belongs to the template too, so it is just as hidden from the
        // searches below.
        new SceneObject("Part", t.Transform).AddComponent<Other>();
        Assert.Null(SceneObject.Find("Prefab"));
        Assert.Null(SceneObject.Find("Part"));
        // Asking for inactive objects does not bring templates in.
        Assert.Null(SceneObject.FindObjectOfType<Listener>(includeInactive: true));
        Assert.NotNull(t.GetComponentInChildren<Other>()); // but can be searched from its root
    }
}
