/*
 * Switches the character between walking and three modes, flying, gliding and swimming, and moves
 * the body while one runs. Each start method sets a flag, turns the body's gravity off and shows
 * the mode's props; its stop method reverses this, and does nothing if the flag is already down.
 * The movement methods write the body's velocity once a frame. The fixed step skips its walking
 * code while a flag is up, so that velocity stands, apart from glide steering and climbing out of
 * water. No mode starts without stamina, which gliding and swimming then drain here.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;

namespace KavoTPS;

// Flying with the jetpack, gliding with the wings, swimming: switched from outside, moved here every frame.
public partial class KavoCharacterController
{
    public void StartFlying()
    {
        if (isFlying || stamina <= 0) return;
        isFlying = true;
        if (JetPack.Exists()) JetPack.SetActive(true);
        SetGravity(false);
        Log.Info("Flying started");
        animator?.SetBool("flyidle", true);
        ShowIntertial();
    }

    public void StopFlying()
    {
        if (!isFlying) return;
        isFlying = false;
        SetGravity(true);
        if (JetPack.Exists()) JetPack.SetActive(false);
        Log.Info("Flying stopped");
        animator?.SetBool("flyidle", false);
        animator?.SetBool("fly", false);
        // Walking resumes from a base of 3 whatever walkSpeed held before the flight; running and
        // crouching multiply this base.
        walkSpeed = 3f;
    }

    public void ShowIntertial() => AdService.Instance?.ShowInterstitial();

    public void StartGliding()
    {
        if (isGliding || isSwimming || stamina <= 0) return;
        isGliding = true;
        if (Wings.Exists()) Wings.SetActive(true);
        SetGravity(false);
        Log.Info("Gliding started");
        var gm = Game_Manager._Instance;
        if (gm != null && gm.FlyButton.Exists()) gm.FlyButton.Interactable = false;
    }

    public void StopGliding()
    {
        if (!isGliding) return;
        isGliding = false;
        if (Wings.Exists()) Wings.SetActive(false);
        SetGravity(true);
        Log.Info("Gliding stopped");
        var gm = Game_Manager._Instance;
        if (gm == null) return;
        if (gm.HookButton.Exists()) gm.HookButton.Interactable = true;
        if (gm.FlyButton.Exists()) gm.FlyButton.Interactable = true;
    }

    public void StartSwimming()
    {
        // The flag check also protects the saved fog: a second start would store the fog already
        // switched off, and leaving the water could not bring it back.
        if (isSwimming || stamina <= 0) return;
        isSwimming = true;
        SetGravity(false);
        Log.Info("Swimming started");
        if (staminaUI.Exists()) staminaUI.SetActive(true);
        if (playMotion != null)
        {
            playMotion.AnimatorStateName = "Swimming";
            playMotion.Started = true;
            playMotion.CurrentTime = 0;
        }
        // the water hides the fog; the level's own fog comes back on leaving it
        fogBeforeSwim = RenderSettings.Fog;
        RenderSettings.Fog = false;
        var gm = Game_Manager._Instance;
        if (gm != null && gm.SwimingImage.Exists()) gm.SwimingImage.SetActive(true);
    }

    public void StopSwimming()
    {
        if (!isSwimming) return;
        isSwimming = false;
        SetGravity(true);
        Log.Info("Swimming stopped");
        playMotion?.Stop();
        // Swimming can begin during a glide, so both flags may be up; the stamina display then
        // stays for the glide.
        if (!isGliding && staminaUI.Exists()) staminaUI.SetActive(false);
        RenderSettings.Fog = fogBeforeSwim;
        var gm = Game_Manager._Instance;
        if (gm != null && gm.SwimingImage.Exists()) gm.SwimingImage.SetActive(false);
    }

    /// <summary>
    /// Sets only the vertical speed; SteerGlide handles the horizontal part in the fixed step. The
    /// glide goes on while stamina was left at the start of the call and the ground probe finds no
    /// ground. The frame that drains stamina to 0 still glides, and the next call ends it.
    /// </summary>
    public void ApplyGliding()
    {
        if (stamina > 0)
        {
            stamina = MathF.Max(stamina - glideStaminaConsumptionRate * Time.DeltaTime, 0);
            if (staminaFill.Exists()) staminaFill.FillAmount = stamina / maxStamina;
            if (body != null)
            {
                var v = body.Velocity;
                body.Velocity = new Vector3(v.X, -glideDescentSpeed, v.Z);
            }
            if (!isGrounded) return;
        }
        StopGliding();
        if (Wings.Exists()) Wings.SetActive(false);
    }

    public void FlyMovement()
    {
        float dt = Time.DeltaTime;
        float h = Buttons.Horizontal, v = Buttons.Vertical;
        CameraAxes(out var forward, out var right);
        var d = Flat(forward * v + right * h);
        float speed = isRunning ? 100f * FlyingDescentSpeed : FlyingDescentSpeed;
        if (body != null)
        {
            var cur = body.Velocity;
            // Closes a share of the gap to the wanted velocity: with a step of 0.02 and a factor
            // of 2, 4% of it, so 0 towards 10 gives 0.4. The target has no vertical part, so
            // climbing or sinking fades out too.
            var vel = cur + (d * speed - cur) * MathX.Clamp01(dt * accelerationFactor);
            // The running target is a hundred times the normal one, so this cap sets the real top
            // speed: a base of 5 aims at 500 but stays at 100.
            if (vel.Length() > 100f) vel = Vector3.Normalize(vel) * 100f;
            body.Velocity = vel;
        }
        if (d != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(d, Vector3.UnitY), dt * rotationSmoothness);
        var cam = KavoCameraController.Instance;
        if (v > 0.7f)
        {
            animator?.SetBool("fly", true);
            if (cam != null) { cam.NormalState.Distance = 2f; cam.NormalState.UpOffset = 0.4f; }
        }
        else
        {
            animator?.SetBool("fly", false);
            if (cam != null) { cam.NormalState.Distance = 3f; cam.NormalState.UpOffset = 0.1f; }
        }
    }

    public void SwimMovement()
    {
        if (stamina <= 0)
        {
            // Stopping first restores gravity and fog before the character is marked dead and
            // handed to the ragdoll.
            StopSwimming();
            isDead = true;
            playMotion?.Stop();
            if (ragdoll != null) ragdoll.State = KavoRagdoll.Ragdolled;
            return;
        }
        float dt = Time.DeltaTime;
        stamina = MathF.Max(stamina - swimStaminaConsumptionRate * dt, 0);
        CameraAxes(out var forward, out var right);
        var m = forward * Buttons.Vertical + right * Buttons.Horizontal;
        float r = 0;
        if (Buttons.Held(KavoInput.Jump)) r += swimAscendSpeed * dt;
        if (Buttons.Held(KavoInput.Crouch)) r -= swimDescendSpeed * dt;
        float speed = isRunning ? 1.5f * swimSpeed : swimSpeed;
        // Replaces the velocity outright, so with no input the swimmer stops at once and keeps its
        // depth.
        if (body != null) body.Velocity = new Vector3(m.X * speed, r * speed, m.Z * speed);
        var look = new Vector3(m.X, r, m.Z);
        if (look != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(look, Vector3.UnitY), MathX.Clamp01(dt * swimSpeed));
    }

    /// <summary>Saves the game at the character's place (for an on-screen control).</summary>
    public void SaveGame()
    {
        SaveSystem.SaveGame(Transform.Position, Transform.Rotation, GameEngine.Current.Scenes.ActiveName);
        Log.Info("Game Saved!");
    }

    void SetGravity(bool on) { if (body != null) body.UseGravity = on; }

    /// <summary>The main camera's forward and right, flattened and normalised (zero when too short).</summary>
    static void CameraAxes(out Vector3 forward, out Vector3 right)
    {
        var cam = Camera.Main;
        if (cam == null) { forward = Vector3.UnitZ; right = Vector3.UnitX; return; }
        forward = Flat(cam.Transform.Forward);
        right = Flat(cam.Transform.Right);
    }

    /// <summary>
    /// Works on its own copy of the vector: (3, 5, 4) gives (0.6, 0, 0.8). A camera looking
    /// straight down gives zero, not a division by zero.
    /// </summary>
    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len < 0.00001f ? Vector3.Zero : v / len;
    }
}
