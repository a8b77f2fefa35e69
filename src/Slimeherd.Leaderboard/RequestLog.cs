using System.Security.Cryptography;
using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>
/// One short line per request. Device ids appear only as a keyed hash whose key is made anew each
/// time the server starts, so lines of one run can be matched up but no id can be read back.
/// </summary>
internal sealed class RequestLog(Action<string>? sink)
{
    private const int MaxPathLength = 80;
    private const int MaxNoteLength = 200;

    private readonly byte[] hashKey = RandomNumberGenerator.GetBytes(32);

    public bool Enabled => sink is not null;

    public void Write(string line) => sink?.Invoke(line);

    public void Write(string method, string path, Reply reply, TimeSpan elapsed)
    {
        if (sink is null)
        {
            return;
        }
        var line = new StringBuilder(128);
        line.Append(Printable(method, 16)).Append(' ').Append(Printable(path, MaxPathLength)).Append(' ').Append(reply.Status);
        line.Append(' ').Append(elapsed.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        if (reply.PidHash is not null)
        {
            line.Append(" device ").Append(reply.PidHash);
        }
        if (reply.Note is not null)
        {
            line.Append(" (").Append(Printable(reply.Note, MaxNoteLength)).Append(')');
        }
        sink(line.ToString());
    }

    public string HashPid(string pid)
    {
        byte[] hash = HMACSHA256.HashData(hashKey, Encoding.UTF8.GetBytes(pid));
        return Convert.ToHexStringLower(hash, 0, 4);
    }

    // What a client sent is cut and stripped of control characters so that it cannot forge log lines.
    private static string Printable(string text, int maxLength)
    {
        string cut = text.Length > maxLength ? text[..maxLength] + "..." : text;
        return string.Create(cut.Length, cut, (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }
}
