using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// The arena camera: frames the group (focus point and spread from the Flock) and drives the screen
/// effects and the shake that game events kick up, letting each decay back to rest. The shake moves
/// only the drawn picture (the lens's draw offset), so the screen-effects option cannot change a run.
/// </summary>
public sealed class EffectCamera : Behaviour
{
    public static readonly float defaultLensDistortion = 20f;

    public Flock? flock;
    public Camera? lens;
    public PostEffectVolume? ppVolume;
    public float chromaAmount;
    public float splitAmount;
    public float bulgeAmount = 20f;
    public float bulgeSpeed;
    public float chromaSpeed = 1f;
    public float splitSpeed = 1f;
    public float moveSpeedMod = 1f;
    public float shakeAmount;
    public float shakeTime;
    public Vector3 originalPos;
    public Vector3 desiredPos;
    public ChromaticAberration? ca;
    public LensDistortion? ld;
    public ColorSplit? cs;
    public float targetOrtho;

    private Vector3 shakeOffset;

    public override void Start()
    {
        ppVolume = GetComponent<PostEffectVolume>();
        if (ppVolume != null)
        {
            ppVolume.profile.TryGetSettings(out ca);
            ppVolume.profile.TryGetSettings(out ld);
            ppVolume.profile.TryGetSettings(out cs);
        }
        originalPos = Transform.Position;
        desiredPos = Transform.Position;
        targetOrtho = lens?.OrthographicSize ?? 12f;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        UpdateFramingTargets();
        UpdateScreenEffects(dt);
        Time.TimeScale = GameMath.MoveTowards(Time.TimeScale, 1f, Time.UnscaledDeltaTime);
        MoveCamera(dt);
    }

    private void UpdateFramingTargets()
    {
        if (flock == null) return;
        var focus = flock.GetFocusPoint();
        desiredPos = new Vector3(focus.X, focus.Y, desiredPos.Z);
        targetOrtho = Math.Clamp(flock.GetMaxDistance(), 8f, 13f);
        if (flock.GetBirds().Count == 0)
        {
            moveSpeedMod = 1.5f;
            targetOrtho = 12f;
            desiredPos = originalPos;
        }
    }

    private void UpdateScreenEffects(float dt)
    {
        if (ppVolume == null) return;
        ppVolume.weight = ScreenEffectsOption.Factor(Settings);
        if (ca != null)
        {
            chromaAmount = GameMath.MoveTowards(chromaAmount, 0f, dt * chromaSpeed);
            ca.intensity.Override(chromaAmount * 0.7f);
        }
        if (ld != null)
        {
            bulgeAmount = GameMath.MoveTowards(bulgeAmount, defaultLensDistortion, dt * bulgeSpeed);
            ld.intensity.Override(bulgeAmount);
        }
        if (cs != null)
        {
            splitAmount = GameMath.MoveTowards(splitAmount, 0f, dt * splitSpeed);
            cs.amount.Override(splitAmount * 2f);
        }
    }

    private void MoveCamera(float dt)
    {
        // While it shakes the camera holds still and the picture wanders; then both glide back together.
        if (shakeTime > 0f)
        {
            shakeTime -= dt;
            float x = CosmeticRandom.Range(-shakeAmount, shakeAmount);
            float y = CosmeticRandom.Range(-shakeAmount, shakeAmount);
            // The screen-effects option softens how far each shake step reaches the screen.
            shakeOffset += new Vector3(x, y, 0f) * ScreenEffectsOption.Factor(Settings);
        }
        else
        {
            float step = dt * moveSpeedMod * 3f;
            Transform.Position = GameMath.MoveTowards(Transform.Position, desiredPos, step);
            if (lens != null) lens.OrthographicSize = GameMath.MoveTowards(lens.OrthographicSize, targetOrtho, step);
            shakeOffset = GameMath.MoveTowards(shakeOffset, Vector3.Zero, step);
        }
        if (lens != null) lens.DrawOffset = shakeOffset;
    }

    /// <summary>A jolt of every effect at once, scaled by <paramref name="mod"/>.</summary>
    public void BaseEffect(float mod = 1f)
    {
        Shake(0.5f * mod, 0.8f * mod);
        Chromate(2f * mod, 2f * mod);
        Bulge(defaultLensDistortion * 3f * mod, 50f * mod);
    }

    public void Chromate(float amount, float speed)
    {
        chromaAmount = amount;
        chromaSpeed = speed;
        splitAmount = 0.003f * amount;
        splitSpeed = 0.003f * speed;
    }

    public void Shake(float amount, float time)
    {
        shakeAmount = amount;
        shakeTime = time;
    }

    public void Bulge(float amount, float speed)
    {
        bulgeAmount = amount;
        bulgeSpeed = speed;
    }
}
