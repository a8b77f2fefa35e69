/*
 * Builds a small live scene around one Face and steps it once, so that a test can set an
 * expression, run frames and read where the brows and mouth went. The constructor creates the host
 * first, because Runtime is read through it, then the camera, the parent and the face parts, and
 * fills the Face fields while waking is held back. Tests drive Host directly or through RunUntil
 * and compare with the rest constants; disposing the rig disposes the host.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Slimes;

/// <summary>
/// A face with two brows (brow 0 resting at 5 degrees), a mouth and two eyes with pupils, under a
/// parent at the origin, seen by a main camera. Its glides are fast enough to reach their targets in a frame.
/// </summary>
public sealed class FaceRig : IDisposable
{
    public static readonly Vector3 Brow0Rest = new(0.3f, 0.4f, 0f);
    public static readonly Vector3 Brow1Rest = new(-0.3f, 0.4f, 0f);
    public const float Brow0RestAngle = 5f;
    public static readonly Vector3 MouthRest = new(0f, -0.2f, 0f);

    public FaceRig(bool instantGlides = true, bool withTweener = false)
    {
        Host = new HeadlessHost();
        var camera = Runtime.CreateObject("Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 10f;
        if (withTweener) TweenerSetup.Ensure(Runtime);

        // Holds back waking until the Dispose below, so that Face does not wake between
        // AddComponent and the assignments that give it its brows, mouth and eyes.
        using var wholeFirst = Runtime.SuspendWake();
        Parent = Runtime.CreateObject("Face Holder").Transform;
        var faceObject = Runtime.CreateObject("Face", Parent);
        var brow0 = Part("Brow 0", faceObject.Transform, Brow0Rest);
        brow0.LocalAngle = Brow0RestAngle;
        var brow1 = Part("Brow 1", faceObject.Transform, Brow1Rest);
        var mouth = Part("Mouth", faceObject.Transform, MouthRest);
        var mouthSprite = mouth.Object.AddComponent<SpriteRenderer>();
        mouthSprite.Sprite = Default;
        var eyes = new[] { Part("Eye L", faceObject.Transform, new Vector3(-0.3f, 0.1f, 0)), Part("Eye R", faceObject.Transform, new Vector3(0.3f, 0.1f, 0)) };

        Face = faceObject.AddComponent<Face>();
        Face.brows = new[] { brow0, brow1 };
        Face.mouth = mouth;
        Face.mouthSprite = mouthSprite;
        Face.mouthAngry = Angry;
        Face.mouthSad = Sad;
        Face.mouthHappy = Happy;
        Face.mouthOpen = Open;
        Face.eyes = eyes;
        Face.pupils = eyes.Select(e => Part("Pupil", e, Vector3.Zero)).ToArray();
        if (instantGlides) Face.emoteSpeed = 20f;
        // Closed by hand so that the face is awake for the step that follows. The using
        // declaration disposes it again when the constructor ends, so a second Dispose has to be
        // harmless.
        wholeFirst.Dispose();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Transform Parent { get; }

    public Face Face { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so these sprites exist by the time
    /// the constructor hands them to Face.
    /// </summary>
    public Sprite Default { get; } = NamedSprite("default");
    public Sprite Angry { get; } = NamedSprite("angry");
    public Sprite Sad { get; } = NamedSprite("sad");
    public Sprite Happy { get; } = NamedSprite("happy");
    public Sprite Open { get; } = NamedSprite("open");

    public Transform Brow(int index) => Face.brows[index];

    public Sprite? MouthPicture => Face.mouthSprite!.Sprite;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the rig started.</summary>
    public void RunUntil(float seconds)
    {
        while (Runtime.Clock.Time < seconds - 1e-4f) Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private Transform Part(string name, Transform parent, Vector3 at)
    {
        var t = Runtime.CreateObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    private static Sprite NamedSprite(string name) => new(new Texture(name, 2, 2));
}
