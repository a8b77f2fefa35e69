using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// The animated face of a slime or creature: blinking eyes, pupils and face that look toward the
/// pointer, two brows and a mouth that glide to the targets of the current expression. Positions
/// are local to the face's parent, which its owner places and turns.
/// </summary>
public sealed class Face : Behaviour
{
    /// <summary>The facial expressions.</summary>
    public enum Emotion
    {
        Default = 0,
        Angry = 1,
        Sad = 2,
        Happy = 3,
        Sneaky = 4,
        Shocked = 5,
        Brag = 6,
    }

#if DEBUG
    private static readonly Key[] EmoteKeys =
        { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7 };

    private static readonly Emotion[] EmoteKeyEmotions =
        { Emotion.Default, Emotion.Angry, Emotion.Happy, Emotion.Shocked, Emotion.Sad, Emotion.Sneaky, Emotion.Brag };
#endif

    public Transform[] eyes = Array.Empty<Transform>();
    public Transform[] pupils = Array.Empty<Transform>();
    public Transform[] brows = Array.Empty<Transform>();
    public Transform? mouth;

    private Vector3[] browsTargetPosition = Array.Empty<Vector3>();
    private Vector3[] browsOriginalPosition = Array.Empty<Vector3>();
    private float[] browsTargetAngle = Array.Empty<float>();
    private float[] browsOriginalAngle = Array.Empty<float>();
    private Vector3 mouthOrignalScale;
    private float mouthScale = 1f;
    private Vector3 mouthScaler = Vector3.One;
    private Vector3 mouthPos = Vector3.Zero;
    private Vector3 mouthOriginalPos;

    public float blinkSpeed = 0.15f;
    public float blinkDelay = 3f;
    public float derpiness = 0.1f;

    private float browDir = 1f;

    public Vector2 faceRange = new(0.05f, 0.11f);
    public Vector2 pupilRange = new(0.2f, 0.2f);
    public float mouthCloseChange = 0.5f;
    public float mouthSpeed = 1f;
    public Vector3 mouthRange = new(0.1f, 0.1f, 1f);
    public float browRange = 0.05f;
    public float lookSpeed = 1f;
    public float emoteSpeed = 0.05f;
    public SpriteRenderer? mouthSprite;

    private Sprite? mouthDefault;

    public Sprite? mouthAngry;
    public Sprite? mouthSad;
    public Sprite? mouthHappy;
    public Sprite? mouthOpen;

    private Emotion nextEmotion = Emotion.Default;

    public Camera? cam;

    private bool HasBrows => brows.Length >= 2 && browsTargetPosition.Length == brows.Length;

    public override void Awake()
    {
        cam = Runtime.Render.MainCamera;
        CaptureBrowRest();
        if (mouth != null)
        {
            mouthOrignalScale = mouth.LocalScale;
            mouthOriginalPos = mouth.LocalPosition;
            mouthDefault = mouthSprite?.Sprite;
        }
    }

    public override void Start() => Invoke(nameof(Blink), NextBlinkDelay());

    public override void Update()
    {
        MoveFace();
        DevelopmentKeys();
        GlideBrows();
        GlideMouth();
    }

    /// <summary>Shows an expression; a pending switch to a follow-up expression is cancelled.</summary>
    public void Emote(Emotion emotion)
    {
        CancelInvoke(nameof(DoNextEmote));
        switch (emotion)
        {
            case Emotion.Default:
                RotateBrows(0, 0);
                MoveBrows(0, 0);
                ChangeMouth(mouthDefault);
                break;
            case Emotion.Angry:
                RotateBrows(-20, 20);
                MoveBrows(-0.75f, -0.75f);
                ChangeMouth(mouthAngry);
                break;
            case Emotion.Sad:
                RotateBrows(25, -25);
                MoveBrows(0.25f, 0.25f);
                ChangeMouth(mouthSad);
                break;
            case Emotion.Happy:
                RotateBrows(5, -5);
                MoveBrows(0.25f, 0.25f);
                ChangeMouth(mouthHappy, new Vector3(1.25f, 1.5f, 1f), new Vector3(0f, -0.5f, 0f));
                break;
            case Emotion.Sneaky:
                RotateBrows(-10, 10);
                browDir = -browDir;
                MoveBrows(browDir, -browDir);
                float sideways = CosmeticRandom.Range(-1f, 1f) * 0.5f;
                ChangeMouth(mouthHappy, new Vector3(0.8f, 1f, 1f), new Vector3(sideways, -0.2f, 0f));
                break;
            case Emotion.Shocked:
                RotateBrows(3, -3);
                MoveBrows(0.5f, 0.5f);
                ChangeMouth(mouthOpen, new Vector3(1.25f, 1.25f, 1f), new Vector3(0f, -0.25f, 0f));
                break;
            case Emotion.Brag:
                RotateBrows(10, -10);
                MoveBrows(1, 1);
                ChangeMouth(mouthHappy, new Vector3(1.3f, 1.1f, 1f), new Vector3(0f, 0.1f, 0f));
                Invoke(nameof(ResetBrows), 0.15f);
                Invoke(nameof(RaiseBrows), 0.35f);
                Invoke(nameof(ResetBrows), 0.5f);
                nextEmotion = Emotion.Default;
                Invoke(nameof(DoNextEmote), 1f);
                break;
        }
    }

    /// <summary>Shows <paramref name="emotion"/>, then <paramref name="next"/> after <paramref name="delay"/> seconds.</summary>
    public void Emote(Emotion emotion, Emotion next, float delay)
    {
        nextEmotion = next;
        Emote(emotion);
        Invoke(nameof(DoNextEmote), delay);
    }

    public void DoNextEmote() => Emote(nextEmotion);

    /// <summary>Closes and reopens every eye, each after its own small random delay, and schedules the next blink.</summary>
    public void Blink()
    {
        foreach (var eye in eyes)
        {
            float delay = CosmeticRandom.Range(0f, derpiness);
            var scale = eye.LocalScale;
            var tweener = Tweener.Instance;
            tweener?.ScaleTo(eye, new Vector3(scale.X, 0.1f * scale.X, scale.Z), blinkSpeed, delay,
                TweenEasings.QuarticEaseOut, -1, true);
            tweener?.ScaleTo(eye, new Vector3(scale.X, scale.X, scale.Z), blinkSpeed, delay + blinkSpeed,
                TweenEasings.QuarticEaseOut, -1, false);
        }
        Invoke(nameof(Blink), NextBlinkDelay());
    }

    public void MoveBrows(float left, float right)
    {
        if (!HasBrows) return;
        browsTargetPosition[1] = browsOriginalPosition[1] + Vector3.UnitY * browRange * left;
        browsTargetPosition[0] = browsOriginalPosition[0] + Vector3.UnitY * browRange * right;
    }

    public void RotateBrows(float left, float right)
    {
        if (!HasBrows) return;
        browsTargetAngle[1] = browsOriginalAngle[1] + left;
        browsTargetAngle[0] = browsOriginalAngle[0] + right;
    }

    public void ResetBrows()
    {
        MoveBrows(0, 0);
        RotateBrows(0, 0);
    }

    public void RaiseBrows()
    {
        MoveBrows(1, 1);
        RotateBrows(10, -10);
    }

    public void ChangeMouth(Sprite? sprite) => ChangeMouth(sprite, Vector3.One, Vector3.Zero);

    /// <summary>Shows a mouth picture at once (the resting one when none is given) and sets its stretch and offset targets.</summary>
    public void ChangeMouth(Sprite? sprite, Vector3 scale, Vector3 pos)
    {
        if (mouthSprite != null) mouthSprite.Sprite = sprite ?? mouthDefault;
        mouthScaler = scale;
        mouthPos = pos;
    }

    /// <summary>Shifts the face and its pupils toward the pointer.</summary>
    public void MoveFace()
    {
        if (!cam.Exists()) cam = Runtime.Render.MainCamera;
        var parent = Transform.Parent;
        if (cam == null || parent == null) return;
        var pointer = Input.PointerPosition;
        var p = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 10f));
        var d = Rotate((p - parent.Position).XY(), -parent.Angle);

        var n = GameMath.Normalized(d);
        var faceTarget = new Vector3(n.X * faceRange.X, n.Y * faceRange.Y, 0f);
        var facePos = GameMath.MoveTowards(Transform.LocalPosition, faceTarget, Time.DeltaTime * lookSpeed);
        Transform.LocalPosition = facePos with { Z = 0f };

        var pupilTarget = new Vector3(d.X * pupilRange.X, d.Y * pupilRange.Y, 0f);
        foreach (var pupil in pupils)
        {
            var pos = GameMath.MoveTowards(pupil.LocalPosition, pupilTarget, Time.DeltaTime * lookSpeed * 2f);
            pupil.LocalPosition = pos with { Z = 0f };
        }
    }

    private void CaptureBrowRest()
    {
        int count = brows.Length;
        if (count == 0) return;
        browsTargetPosition = new Vector3[count];
        browsOriginalPosition = new Vector3[count];
        browsTargetAngle = new float[count];
        browsOriginalAngle = new float[count];
        for (int i = 0; i < count; i++)
        {
            browsOriginalPosition[i] = browsTargetPosition[i] = brows[i].LocalPosition;
            browsOriginalAngle[i] = browsTargetAngle[i] = brows[i].LocalAngle;
        }
    }

    private void GlideBrows()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < brows.Length && i < browsTargetPosition.Length; i++)
        {
            var brow = brows[i];
            brow.LocalPosition = GameMath.MoveTowards(brow.LocalPosition, browsTargetPosition[i], dt * 20f * emoteSpeed);
            brow.LocalRotation = GameMath.RotateTowards(brow.LocalRotation, GameMath.RotationZ(browsTargetAngle[i]),
                emoteSpeed * dt * 60f * 20f);
        }
    }

    private void GlideMouth()
    {
        if (mouth == null) return;
        float dt = Time.DeltaTime;
        mouthScale = 1f - MathF.Abs(ExactMath.Sin(Time.Time * mouthSpeed)) * mouthCloseChange;
        var targetScale = new Vector3(
            mouthOrignalScale.X * mouthScaler.X,
            mouthOrignalScale.Y * mouthScale * mouthScaler.Y,
            mouthOrignalScale.Z * mouthScaler.Z);
        mouth.LocalScale = GameMath.MoveTowards(mouth.LocalScale, targetScale, dt * emoteSpeed * 10f);
        var targetPos = mouthOriginalPos + mouthPos * mouthRange;
        mouth.LocalPosition = GameMath.MoveTowards(mouth.LocalPosition, targetPos, dt * 5f * emoteSpeed);
    }

    /// <summary>The number keys 1 to 7 try the expressions, in development builds only.</summary>
    private void DevelopmentKeys()
    {
#if DEBUG
        if (!Runtime.Options.Development) return;
        for (int i = 0; i < EmoteKeys.Length; i++)
            if (Input.GetKeyDown(EmoteKeys[i])) Emote(EmoteKeyEmotions[i]);
#endif
    }

    private float NextBlinkDelay() => blinkDelay * CosmeticRandom.Range(0.8f, 1.2f);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * GameMath.Deg2Rad;
        float c = ExactMath.Cos(r), s = ExactMath.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
