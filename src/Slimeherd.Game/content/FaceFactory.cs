using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// Builds a face object: two eyes with pupils, two brows, a mouth with its five pictures and two
/// blush spots, laid out in face units under a face object of the given scale.
/// </summary>
public static class FaceFactory
{
    private static readonly Vector2 EyeAt = new(0.26f, 0.1f);
    private static readonly Vector2 BrowAt = new(0.26f, 0.36f);
    private static readonly Vector2 MouthAt = new(0f, -0.17f);
    private static readonly Vector2 BlushAt = new(0.43f, -0.08f);
    private const float MouthScale = 1.3f;

    /// <summary>
    /// A face as a child of <paramref name="parent"/>, <paramref name="scale"/> world units per face unit.
    /// <paramref name="pupilRange"/> is how far (in face units) the pupils turn per world unit of pointer distance.
    /// </summary>
    public static Face Create(Runtime runtime, Transform parent, float scale, float pupilRange)
    {
        var art = FaceArt.For(runtime);
        var obj = runtime.CreateObject("Face", parent);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var rightEye = Part(runtime, obj.Transform, "Eye Right", art.Eye, new Vector2(EyeAt.X, EyeAt.Y), 2);
        var leftEye = Part(runtime, obj.Transform, "Eye Left", art.Eye, new Vector2(-EyeAt.X, EyeAt.Y), 2);
        var rightPupil = Part(runtime, rightEye, "Pupil", art.Pupil, Vector2.Zero, 3);
        var leftPupil = Part(runtime, leftEye, "Pupil", art.Pupil, Vector2.Zero, 3);
        // Brow 0 follows the "right" arguments of the expressions, brow 1 the "left" ones (as seen on screen).
        var rightBrow = Part(runtime, obj.Transform, "Brow Right", art.Brow, new Vector2(BrowAt.X, BrowAt.Y), 4);
        var leftBrow = Part(runtime, obj.Transform, "Brow Left", art.Brow, new Vector2(-BrowAt.X, BrowAt.Y), 4);
        var mouth = Part(runtime, obj.Transform, "Mouth", art.MouthDefault, MouthAt, 4);
        mouth.LocalScale = new Vector3(MouthScale, MouthScale, 1f);
        Part(runtime, obj.Transform, "Blush Right", art.Blush, BlushAt, 1);
        Part(runtime, obj.Transform, "Blush Left", art.Blush, new Vector2(-BlushAt.X, BlushAt.Y), 1);

        var face = obj.AddComponent<Face>();
        face.eyes = new[] { leftEye, rightEye };
        face.pupils = new[] { leftPupil, rightPupil };
        face.brows = new[] { rightBrow, leftBrow };
        face.mouth = mouth;
        face.mouthSprite = mouth.Object.GetComponent<SpriteRenderer>();
        face.mouthAngry = art.MouthAngry;
        face.mouthSad = art.MouthSad;
        face.mouthHappy = art.MouthHappy;
        face.mouthOpen = art.MouthOpen;
        face.pupilRange = new Vector2(pupilRange, pupilRange);
        return face;
    }

    private static Transform Part(Runtime runtime, Transform parent, string name, Sprite sprite, Vector2 at, int order)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return obj.Transform;
    }
}
