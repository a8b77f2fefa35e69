using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Emotion = Slimeherd.Game.Face.Emotion;

namespace Slimeherd.Game.Tests.Slimes;

public class FaceTests
{
    // Brow turns and rises as (left = brow 1, right = brow 0), mouth picture, mouth stretch in x, mouth offset in units of mouthRange.
    [Theory]
    [InlineData(Emotion.Default, 0f, 0f, 0f, 0f, "default", 1f, 0f, 0f)]
    [InlineData(Emotion.Angry, -20f, 20f, -0.75f, -0.75f, "angry", 1f, 0f, 0f)]
    [InlineData(Emotion.Sad, 25f, -25f, 0.25f, 0.25f, "sad", 1f, 0f, 0f)]
    [InlineData(Emotion.Happy, 5f, -5f, 0.25f, 0.25f, "happy", 1.25f, 0f, -0.5f)]
    [InlineData(Emotion.Shocked, 3f, -3f, 0.5f, 0.5f, "open", 1.25f, 0f, -0.25f)]
    [InlineData(Emotion.Brag, 10f, -10f, 1f, 1f, "happy", 1.3f, 0f, 0.1f)]
    public void Each_expression_sets_brows_and_mouth_as_its_row_says(Emotion emotion, float turnLeft, float turnRight,
        float riseLeft, float riseRight, string mouth, float stretchX, float offsetX, float offsetY)
    {
        using var rig = new FaceRig();
        rig.Face.Emote(Emotion.Angry);
        rig.RunUntil(0.5f);
        rig.Face.Emote(emotion);
        rig.Host.Run(6); // well before the first of Brag's timed brow calls

        Assert.Equal(FaceRig.Brow0RestAngle + turnRight, rig.Brow(0).LocalAngle, 1e-2f);
        Assert.Equal(turnLeft, rig.Brow(1).LocalAngle, 1e-2f);
        Assert.Equal(FaceRig.Brow0Rest.Y + 0.05f * riseRight, rig.Brow(0).LocalPosition.Y, 1e-4f);
        Assert.Equal(FaceRig.Brow1Rest.Y + 0.05f * riseLeft, rig.Brow(1).LocalPosition.Y, 1e-4f);
        Assert.Equal(mouth, rig.MouthPicture!.Name);
        Assert.Equal(stretchX, rig.Face.mouth!.LocalScale.X, 1e-4f);
        Assert.Equal(FaceRig.MouthRest + new Vector3(0.1f * offsetX, 0.1f * offsetY, 0f), rig.Face.mouth.LocalPosition);
    }

    [Fact]
    public void Two_sneaky_looks_tilt_the_brows_opposite_ways_and_shift_the_mouth_sideways_by_at_most_half_the_range()
    {
        using var rig = new FaceRig();
        var rises = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            rig.Face.Emote(Emotion.Sneaky);
            rig.Host.Run(3);
            rises.Add(rig.Brow(1).LocalPosition.Y - FaceRig.Brow1Rest.Y);
            Assert.Equal(-rises[^1], rig.Brow(0).LocalPosition.Y - FaceRig.Brow0Rest.Y, 1e-4f);
            Assert.Equal("happy", rig.MouthPicture!.Name);
            Assert.InRange(rig.Face.mouth!.LocalPosition.X, -0.05f, 0.05f);
            Assert.Equal(FaceRig.MouthRest.Y - 0.02f, rig.Face.mouth.LocalPosition.Y, 1e-4f);
        }
        Assert.Equal(-0.05f, rises[0], 1e-4f);
        Assert.Equal(0.05f, rises[1], 1e-4f);
    }

    [Fact]
    public void Brag_lifts_the_brows_twice_and_ends_in_default_even_when_another_follow_up_was_asked_for()
    {
        using var rig = new FaceRig();
        rig.Face.Emote(Emotion.Brag, Emotion.Angry, 1f);
        float start = rig.Runtime.Clock.Time;
        float BrowTurn() => rig.Brow(1).LocalAngle;

        rig.RunUntil(start + 0.1f);
        Assert.Equal(10f, BrowTurn(), 1e-2f);
        rig.RunUntil(start + 0.25f);
        Assert.Equal(0f, BrowTurn(), 1e-2f); // reset at 0.15 s
        rig.RunUntil(start + 0.42f);
        Assert.Equal(10f, BrowTurn(), 1e-2f); // raised again at 0.35 s
        rig.RunUntil(start + 0.6f);
        Assert.Equal(0f, BrowTurn(), 1e-2f); // reset at 0.5 s
        rig.RunUntil(start + 0.95f);
        Assert.Equal("happy", rig.MouthPicture!.Name);

        rig.RunUntil(start + 1.1f);
        Assert.Equal("default", rig.MouthPicture!.Name);
        rig.RunUntil(start + 3f);
        Assert.Equal("default", rig.MouthPicture!.Name);
        Assert.False(rig.Face.IsInvoking(nameof(Face.DoNextEmote)));
    }

    [Fact]
    public void A_new_expression_cancels_a_pending_follow_up()
    {
        using var rig = new FaceRig();
        rig.Face.Emote(Emotion.Angry, Emotion.Sad, 1f);
        rig.RunUntil(0.5f);
        rig.Face.Emote(Emotion.Happy);
        rig.RunUntil(2f);
        Assert.Equal("happy", rig.MouthPicture!.Name);
    }

    [Fact]
    public void A_happy_face_during_a_brag_keeps_its_mouth_but_the_brag_still_resets_the_brows()
    {
        using var rig = new FaceRig();
        rig.Face.Emote(Emotion.Brag);
        rig.RunUntil(0.2f);
        rig.Face.Emote(Emotion.Happy);
        rig.RunUntil(0.3f);
        Assert.Equal(5f, rig.Brow(1).LocalAngle, 1e-2f);

        rig.RunUntil(2f);
        Assert.Equal("happy", rig.MouthPicture!.Name);
        Assert.Equal(0f, rig.Brow(1).LocalAngle, 1e-2f);
        Assert.Equal(FaceRig.Brow1Rest, rig.Brow(1).LocalPosition);
    }

    [Fact]
    public void Brows_turn_at_most_60_degrees_and_rise_at_most_one_unit_a_second_at_the_default_speed()
    {
        using var rig = new FaceRig(instantGlides: false);
        rig.Face.browRange = 1f;
        rig.Face.Emote(Emotion.Sad);
        rig.Host.Run(15); // a quarter of a second
        Assert.Equal(15f, rig.Brow(1).LocalAngle, 0.05f);
        Assert.Equal(FaceRig.Brow1Rest.Y + 0.25f, rig.Brow(1).LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void The_face_and_its_pupils_look_toward_the_pointer_in_the_frame_of_the_turned_parent()
    {
        using var rig = new FaceRig();
        rig.Parent.Angle = 90f;
        var cam = rig.Runtime.Render.MainCamera!;
        var screen = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        rig.Host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
        rig.RunUntil(2f);

        // Five units to the right of a parent turned a quarter left is five units down in its frame.
        var face = rig.Face.Transform.LocalPosition;
        Assert.Equal(0f, face.X, 1e-3f);
        Assert.Equal(-0.11f, face.Y, 1e-3f);
        var pupil = rig.Face.pupils[0].LocalPosition;
        Assert.Equal(0f, pupil.X, 1e-3f);
        Assert.Equal(-1f, pupil.Y, 1e-3f);
    }

    [Fact]
    public void Eyes_blink_shut_and_open_again_every_0_8_to_1_2_blink_delays()
    {
        using var rig = new FaceRig(withTweener: true);
        rig.Face.blinkDelay = 1f;
        var eye = rig.Face.eyes[0];
        var closings = new List<float>();
        bool closed = false;
        while (rig.Runtime.Clock.Time < 6f)
        {
            rig.Host.Step();
            bool nowClosed = eye.LocalScale.Y < 0.5f;
            if (nowClosed && !closed) closings.Add(rig.Runtime.Clock.Time);
            closed = nowClosed;
            Assert.Equal(1f, eye.LocalScale.X);
        }
        Assert.InRange(closings.Count, 4, 7);
        for (int i = 1; i < closings.Count; i++)
            Assert.InRange(closings[i] - closings[i - 1], 0.8f - 0.1f - 0.05f, 1.2f + 0.1f + 0.05f);
        rig.Host.Run(60);
        Assert.Equal(1f, eye.LocalScale.Y, 1e-3f);
    }

#if DEBUG
    [Fact]
    public void Number_keys_try_the_expressions_in_development_builds()
    {
        using var rig = new FaceRig();
        rig.Host.Step(input => input.TapKey(Key.Alpha2));
        Assert.Equal("angry", rig.MouthPicture!.Name);
        rig.Host.Step(input => input.TapKey(Key.Alpha4));
        Assert.Equal("open", rig.MouthPicture!.Name);
    }
#endif
}
