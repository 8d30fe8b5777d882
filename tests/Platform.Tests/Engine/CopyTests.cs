/*
 * Checks what SceneObject.Instantiate carries over from a template or a live object: field values,
 * references, button listeners, activity and place. BuildTemplate wires a Car, a Horn and a Button
 * so that some references point inside the template and others at an object outside it, and the
 * first test compares the copy with those originals. The other tests build smaller objects of
 * their own. Where handler calls matter, Rec components write them to the static Journal, and a
 * copy writes under the label it took from its original.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests;

public class CopyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so the static journal starts empty
    /// each time and the exact counts below hold.
    /// </summary>
    public CopyTests() => Journal.Clear();

    /// <summary>
    /// Has one field for each kind of value a copy must handle: plain, reference, list, array,
    /// dictionary, two-dimensional array and private.
    /// </summary>
    sealed class Car : Component
    {
        public float Speed;
        public Transform? Wheel;
        public SceneObject? Target;
        public List<Transform> Parts = new();
        public Component[] Comps = Array.Empty<Component>();
        public Dictionary<string, int> Table = new();
        public int[,] Grid = new int[2, 2];
        /// <summary>
        /// BuildTemplate sets this to 5, yet a copy shows the initial 1, because a plain private
        /// field is not taken over.
        /// </summary>
        int secret = 1;
        [Copied] int kept = 1;
        /// <summary>
        /// Stays -1 until OnCreate runs. A copy that reads 12 here had its fields filled before its
        /// OnCreate.
        /// </summary>
        public float SpeedAtCreate = -1;
        public void SetPrivate(int s, int k) { secret = s; kept = k; }
        public (int Secret, int Kept) Private => (secret, kept);
        public override void OnCreate() => SpeedAtCreate = Speed;
    }

    sealed class Horn : Component
    {
        public int Honks;
        public void Honk() => Honks++;
    }

    /// <summary>
    /// The car refers to the wheel and horn inside the template and to the outside object and horn,
    /// so one copy shows both remapped and kept references.
    /// </summary>
    static (SceneObject Template, Car Car, Horn Horn, Button Button) BuildTemplate(SceneObject outside, Horn outsideHorn)
    {
        var t = SceneObject.CreateTemplate("Car");
        Make.Rec(t, "Template");
        var car = t.AddComponent<Car>();
        var wheel = new SceneObject("Wheel", t.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        var horn = wheel.AddComponent<Horn>();
        var button = wheel.AddComponent<Button>();
        // One press of the copied button must give 2 honks on the copied horn (this listener and
        // the lambda), 1 on the outside horn and 0 on the template's horn.
        button.OnClick.AddListener(horn.Honk);
        button.OnClick.AddListener(outsideHorn.Honk);
        button.OnClick.AddListener(() => horn.Honk()); // a lambda capturing a component inside the template
        car.Speed = 12;
        car.Wheel = wheel.Transform;
        car.Target = outside;
        car.Parts.Add(wheel.Transform);
        car.Parts.Add(outside.Transform);
        car.Comps = new Component[] { horn, outsideHorn };
        car.Table["a"] = 1;
        car.Grid[1, 1] = 4;
        car.SetPrivate(5, 9);
        return (t, car, horn, button);
    }

    [Fact]
    public void ACopyIsDeepWithReferencesRemappedInsideAndKeptOutside()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var outsideHorn = outside.AddComponent<Horn>();
        var (template, car, horn, _) = BuildTemplate(outside, outsideHorn);
        // Two frames give the template's handlers the chance to run, so the empty journal below
        // means something.
        host.Tick(2);
        Assert.Empty(Journal.Of("Template")); // a template's handlers never run

        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 10), MathX.Euler(0, 90, 0));
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy, SceneObject.Find("Car(Clone)"));
        Assert.Equal(new Vector3(0, 0, 10), copy.Transform.Position);
        var wheel = copy.Transform.Find("Wheel")!;
        // A yaw of 90 degrees turns the wheel's local (1, 0, 0) to (0, 0, -1), so from a root at Z
        // 10 it ends at Z 9.
        Assert.Equal(10 - 1, wheel.Position.Z, 4); // the child keeps its local place under the turned root

        var c = copy.GetComponent<Car>()!;
        Assert.NotSame(car, c);
        Assert.Equal(12, c.Speed);
        Assert.Equal(12, c.SpeedAtCreate);
        Assert.Equal((1, 9), c.Private);  // private fresh, [Copied] private taken over
        Assert.Same(wheel, c.Wheel);
        Assert.Same(outside, c.Target);
        // The order of the list is kept: the wheel entry becomes the copy's wheel, while the
        // outside entry stays the same object.
        Assert.Equal(new[] { wheel, outside.Transform }, c.Parts);
        Assert.NotSame(car.Parts, c.Parts);
        var copyHorn = wheel.SceneObject.GetComponent<Horn>()!;
        Assert.Equal(new Component[] { copyHorn, outsideHorn }, c.Comps);
        Assert.Equal(4, c.Grid[1, 1]);
        c.Table["a"] = 2;
        c.Grid[1, 1] = 5;
        Assert.Equal(1, car.Table["a"]); // tables are not shared between copies
        Assert.Equal(4, car.Grid[1, 1]);

        wheel.SceneObject.GetComponent<Button>()!.Press();
        Assert.Equal((2, 0, 1), (copyHorn.Honks, horn.Honks, outsideHorn.Honks));

        host.Tick();
        // The label was copied too, so these lines come from the copy. Had the label arrived after
        // OnCreate, "create" would stand under "?" instead.
        Assert.Equal(new[] { "create", "enable", "start", "update" }, Journal.Core("Template"));
    }

    [Fact]
    public void ALambdaCapturingOnlyOutsideThingsIsShared()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("T");
        var button = t.AddComponent<Button>();
        // The lambda captures this counter and nothing from the template, so the copy's button
        // must raise this very variable.
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        SceneObject.Instantiate(t).GetComponent<Button>()!.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheCopyOfAnInactiveTemplateIsInactive()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("Sleeper");
        Make.Rec(t, "S");
        var kid = new SceneObject("Kid", t.Transform);
        // The child's own flag is switched off as well as the root's, to show that both are
        // copied.
        kid.SetActive(false);
        t.SetActive(false);
        var copy = SceneObject.Instantiate(t);
        host.Tick();
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.Transform.Find("Kid")!.SceneObject.ActiveSelf);
        Assert.Empty(Journal.Of("S"));
        // This is the copy's first activation, so "create" comes only now. It does not touch the
        // child's own flag, and the child stays inactive.
        copy.SetActive(true);
        host.Tick();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, Journal.Core("S"));
        Assert.False(copy.Transform.Find("Kid")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ACopyUnderAParentKeepsItsLocalPlaceAndFollowsTheParentsActivity()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var (original, _) = Make.Object("Item");
        original.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Switched off before copying, so the copy has no handler calls until its parent wakes.
        parent.SetActive(false);
        var copy = SceneObject.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local place (0, 1, 0) under a parent at (5, 0, 0) gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.Position);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(2, Journal.Of("Item").Length); // only the original's create and enable
        parent.SetActive(true);
        // No frame ran in between: create and enable of the copy happen inside SetActive, which
        // takes the count from 2 to 4.
        Assert.Equal(4, Journal.Of("Item").Length);
    }
}
