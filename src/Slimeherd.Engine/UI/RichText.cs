/*
 * Turns a marked-up string into a flat list of runs, each holding text, a line break or a sprite
 * number together with the size and colour in force at that point. Parse scans once from left to
 * right, collects plain characters, and asks TryTag about each '<'. An opening tag pushes the
 * style it replaces onto a stack, and the closing tag pops it. Sizes and colours have separate
 * stacks, so the two kinds of tag may overlap without nesting properly. Plain runs the same scan
 * and keeps only the text and line breaks.
 */
using System.Globalization;
using System.Text;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// Reads the rich-text tags &lt;size=N&gt;...&lt;/size&gt;, &lt;color=#rrggbb&gt; or &lt;color=name&gt;...&lt;/color&gt;
/// and &lt;sprite=N&gt;. Anything that is not a well-formed tag is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.65f, 0),
        ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f), ["purple"] = new(0.5f, 0, 0.5f),
    };

    /// <summary>
    /// With richText false, '&lt;' is an ordinary character, but newlines still split the runs.
    /// </summary>
    public static List<RichTextRun> Parse(string text, float baseSize, Color baseColor, bool richText = true)
    {
        var runs = new List<RichTextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        float size = baseSize;
        var color = baseColor;
        var pending = new StringBuilder();

        // Reads size and color as they stand when it is called, so it must run before either
        // changes. Skipping empty text keeps adjacent tags from producing blank runs.
        void Flush()
        {
            if (pending.Length == 0) return;
            runs.Add(new RichTextRun(pending.ToString(), size, color));
            pending.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                runs.Add(new RichTextRun("", size, color, LineBreak: true));
                continue;
            }
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                float newSize = size;
                var newColor = color;
                // On a refusal only this '<' becomes text and the scan goes on at the next
                // character. In "a < b <size=20>x" the first '<' reaches to the only '>' and is
                // refused, yet the second still opens a tag.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, ref newSize, ref newColor, sizes, colors, out int sprite, out bool isTag) && isTag)
                {
                    // The text so far keeps the style it was written in; the tag styles what follows.
                    Flush();
                    size = newSize;
                    color = newColor;
                    if (sprite >= 0) runs.Add(new RichTextRun("", size, color, sprite));
                    i = close;
                    continue;
                }
            }
            pending.Append(ch);
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags (sprites become nothing).</summary>
    public static string Plain(string text)
    {
        var sb = new StringBuilder();
        // The base size must be positive, or percentage sizes would come out as zero, be refused
        // and show up in the text.
        foreach (var run in Parse(text, 1f, Color.White))
        {
            if (run.LineBreak) sb.Append('\n');
            else sb.Append(run.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// On refusal size, color and both stacks are left untouched, so the caller can treat the tag
    /// as text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float size, ref Color color,
        Stack<float> sizes, Stack<Color> colors, out int sprite, out bool isTag)
    {
        sprite = -1;
        isTag = true;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is still swallowed, not shown.
            size = sizes.Count > 0 ? sizes.Pop() : baseSize;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0) color = colors.Pop();
            return true;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0)
        {
            isTag = false;
            return false;
        }
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(value, baseSize, out var newSize)) return isTag = false;
            sizes.Push(size);
            size = newSize;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            var v = value.ToString();
            if (!Color.TryParseHex(v, out var parsed) && !Named.TryGetValue(v, out parsed)) return isTag = false;
            colors.Push(color);
            color = parsed;
            return true;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // Digits only, so a parsed number is never negative and -1 can mean "no sprite".
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out sprite)) return isTag = false;
            return true;
        }
        isTag = false;
        return false;
    }

    /// <summary>
    /// Percentages count from baseSize, not the enclosing size: with a base of 20, "150%" gives 30
    /// even inside another size tag. Zero and negative sizes are refused.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        size = baseSize;
        if (value.EndsWith("%"))
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
            size = baseSize * pct / 100f;
            return size > 0f;
        }
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f;
    }
}
