using System.Text;
using System.Text.RegularExpressions;

namespace Pibo.Game.Tests;

/// <summary>
/// Seeded damage to a file's text or bytes, of the kinds files meet: cut short, a line lost or doubled,
/// a stray character, a number or a text replaced by one no game writes, a value turned null.
/// </summary>
internal sealed class FileDamage
{
    private static readonly Regex Number = new(@"(?<=:)\s*-?\d+(\.\d+)?([eE][+-]?\d+)?", RegexOptions.Compiled);
    private static readonly Regex Text = new("(?<=:)\\s*\"[^\"]*\"", RegexOptions.Compiled);
    private static readonly Regex Element = new(@"(?<=[\[,])\s*(\{[^{}\[\]]*\}|-?\d+)", RegexOptions.Compiled);

    private static readonly string[] Numbers =
    [
        "-2147483648", "2147483647", "-1", "0", "99999999999", "1e39", "-1e39", "NaN", "\"7\"", "null", "true", "[]", "{}",
    ];

    private static readonly string[] Texts = ["\"\"", "null", "\"2026\"", "\"not a date\"", "\"20261399000000\"", "0", "\"\\u0000\"", "[]"];

    private readonly System.Random _random;

    public FileDamage(int seed) => _random = new System.Random(seed);

    public int Next(int max) => _random.Next(max);

    /// <summary>
    /// Up to six values replaced, as an edit or another build would leave them, and now and then damage
    /// to the text itself that its reader must survive.
    /// </summary>
    public string Damage(string text)
    {
        for (int n = 1 + _random.Next(6); n > 0; n--) text = _random.Next(3) == 0 ? DamageOnce(text) : ReplaceValue(text);
        return text;
    }

    private string ReplaceValue(string text) => _random.Next(5) switch
    {
        0 or 1 => ReplaceOne(text, Number, Numbers),
        2 or 3 => ReplaceOne(text, Text, Texts),
        _ => ReplaceOne(text, Element, Elements),
    };

    private static readonly string[] Elements = ["null", "-5", "{}", "{\"Id\":null}", "{\"Type\":99,\"CellCount\":9}"];

    /// <summary>Damage to a binary file: bytes of its header or body changed, or the file cut short.</summary>
    public byte[] Damage(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        if (copy.Length == 0) return copy;
        switch (_random.Next(4))
        {
            case 0:
                return copy[.._random.Next(copy.Length)];
            case 1:
                for (int i = 0; i < 1 + _random.Next(4); i++) copy[_random.Next(Math.Min(100, copy.Length))] = (byte)_random.Next(256);
                return copy;
            default:
                for (int i = 0; i < 1 + _random.Next(16); i++) copy[_random.Next(copy.Length)] = (byte)_random.Next(256);
                return copy;
        }
    }

    private string DamageOnce(string text)
    {
        switch (_random.Next(10))
        {
            case 0:
                return text[.._random.Next(text.Length + 1)];
            case 1:
            case 2:
                return ReplaceOne(text, Number, Numbers);
            case 3:
            case 4:
                return ReplaceOne(text, Text, Texts);
            case 5:
                return ReplaceOne(text, Element, Elements);
            case 6:
            {
                var lines = text.Split('\n').ToList();
                if (lines.Count > 1) lines.RemoveAt(_random.Next(lines.Count));
                return string.Join('\n', lines);
            }
            case 7:
            {
                var lines = text.Split('\n').ToList();
                int at = _random.Next(lines.Count);
                lines.Insert(at, lines[at]);
                return string.Join('\n', lines);
            }
            case 8:
            {
                var chars = ",;\"{}[]:\\\n\r\t0-é日".ToCharArray();
                var builder = new StringBuilder(text);
                builder.Insert(_random.Next(builder.Length + 1), chars[_random.Next(chars.Length)]);
                return builder.ToString();
            }
            default:
                return _random.Next(4) == 0 ? "" : text + text[.._random.Next(text.Length + 1)];
        }
    }

    private string ReplaceOne(string text, Regex pattern, string[] choices)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return text;
        var match = matches[_random.Next(matches.Count)];
        var choice = choices[_random.Next(choices.Length)];
        return text[..match.Index] + choice + text[(match.Index + match.Length)..];
    }
}
