using Platform.Engine;

namespace Brenmoor.Tarvik;

/// <summary>
/// On the tank's root: hit points, the label that shows them, destruction (wreck, hidden tank) and the tank's
/// return 40 s later.
/// </summary>
public class Damage_Control_CS : Component
{
    public float durability = 300f;
    public SceneObject? destroyedPrefab;
    public SceneObject? textPrefab;
    public string canvasName = "Canvas_Texts";
    public Transform? bodyTransform;
    public bool isSelected;

    Durability_Label_CS? displayScript;
    float initialDurability, currentDurability;
    bool isDead;

    public float CurrentDurability => currentDurability;
    public float InitialDurability => initialDurability;
    public bool IsDead => isDead;
    public Durability_Label_CS? DisplayScript => displayScript;

    /// <summary>Seconds between destruction and the tank's return.</summary>
    public const float ReturnDelay = 40f;

    public override void OnCreate()
    {
        initialDurability = currentDurability = durability;
    }

    public override void OnStart()
    {
        initialDurability = currentDurability = durability;
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null) { if (id.bodyTransform == null) id.Store_Components(); bodyTransform = id.bodyTransform; }
        Set_Label();
    }

    void Set_Label()
    {
        if (textPrefab == null || string.IsNullOrEmpty(canvasName) || float.IsPositiveInfinity(durability)) return;
        var canvas = SceneObject.Find(canvasName);
        if (canvas == null)
        {
            Log.Warning(canvasName + " cannot be found in the scene.");
            return;
        }
        var label = Instantiate(textPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, canvas.Transform);
        displayScript = label.GetComponent<Durability_Label_CS>();
        displayScript?.Set_Damage_Control(this);
    }

    public void Selected(bool selected) => isSelected = selected;

    public void Pause(bool isPaused) => Enabled = !isPaused;

    public void Get_Damage(float damageValue)
    {
        if (isDead || float.IsNaN(damageValue)) return;
        currentDurability -= damageValue;
        if (currentDurability < 0)
        {
            currentDurability = 0;
            Start_Destroying();
            return;
        }
        if (currentDurability > initialDurability) currentDurability = initialDurability;
        if (currentDurability > 0) displayScript?.Get_Current_Durability(currentDurability, initialDurability);
        else Start_Destroying();
    }

    public void Start_Destroying()
    {
        isDead = true;
        // the tank is hidden only once every part has heard the news: a broadcast stops at inactive objects
        broadcasting = true;
        BroadcastMessage("Destroyed_Linkage");
        broadcasting = false;
        if (hidePending) { hidePending = false; Hide(); }
    }

    bool broadcasting, hidePending;

    public virtual void Destroyed_Linkage()
    {
        if (broadcasting) { hidePending = true; return; }
        Hide();
    }

    void Hide()
    {
        if (destroyedPrefab != null)
        {
            var at = bodyTransform != null ? bodyTransform : Transform;
            Instantiate(destroyedPrefab, at.Position, at.Rotation);
        }
        SceneObject.SetActive(false);
        Schedule(nameof(ReActive), ReturnDelay);
    }

    public override void OnEnable()
    {
        // handed out again (by the pool, or brought back by hand): a return still pending is void
        if (IsScheduled(nameof(ReActive))) CancelScheduled(nameof(ReActive));
    }

    public void ReActive()
    {
        CancelScheduled(nameof(ReActive));
        // a copy that went back to the vehicle pool meanwhile stays there: the pool hands it out when asked
        var pool = VehiclePoolManager.Instance;
        if (pool.Exists() && pool.poolDictionary.TryGetValue(SceneObject.Name, out var queue) && queue.Contains(SceneObject))
            return;
        SceneObject.SetActive(true);
    }
}
