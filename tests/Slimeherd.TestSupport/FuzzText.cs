using System.Text;
using CsCheck;

namespace Slimeherd.TestSupport;

/// <summary>Text generators for the fuzz properties: mostly plain, with the characters readers trip over.</summary>
public static class FuzzText
{
    /// <summary>One Unicode scalar value: letters, digits, JSON and URL punctuation, controls, accents, emoji.</summary>
    public static readonly Gen<Rune> Rune = Gen.Frequency(
        (6, Gen.Char["abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789"].Select(c => new Rune(c))),
        (3, Gen.Char[" \"\\/{}[]:,.-+%&=?#;'\t\r\n\0\u007f"].Select(c => new Rune(c))),
        (1, Gen.Int[0x80, 0x2FFF].Select(i => new Rune(i))),
        (1, Gen.Int[0xE000, 0xFFFD].Select(i => new Rune(i))),
        (1, Gen.Int[0x10000, 0x10FFFF].Select(i => new Rune(i))));

    /// <summary>Valid Unicode text of 0 to <paramref name="maxRunes"/> characters.</summary>
    public static Gen<string> Valid(int maxRunes = 24) => Rune.Array[0, maxRunes].Select(runes =>
    {
        var text = new StringBuilder();
        foreach (var rune in runes) text.Append(rune.ToString());
        return text.ToString();
    });

    /// <summary>Any UTF-16 code unit, lone surrogate halves included (CsCheck's own Gen.Char gives ASCII only).</summary>
    public static readonly Gen<char> Char = Gen.Frequency(
        (4, Gen.Char),
        (1, Gen.Char['\u0080', '\uFFFF']),
        (1, Gen.Char['\uD800', '\uDFFF']));

    /// <summary>Text that may hold what valid text cannot: lone surrogates and unpaired halves.</summary>
    public static Gen<string> Any(int maxChars = 24) => Gen.Frequency(
        (3, Valid(maxChars)),
        (1, Char.Array[0, maxChars].Select(chars => new string(chars))));
}
