namespace Slimeherd.Game.Content;

/// <summary>Where a song's notes are summed: the dry mix (centre and the two channels) and the sends to the reverb and the echo.</summary>
internal sealed class SongBus
{
    public SongBus(int frames)
    {
        Center = new float[frames];
        Left = new float[frames];
        Right = new float[frames];
        ReverbSend = new float[frames];
        EchoSend = new float[frames];
    }

    /// <summary>Parts in the middle are summed once here and go to both channels at the end.</summary>
    public float[] Center { get; }
    public float[] Left { get; }
    public float[] Right { get; }
    public float[] ReverbSend { get; }
    public float[] EchoSend { get; }
}
