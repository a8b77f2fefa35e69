/*
 * Tests ReplayVerifier, which plays a replay file again and compares the result with the claim
 * inside it. Honest recordings must verify, edited ones must fail with a reason, and bytes that
 * are no replay must be refused. The edited cases start from one shared recording, which they
 * change through copies and write out as a file before verifying.
 */
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Replays;

public class VerifierTests
{
    [Theory]
    [InlineData(MainScene.Name, 5UL)]
    [InlineData(CaveScene.Name, 3UL)]
    public void A_recorded_run_played_again_reaches_what_it_claims(string scene, ulong seed)
    {
        // 1500 ticks at 60 a second make the 25 seconds named below.
        var replay = RecordedRun.Play(seed, 1500, scene);
        Assert.Equal(1500, replay.Claim.Frames);
        Assert.True(replay.Claim.Pickups > 0, "the pilot eats something in 25 s");

        var outcome = ReplayVerifier.Verify(ReplayFile.Write(replay));

        Assert.True(outcome.IsOk, outcome.Problem);
        Assert.Equal(replay.Claim, outcome.Reached);
    }

    /// <summary>
    /// Recorded once, on first use, and shared by several tests, since playing 900 ticks for each
    /// case would be slow. Edits go through "with", which copies the record and leaves the shared
    /// one as it was.
    /// </summary>
    private static readonly Lazy<Replay> Played = new(() => RecordedRun.Play(seed: 21, 900));

    /// <summary>The replay with its records decoded, changed by <paramref name="edit"/> (tick, record), and encoded again.</summary>
    private static Replay WithRecords(Replay replay, Action<int, InputFrame> edit)
    {
        // One reader, decoder, encoder and writer serve the whole run, so the records are taken
        // and written strictly in tick order. The frame object is reused as well, so an edit must
        // change it in place.
        var reader = new PackedReader(replay.Records);
        var decoder = new InputRecordCodec.Reader();
        var encoder = new InputRecordCodec.Writer();
        var packed = new PackedWriter();
        var frame = new InputFrame();
        for (int tick = 0; tick < replay.Claim.Frames; tick++)
        {
            decoder.Read(reader, frame);
            edit(tick, frame);
            encoder.Write(frame, packed);
        }
        return replay with { Records = packed.Written.ToArray() };
    }

    /// <summary>
    /// The first two cases change only the claim, so the replayed run no longer matches it. The
    /// pointer and seed cases keep the claim but change the run itself; the pointer is held for
    /// ticks 101 to 279, about three seconds. A foreign build is Invalid instead of Mismatch.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, VerifyResult, string> HandEdited => new()
    {
        { "a higher claimed score", r => r with { Claim = r.Claim with { Score = r.Claim.Score + 1000 } }, VerifyResult.Mismatch, "claims score" },
        { "a claimed continue", r => r with { Claim = r.Claim with { Continues = 1 } }, VerifyResult.Mismatch, "1 continues" },
        { "the pointer moved for three seconds", r => WithRecords(r, (tick, f) => { if (tick is > 100 and < 280) f.PointerPosition = new System.Numerics.Vector2(40, 40); }), VerifyResult.Mismatch, "played again it reaches" },
        { "another seed", r => r with { Seed = r.Seed + 1 }, VerifyResult.Mismatch, "played again it reaches" },
        { "another build", r => r with { Build = "0123456789abcdef" }, VerifyResult.Invalid, "made by build 0123456789abcdef" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_replay_does_not_verify_and_says_why(string edit, Func<Replay, Replay> change, VerifyResult expected, string reason)
    {
        var outcome = ReplayVerifier.Verify(ReplayFile.Write(change(Played.Value)));

        Assert.True(expected == outcome.Result, $"{edit}: {outcome.Line} ({outcome.Problem})");
        Assert.Contains(reason, outcome.Problem);
    }

    [Fact]
    public void A_replay_verified_twice_verifies_the_same_and_is_left_as_it_was()
    {
        var file = ReplayFile.Write(Played.Value);
        // The copy is taken before the first call, so a verifier that wrote into its input would
        // be caught by the last assertion.
        var copy = (byte[])file.Clone();

        var first = ReplayVerifier.Verify(file);
        var second = ReplayVerifier.Verify(file);

        Assert.True(first.IsOk, first.Problem);
        Assert.Equal(first, second);
        Assert.Equal(copy, file);
    }

    [Fact]
    public void Bytes_that_are_no_replay_are_invalid_with_the_reader_s_reason()
    {
        var outcome = ReplayVerifier.Verify("not a replay at all"u8.ToArray());

        Assert.Equal(VerifyResult.Invalid, outcome.Result);
        Assert.Equal("verify: result=invalid score=0 pickups=0 frames=0 continues=0", outcome.Line);
        Assert.Contains("not a Slimeherd replay", outcome.Problem);
    }
}
